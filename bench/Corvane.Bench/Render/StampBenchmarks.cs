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
    private readonly Texture2D _readback = new(1, 1);

    [GlobalSetup]
    public void Setup()
    {
        _host = new WindowHost(new WindowHostOptions { Width = 256, Height = 256, Hidden = true, Resizable = false });
        _canvas = new RenderTexture(Canvas, Canvas);
        _pen = new Texture2D(Pen, Pen);
        var pixels = new Color32[Pen * Pen];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32(255, 255, 255, (byte)(i % 255));
        }
        _pen.SetPixels32(pixels);
        _pen.Apply();
        _penMaterial = new Material(Shader.Find("Sprites/Default")!) { color = new Color(0.9f, 0.2f, 0.3f, 1f) };
        _penMaterial.SetFloat(Material.BlendSrcProperty, (float)BlendFactor.SrcAlpha);
        _penMaterial.SetFloat(Material.BlendDstProperty, (float)BlendFactor.OneMinusSrcAlpha);
        _bareCanvas = Rl.Raylib.LoadRenderTexture(Canvas, Canvas);
        var image = Rl.Raylib.GenImageColor(Pen, Pen, Rl.Color.White);
        _barePen = Rl.Raylib.LoadTextureFromImage(image);
        Rl.Raylib.UnloadImage(image);
        GpuSync.Fill(_barePen, Pen);
        Rl.Raylib.SetTextureFilter(_barePen, Rl.TextureFilter.Bilinear);
        _points = new (float, float)[Stamps];
        for (var i = 0; i < Stamps; i++)
        {
            var t = i / (float)Stamps * MathF.Tau;
            _points[i] = (Canvas / 2f + MathF.Sin(t * 3f) * 200f, Canvas / 2f + MathF.Cos(t * 2f) * 200f);
        }
    }

    [Benchmark(Baseline = true)]
    public byte BareRaylibStamps()
    {
        Rl.Raylib.BeginTextureMode(_bareCanvas);
        Rl.Rlgl.SetBlendFactors(0x0302, 0x0303, 0x8006);
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Custom);
        var source = new Rl.Rectangle(0, 0, Pen, Pen);
        var tint = new Rl.Color(230, 51, 77, 255);
        foreach (var (x, y) in _points)
        {
            Rl.Raylib.DrawTexturePro(_barePen, source, new Rl.Rectangle(x - Pen / 2f, y - Pen / 2f, Pen, Pen), System.Numerics.Vector2.Zero, 0f, tint);
        }
        Rl.Raylib.EndBlendMode();
        Rl.Raylib.EndTextureMode();
        return GpuSync.Finish(_bareCanvas.Texture.Id, Canvas, Canvas);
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
        _readback.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
        RenderTexture.active = null;
        Graphics.PopProjection();
        return _readback.GetPixel32(0, 0).a;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Rl.Raylib.UnloadRenderTexture(_bareCanvas);
        Rl.Raylib.UnloadTexture(_barePen);
        _canvas.Release();
        _host.Dispose();
    }
}
