/*
 * Compares Particle2D's own update with a hand-written loop over parallel arrays, both at the
 * emitter's full capacity. Setup fills an emitter through its configuration and gives the arrays
 * similar motion, size and colour values from a fixed seed. PlainArrays then moves each particle,
 * writes its four corners and colours, and uploads both buffers once after the loop. The
 * particles' state carries over from one operation to the next, so a call continues where the last
 * one stopped.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Bench.Particles;

/// <summary>
/// One frame of a full emitter (16,383 living gravity particles, turning, fading, no births or deaths):
/// <see cref="Particle2D.AdvanceTime"/> with its mesh upload, beside a tight loop over plain arrays that does
/// the same motion, quads and colours and uploads them to a mesh the same way.
/// </summary>
[MemoryDiagnoser]
public class Particle2DAdvanceBenchmarks
{
    private const int Count = Particle2D.MAX_NUM_PARTICLES;
    private const float Dt = 1f / 60f;

    private Particle2D _emitter = null!;
    private Mesh _mesh = null!;
    private Vector3[] _vertices = [];
    private Color32[] _colors = [];
    /// <summary>
    /// Parallel arrays: index i is the same particle in each of them, and its corners sit at i * 4
    /// to i * 4 + 3 in the vertex and colour arrays.
    /// </summary>
    private float[] _x = [], _y = [], _startX = [], _startY = [], _vx = [], _vy = [], _radial = [], _tangential = [];
    private float[] _scale = [], _scaleDelta = [], _rotation = [], _rotationDelta = [], _current = [], _total = [];
    private Color[] _color = [], _colorDelta = [];
    private float _gravityX, _gravityY;

    [GlobalSetup]
    public void Setup()
    {
        // A life of 1e6 seconds without variance is 60 million frames of 1/60 s, so no particle
        // dies while measured.
        var config = new Particle2DConfig
        {
            texture = new Texture2D(32, 32),
            maxParticles = Count,
            lifespan = 1e6f,
            lifespanVariance = 0f,
            emitAngleVariance = MathF.PI,
            speed = 1f,
            gravityY = -1f,
            radialAcceleration = 0.5f,
            tangentialAcceleration = 0.5f,
            startRotationVariance = MathF.PI,
            endRotationVariance = MathF.PI,
            startColorVariance = new Color(0.2f, 0.2f, 0.2f, 0.2f),
        };
        _emitter = new Particle2D();
        _emitter.Init(null, false);
        _emitter.SetParticle2DConfigVO(config);
        // Emission is stopped before the emitter is filled to Count, which keeps the number of
        // particles steady.
        _emitter.Stop();
        _emitter.Populate(Count);
        _gravityX = config.gravityX;
        _gravityY = config.gravityY;

        var random = new Random(3);
        float Spread() => random.NextSingle() * 2f - 1f;
        _x = new float[Count]; _y = new float[Count]; _startX = new float[Count]; _startY = new float[Count];
        _vx = new float[Count]; _vy = new float[Count]; _radial = new float[Count]; _tangential = new float[Count];
        _scale = new float[Count]; _scaleDelta = new float[Count]; _rotation = new float[Count]; _rotationDelta = new float[Count];
        _current = new float[Count]; _total = new float[Count]; _color = new Color[Count]; _colorDelta = new Color[Count];
        for (var i = 0; i < Count; i++)
        {
            // Spread gives -1 up to 1, so the angle covers the full circle. Each particle starts
            // one unit from its start point (0, 0) and moves outwards at speed 1.
            var angle = MathF.PI * Spread();
            (_vx[i], _vy[i]) = (MathF.Cos(angle), MathF.Sin(angle));
            _x[i] = _vx[i];
            _y[i] = _vy[i];
            _radial[i] = 0.5f;
            _tangential[i] = 0.5f;
            // Half the 32-pixel image times 70/32 is 35, so a quad is 70 units wide at first.
            _scale[i] = 70f / 32f;
            _scaleDelta[i] = -1e-5f;
            _rotation[i] = MathF.PI * Spread();
            _rotationDelta[i] = 1e-6f * Spread();
            _total[i] = 1e6f;
            _color[i] = new Color(0.9f, 0.4f, 0.1f, 0.7f);
            _colorDelta[i] = new Color(0f, 0f, 0f, 3e-7f);
        }
        _vertices = new Vector3[Count * 4];
        _colors = new Color32[Count * 4];
        _mesh = new Mesh();
        _mesh.SetVertices(_vertices);
        _mesh.SetColors(_colors);
    }

    [Benchmark]
    public void AdvanceTime() => _emitter.AdvanceTime(Dt);

    [Benchmark(Baseline = true)]
    public void PlainArrays()
    {
        const float halfImage = 16f;
        for (var i = 0; i < Count; i++)
        {
            // The step is cut to the life that is left: with 0.005 s to go, a particle advances
            // 0.005 s and not 1/60 s.
            var dt = MathF.Min(Dt, _total[i] - _current[i]);
            _current[i] += dt;
            var dx = _x[i] - _startX[i];
            var dy = _y[i] - _startY[i];
            // The lower bound of 0.01 keeps the divisions below finite when a particle sits on its
            // start point.
            var d = MathF.Max(MathF.Sqrt(dx * dx + dy * dy), 0.01f);
            var rx = dx / d;
            var ry = dy / d;
            // (rx, ry) points away from the start and (-ry, rx) is square to it. For a particle
            // straight to the right (1, 0), the radial 0.5 adds to vx and the tangential 0.5 to
            // vy.
            _vx[i] += dt * (_radial[i] * rx + _gravityX - _tangential[i] * ry);
            _vy[i] += dt * (_tangential[i] * rx + _radial[i] * ry + _gravityY);
            // Position uses the velocity just updated above, so swapping these steps would change
            // the path.
            _x[i] += dt * _vx[i];
            _y[i] += dt * _vy[i];
            _scale[i] += dt * _scaleDelta[i];
            _rotation[i] += dt * _rotationDelta[i];
            var c = _color[i];
            var cd = _colorDelta[i];
            c = new Color(c.r + dt * cd.r, c.g + dt * cd.g, c.b + dt * cd.b, c.a + dt * cd.a);
            _color[i] = c;

            Color32 c32 = c;
            var v = i * 4;
            _colors[v] = c32;
            _colors[v + 1] = c32;
            _colors[v + 2] = c32;
            _colors[v + 3] = c32;
            var hw = halfImage * _scale[i];
            var hh = halfImage * _scale[i];
            var cos = MathF.Cos(_rotation[i]);
            var sin = MathF.Sin(_rotation[i]);
            float wc = hw * cos, ws = hw * sin, hc = hh * cos, hs = hh * sin;
            float cx = _x[i], cy = _y[i];
            // Corners are turned about the centre, in the order upper left, lower left, lower
            // right, upper right: unrotated with half size 35, the first is (cx - 35, cy + 35).
            _vertices[v].x = cx - wc - hs;
            _vertices[v].y = cy - ws + hc;
            _vertices[v + 1].x = cx - wc + hs;
            _vertices[v + 1].y = cy - ws - hc;
            _vertices[v + 2].x = cx + wc + hs;
            _vertices[v + 2].y = cy + ws - hc;
            _vertices[v + 3].x = cx + wc - hs;
            _vertices[v + 3].y = cy + ws + hc;
        }
        _mesh.SetVertices(_vertices);
        _mesh.SetColors(_colors);
    }
}
