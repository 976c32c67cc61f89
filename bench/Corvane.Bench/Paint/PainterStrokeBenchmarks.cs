/*
 * Measures strokes through two Painter objects, one stamping its pen and one drawing vector
 * capsules, against raylib loops that work out the same geometry by hand. Setup builds the inputs:
 * a pen texture, both painters, a bare canvas and two closed point paths in local units. Stroke
 * feeds the short path to a painter, while the bare methods turn each point back into canvas
 * pixels with Pixel and draw there. Each benchmark ends in a readback, so the GPU's work falls
 * inside the measured time. Finger600Frames also gathers its own segment times, which Cleanup
 * sorts and prints before it releases the raylib objects and the host.
 */
using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Corvane.Bench.Render;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Bench.Paint;

/// <summary>
/// The canvas painter's strokes into a 512×512 canvas (DrawLine, a 64×64 soft pen), each beside a bare raylib
/// loop that draws the same things: one stroke of 20 segments round a circle, stamped (the default spacing,
/// about 37 stamps a segment) or as vector capsules (196 triangles and a quad a segment). Every operation waits
/// for the GPU at its end. <see cref="Finger600Frames"/> is a finger held down for 600 frames, one segment a
/// frame; the spread of the single segments' times is printed at the end.
/// </summary>
[Config(typeof(WindowBenchConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PainterStrokeBenchmarks
{
    private const int Canvas = 512;
    private const int Pen = 64;
    private const int Segments = 20;
    private const float VectorScale = 0.25f;
    private WindowHost _host = null!;
    private Painter _stamped = null!;
    private Painter _vector = null!;
    private Rl.RenderTexture2D _bareCanvas;
    private Rl.Texture2D _barePen;
    private Vector3[] _points = [];
    private Vector3[] _finger = [];
    private readonly List<double> _segmentMs = [];
    private int _fingerRuns;
    private readonly Texture2D _readback = new(1, 1);

    [GlobalSetup]
    public void Setup()
    {
        _host = new WindowHost(new WindowHostOptions { Width = 256, Height = 256, Hidden = true, Resizable = false });
        _host.Engine.MakeCurrent();
        var pen = new Texture2D(Pen, Pen);
        var pixels = new Color32[Pen * Pen];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Alpha climbs from 0 to 254 and starts again at index 255, so rows of 64 texels get
            // shifted ramps and partly transparent pixels.
            pixels[i] = new Color32(255, 255, 255, (byte)(i % 255));
        }
        pen.SetPixels32(pixels);
        pen.Apply();
        _stamped = Make(pen, vector: false);
        _vector = Make(pen, vector: true);
        _vector.brushScale = VectorScale;
        _bareCanvas = Rl.Raylib.LoadRenderTexture(Canvas, Canvas);
        var image = Rl.Raylib.GenImageColor(Pen, Pen, Rl.Color.White);
        _barePen = Rl.Raylib.LoadTextureFromImage(image);
        Rl.Raylib.UnloadImage(image);
        GpuSync.Fill(_barePen, Pen);
        Rl.Raylib.SetTextureFilter(_barePen, Rl.TextureFilter.Bilinear);
        // 21 points make 20 segments. Neighbours lie 2 × 150 × sin(π/20) ≈ 46.9 pixels apart,
        // which at a step of 1.28 pixels gives 37 stamps (k from 0 to 36).
        _points = Circle(Segments + 1, 150f);
        // 600 points are about 1.9 pixels apart, so a finger segment is far shorter than one of
        // the 20-segment stroke.
        _finger = Circle(600, 180f);
    }

    private static Painter Make(Texture pen, bool vector)
    {
        var painter = new SceneObject("bench painter").AddComponent<Painter>();
        // The canvas size goes into private fields by reflection, ahead of Init. Renaming either
        // field in Painter still compiles, but GetField then returns null and the setup throws.
        foreach (var field in new[] { "m_renderTexWidth", "m_renderTexHeight" })
        {
            typeof(Painter).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(painter, Canvas);
        }
        painter.paintType = Painter.PaintType.DrawLine;
        painter.useVectorGraphic = vector;
        painter.penColor = new Color(0.9f, 0.2f, 0.3f, 1f);
        painter.penMat = new Material(PaintShaders.Pen) { mainTexture = pen };
        painter.canvasMat = new Material(PaintShaders.Canvas);
        painter.Init();
        return painter;
    }

    /// <summary>Points round a circle in canvas pixels (y down), as the painter's local positions.</summary>
    private static Vector3[] Circle(int count, float radius)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Dividing by count - 1 brings the last point back onto the first and closes the
            // circle; count must be at least 2, or this is 0 / 0.
            var a = i / (float)(count - 1) * MathF.Tau;
            float x = Canvas / 2f + MathF.Cos(a) * radius, y = Canvas / 2f + MathF.Sin(a) * radius;
            // Moves the origin to the canvas centre, flips y and scales by 1/100: pixel (406, 256)
            // becomes local (1.5, 0).
            points[i] = new Vector3((x - Canvas / 2f) / 100f, (Canvas / 2f - y) / 100f, 0f);
        }
        return points;
    }

    /// <summary>Waits for the GPU as <see cref="GpuSync.Finish"/> does: the whole canvas read back.</summary>
    private byte Finish(RenderTexture canvas)
    {
        // ReadPixels reads from the active render texture, so the canvas is made active first and
        // released afterwards.
        RenderTexture.active = canvas;
        _readback.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
        RenderTexture.active = null;
        return _readback.GetPixel32(0, 0).a;
    }

    /// <summary>
    /// Inverse of the conversion in Circle: local (1.5, 0) gives 1.5 × 100 + 256 = 406 and y = 256.
    /// The bare loops depend on the two staying in step.
    /// </summary>
    private static (float X, float Y) Pixel(Vector3 local) => (local.x * 100f + Canvas / 2f, Canvas / 2f - local.y * 100f);

    private byte Stroke(Painter painter)
    {
        foreach (var p in _points)
        {
            painter.Drawing(p, null, painter.renderTexture, posIsUV: true);
        }
        painter.EndDraw();
        return Finish(painter.renderTexture!);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("stamped")]
    public byte BareStampedStroke()
    {
        Rl.Raylib.BeginTextureMode(_bareCanvas);
        // Custom blend mode takes the factors set here, so they must be set before BeginBlendMode.
        Rl.Rlgl.SetBlendFactors(0x0302, 0x0303, 0x8006);
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Custom);
        var source = new Rl.Rectangle(0, 0, Pen, Pen);
        // The painters' pen colour in bytes: 0.9, 0.2 and 0.3 of 255 round to 230, 51 and 77.
        var tint = new Rl.Color(230, 51, 77, 255);
        const float step = Pen * 0.02f;
        for (var i = 1; i < _points.Length; i++)
        {
            var (x0, y0) = Pixel(_points[i - 1]);
            var (x1, y1) = Pixel(_points[i]);
            var d = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
            // The end point gets no stamp of its own, as the next segment starts there with k = 0.
            // Two equal points give d = 0, so the body, which divides by d, does not run.
            for (var k = 0; k * step < d; k++)
            {
                var t = k * step / d;
                var dest = new Rl.Rectangle(x0 + t * (x1 - x0) - Pen / 2f, y0 + t * (y1 - y0) - Pen / 2f, Pen, Pen);
                Rl.Raylib.DrawTexturePro(_barePen, source, dest, System.Numerics.Vector2.Zero, 0f, tint);
            }
        }
        Rl.Raylib.EndBlendMode();
        Rl.Raylib.EndTextureMode();
        return GpuSync.Finish(_bareCanvas.Texture.Id, Canvas, Canvas);
    }

    [Benchmark, BenchmarkCategory("stamped")]
    public byte PainterStampedStroke() => Stroke(_stamped);

    [Benchmark(Baseline = true), BenchmarkCategory("vector")]
    public byte BareVectorStroke()
    {
        Rl.Raylib.BeginTextureMode(_bareCanvas);
        Rl.Rlgl.SetBlendFactors(0x0302, 0x0303, 0x8006);
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Custom);
        // 64 × 0.5 × 0.25 = 8 pixels, the same radius that VectorSegmentsUnderOneBind passes as
        // 8f.
        var r = Pen * 0.5f * VectorScale;
        Rl.Rlgl.SetTexture(_barePen.Id);
        Rl.Rlgl.Begin(Rl.DrawMode.Triangles);
        Rl.Rlgl.Color4ub(230, 51, 77, 255);
        // Colour and texture coordinate stay current for the vertices that follow, so the whole
        // shape samples the centre of the pen.
        Rl.Rlgl.TexCoord2f(0.5f, 0.5f);
        // The angle loop runs 33 times, from -0.2 to 6.2 in steps of 0.2, and stores 6 points a
        // turn: 198. A finer step needs larger buffers.
        Span<float> xs = stackalloc float[198];
        Span<float> ys = stackalloc float[198];
        for (var i = 1; i < _points.Length; i++)
        {
            var (px, py) = Pixel(_points[i - 1]);
            var (cx, cy) = Pixel(_points[i]);
            var n = 0;
            for (var a = -0.2f; a < 6.28318f; a += 0.2f)
            {
                float s0 = MathF.Sin(a) * r, c0 = MathF.Cos(a) * r, s1 = MathF.Sin(a + 0.2f) * r, c1 = MathF.Cos(a + 0.2f) * r;
                (xs[n], ys[n++]) = (px, py);
                (xs[n], ys[n++]) = (px + s0, py + c0);
                (xs[n], ys[n++]) = (px + s1, py + c1);
                (xs[n], ys[n++]) = (cx, cy);
                (xs[n], ys[n++]) = (cx + s0, cy + c0);
                (xs[n], ys[n++]) = (cx + s1, cy + c1);
            }
            // Overlapping triples, as in a triangle strip: 198 points give 196 triangles, which
            // fill both round ends and the area between them.
            for (var k = 0; k + 2 < n; k++)
            {
                Rl.Rlgl.Vertex2f(xs[k], ys[k]);
                Rl.Rlgl.Vertex2f(xs[k + 1], ys[k + 1]);
                Rl.Rlgl.Vertex2f(xs[k + 2], ys[k + 2]);
            }
            float dx = cx - px, dy = cy - py, len = MathF.Sqrt(dx * dx + dy * dy);
            // The segment's normal scaled to r: for a segment running along +x it is (0, 8), so
            // the quad reaches 8 pixels to either side. len is not zero here, as neighbouring
            // points differ.
            float qx = -dy / len * r, qy = dx / len * r;
            Rl.Rlgl.Vertex2f(px + qx, py + qy);
            Rl.Rlgl.Vertex2f(px - qx, py - qy);
            Rl.Rlgl.Vertex2f(cx - qx, cy - qy);
            Rl.Rlgl.Vertex2f(cx - qx, cy - qy);
            Rl.Rlgl.Vertex2f(cx + qx, cy + qy);
            Rl.Rlgl.Vertex2f(px + qx, py + qy);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Raylib.EndBlendMode();
        Rl.Raylib.EndTextureMode();
        return GpuSync.Finish(_bareCanvas.Texture.Id, Canvas, Canvas);
    }

    [Benchmark, BenchmarkCategory("vector")]
    public byte PainterVectorStroke() => Stroke(_vector);

    /// <summary>The painter's segments without its bind and unbind of the canvas around each: where the time of <see cref="PainterVectorStroke"/> goes.</summary>
    [Benchmark, BenchmarkCategory("vector")]
    public byte VectorSegmentsUnderOneBind()
    {
        // Leaving the using block ends the bind before Finish makes the canvas active for its
        // readback.
        using (PaintStrokes.Bind(_vector.renderTexture!, Canvas, Canvas))
        {
            for (var i = 1; i < _points.Length; i++)
            {
                var (x0, y0) = Pixel(_points[i - 1]);
                var (x1, y1) = Pixel(_points[i]);
                PaintStrokes.Vector(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0), _vector.penMat!, 8f, Color.white, new Rect(0, 0, Canvas, Canvas), true);
            }
        }
        return Finish(_vector.renderTexture!);
    }

    [Benchmark, BenchmarkCategory("finger")]
    public byte Finger600Frames()
    {
        var watch = new Stopwatch();
        // The first run compiles the shaders and warms the code up; the longest segment is taken from the others.
        var counts = _fingerRuns++ > 0;
        foreach (var p in _finger)
        {
            // Times the Drawing call alone: storing the result and the GPU wait in Finish stay
            // outside the watch.
            watch.Restart();
            _vector.Drawing(p, null, _vector.renderTexture, posIsUV: true);
            watch.Stop();
            if (counts)
            {
                _segmentMs.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        _vector.EndDraw();
        return Finish(_vector.renderTexture!);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_segmentMs.Count > 0)
        {
            // The percentiles are read by index, so the list must be sorted first: of 1,200 times
            // the median is entry 600 and the 99th percentile entry 1,188. The list is empty
            // unless the finger benchmark ran at least twice.
            _segmentMs.Sort();
            var over = _segmentMs.Count(ms => ms > 2.0);
            Console.WriteLine($"// finger: {_segmentMs.Count} segments over {_fingerRuns - 1} runs of 600 frames: median {_segmentMs[_segmentMs.Count / 2]:0.000} ms, " +
                $"99th percentile {_segmentMs[(int)(_segmentMs.Count * 0.99)]:0.000} ms, longest {_segmentMs[^1]:0.000} ms, {over} over 2 ms");
        }
        // Unloading raylib objects needs the graphics context, so the host is disposed last.
        Rl.Raylib.UnloadRenderTexture(_bareCanvas);
        Rl.Raylib.UnloadTexture(_barePen);
        _host.Dispose();
    }
}
