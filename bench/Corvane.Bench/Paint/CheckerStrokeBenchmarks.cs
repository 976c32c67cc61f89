using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;

namespace Corvane.Bench.Paint;

/// <summary>
/// A progress checker's stroke (50 segments of one stamp step each across a 10 × 10 unit picture, a 64-texel
/// pen) over 10,000 and over 100,000 sample points, beside a plain loop over an array of the same points that
/// makes the same footprint tests against every point. Each operation starts from all points.
/// </summary>
[InvocationCount(1)]
public class CheckerStrokeBenchmarks
{
    private const int Segments = 50;
    private HeadlessHost _host = null!;
    private PainterProgressChecker _checker = null!;
    private Camera _camera = null!;
    private Vector3[] _screen = [];
    private Vector2[] _path = [];
    private Vector2[] _points = [];
    private bool[] _alive = [];
    private float _step;

    [Params(10_000, 100_000)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographicSize = 6f;
        var random = new Random(3);
        _points = new Vector2[Points];
        for (var i = 0; i < Points; i++)
        {
            _points[i] = new Vector2(random.NextSingle() * 10f - 5f, random.NextSingle() * 10f - 5f);
        }
        _alive = new bool[Points];
        var board = new SceneObject("board");
        var painter = board.AddComponent<Painter>();
        painter.penMat = new Material(PaintShaders.Pen) { mainTexture = new Texture2D(64, 64) };
        _checker = board.AddComponent<PainterProgressChecker>();
        _checker.checkData = new PainterCheckData { checkPoints = [.. _points] };
        _host.Step();
        // The checker's footprint: a 64-texel stamp is 0.64 units; a step is its half, the radius 0.75 of that.
        _step = 64 * 0.005f;
        _path = new Vector2[Segments + 1];
        _screen = new Vector3[Segments + 1];
        for (var i = 0; i <= Segments; i++)
        {
            _path[i] = new Vector2(-4f + i * _step * 0.999f / 2f, MathF.Sin(i * 0.3f) * 3f);
            _screen[i] = _camera.WorldToScreenPoint(new Vector3(_path[i].x, _path[i].y, 0f));
        }
    }

    [IterationSetup]
    public void Restore()
    {
        Array.Fill(_alive, true);
        _checker.Reset();
    }

    [Benchmark(Baseline = true)]
    public int PlainScan()
    {
        var r2 = 0.75f * _step * (0.75f * _step);
        var struck = 0;
        for (var i = 1; i < _path.Length; i++)
        {
            Vector2 p = _path[i - 1], c = _path[i];
            var d = (c - p).magnitude;
            for (var k = 0; k * _step < d; k++)
            {
                var centre = p + (c - p) * (k * _step / d);
                for (var j = 0; j < _points.Length; j++)
                {
                    if (_alive[j] && (_points[j] - centre).sqrMagnitude < r2)
                    {
                        _alive[j] = false;
                        struck++;
                    }
                }
            }
        }
        return struck;
    }

    [Benchmark]
    public float CheckerStroke()
    {
        foreach (var s in _screen)
        {
            _checker.Drawing(s);
        }
        _checker.EndDraw();
        return _checker.Progress;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
