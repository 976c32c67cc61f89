/*
 * Compares the cost of many blended stamps through the engine's immediate drawing with the same
 * stamps through raylib. Setup builds one path of points and a matching canvas, pen and blend for
 * each side, and both benchmarks walk that path. Each ends by reading its canvas back, so the
 * timing covers the GPU's work. Neither clears its canvas, so later calls blend over earlier
 * stamps.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Bench.Render;

/// <summary>
/// Painting: 1,000 stamps of a 64×64 soft dot blended (source alpha, one minus source alpha) into a 512×512
/// render texture under a pixel projection, as the painters do it, beside the same stamps drawn with
/// raylib's texture mode and DrawTexturePro. Both wait for the GPU at the end.
/// </summary>
[Config(typeof(WindowBenchConfig))]
public class StampBenchmarks
{
    private const int Canvas = 512;
    private const int Pen = 64;
    private const int Stamps = 1_000;
    private WindowHost _host = null!;
    private RenderTexture _canvas = null!;
    private Texture2D _pen = null!;
    private Material _penMaterial = null!;
    private Rl.RenderTexture2D _bareCanvas;
    private Rl.Texture2D _barePen;
    private (float X, float Y)[] _points = [];
    private readonly CanvasReadback _readback = new();

    [GlobalSetup]
    public void Setup()
    {
        // The window comes first because the textures and canvases below need its GL context.
        _host = BenchWindow.Open(256, 256);
        _canvas = new RenderTexture(Canvas, Canvas);
        _pen = BenchWindow.SoftPen(Pen);
        _penMaterial = new Material(Shader.Find("Sprites/Default")!) { color = new Color(0.9f, 0.2f, 0.3f, 1f) };
        // The same factors as BenchWindow.BeginAlphaBlend sets for the bare side; the two must
        // stay alike for the ratio to mean anything.
        _penMaterial.SetFloat(Material.BlendSrcProperty, (float)BlendFactor.SrcAlpha);
        _penMaterial.SetFloat(Material.BlendDstProperty, (float)BlendFactor.OneMinusSrcAlpha);
        _bareCanvas = Rl.Raylib.LoadRenderTexture(Canvas, Canvas);
        _barePen = BenchWindow.BareSoftPen(Pen);
        _points = new (float, float)[Stamps];
        for (var i = 0; i < Stamps; i++)
        {
            var t = i / (float)Stamps * MathF.Tau;
            // A closed curve within 200 pixels of the centre: i = 0 gives (256, 456). Centres stay
            // between 56 and 456, so a 64-pixel stamp covers 24 to 488 at most and is never
            // clipped.
            _points[i] = (Canvas / 2f + MathF.Sin(t * 3f) * 200f, Canvas / 2f + MathF.Cos(t * 2f) * 200f);
        }
    }

    [Benchmark(Baseline = true)]
    public byte BareRaylibStamps()
    {
        BenchWindow.BeginAlphaBlend(_bareCanvas);
        var source = new Rl.Rectangle(0, 0, Pen, Pen);
        // The material's colour in bytes: 0.9, 0.2 and 0.3 times 255, rounded.
        var tint = new Rl.Color(230, 51, 77, 255);
        foreach (var (x, y) in _points)
        {
            Rl.Raylib.DrawTexturePro(_barePen, source, new Rl.Rectangle(x - Pen / 2f, y - Pen / 2f, Pen, Pen), System.Numerics.Vector2.Zero, 0f, tint);
        }
        return BenchWindow.EndAlphaBlend(_bareCanvas, Canvas);
    }

    [Benchmark]
    public byte EngineStamps()
    {
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, Canvas, Canvas, 0f);
        RenderTexture.active = _canvas;
        foreach (var (x, y) in _points)
        {
            Graphics.DrawTexture(new Rect(x - Pen / 2f, y - Pen / 2f, Pen, Pen), _pen, _penMaterial);
        }
        // Must run while _canvas still holds this call's stamps; it also resets the active render
        // texture to null before the projection is restored.
        var alpha = _readback.Finish(_canvas);
        Graphics.PopProjection();
        return alpha;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // GPU objects go before the host, whose window owns their context.
        Rl.Raylib.UnloadRenderTexture(_bareCanvas);
        Rl.Raylib.UnloadTexture(_barePen);
        _canvas.Release();
        _host.Dispose();
    }
}
