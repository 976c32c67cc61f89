using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// What the painters share: drawing into a render texture under a pixel projection (origin top-left, y
/// down), stamped and vector stroke segments, the rectangle overlap test and the colour cycle. Main thread
/// only; nothing here allocates per stamp.
/// </summary>
internal static class PaintStrokes
{
    /// <summary>Angle step of the vector stroke's end discs, in radians.</summary>
    private const float DiscStep = 0.2f;

    private const float FullTurn = 6.28318f;

    /// <summary>Rectangles overlap when they share area: touching edges do not count.</summary>
    public static bool Overlaps(Rect a, Rect b) => a.xMax > b.xMin && a.xMin < b.xMax && a.yMin < b.yMax && a.yMax > b.yMin;

    /// <summary>Saves the projection, binds <paramref name="target"/> with a pixel projection of the given size; dispose to undo.</summary>
    public static PixelScope Bind(RenderTexture target, float width, float height) => new(target, width, height);

    public readonly struct PixelScope : IDisposable
    {
        private readonly RenderTexture? _previous;

        public PixelScope(RenderTexture target, float width, float height)
        {
            _previous = RenderTexture.active;
            Graphics.PushProjection();
            RenderTexture.active = target;
            Graphics.LoadPixelProjection(0f, width, height, 0f);
        }

        public void Dispose()
        {
            RenderTexture.active = _previous;
            Graphics.PopProjection();
        }
    }

    /// <summary>How a pen lays colour down while painting (erasing is the same for all).</summary>
    public enum PenBlend
    {
        /// <summary>Source alpha and one: a Scribble mask's alpha rises.</summary>
        Reveal,
        /// <summary>Source alpha and one minus source alpha: ordinary painting.</summary>
        Line,
        /// <summary>Source alpha as both factors (the None mode).</summary>
        Plain,
    }

    /// <summary>
    /// The erase-mode settings of a pen material: "_Cutoff" 0, and the blend factors of erasing (zero, one minus
    /// source alpha) or of <paramref name="blend"/>. With <paramref name="factorA"/> "_FactorA" follows too
    /// (0 erasing, 1 painting).
    /// </summary>
    public static void SetPenMode(Material pen, bool erasing, PenBlend blend, bool factorA)
    {
        pen.SetFloat(Painter.CutoffProperty, 0f);
        if (erasing)
        {
            Painter.SetBlend(pen, BlendFactor.Zero, BlendFactor.OneMinusSrcAlpha);
        }
        else
        {
            Painter.SetBlend(pen, BlendFactor.SrcAlpha, blend switch
            {
                PenBlend.Reveal => BlendFactor.One,
                PenBlend.Plain => BlendFactor.SrcAlpha,
                _ => BlendFactor.OneMinusSrcAlpha,
            });
        }
        if (factorA)
        {
            pen.SetFloat(Painter.FactorAProperty, erasing ? 0f : 1f);
        }
    }

    /// <summary>A canvas render texture: no depth buffer, 8 bits per channel, bilinear.</summary>
    public static RenderTexture MakeCanvas(int width, int height, bool mipmaps, string name) => new(width, height, 0, RenderTextureFormat.ARGB32)
    {
        filterMode = FilterMode.Bilinear,
        useMipMap = mipmaps,
        name = name,
    };

    /// <summary>Draws all of <paramref name="source"/> over <paramref name="target"/> under a pixel projection of the source's size.</summary>
    public static void DrawWhole(RenderTexture? source, RenderTexture? target, Material? material)
    {
        if (source is null || target is null)
        {
            return;
        }
        using (Bind(target, source.width, source.height))
        {
            Graphics.DrawTexture(new Rect(0f, 0f, source.width, source.height), source, material);
        }
    }

    /// <summary>Clears <paramref name="target"/> (colour and depth) to <paramref name="color"/>.</summary>
    public static void Clear(RenderTexture target, Color color)
    {
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        Graphics.Clear(true, true, color);
        RenderTexture.active = previous;
    }

    /// <summary>
    /// Stamps <paramref name="pen"/> from <paramref name="from"/> towards <paramref name="to"/> (canvas pixels)
    /// every min(stamp width, stamp height) × <paramref name="damp"/> pixels, starting at <paramref name="from"/>
    /// and stopping short of <paramref name="to"/>. A step that is not positive stamps once at the start. With
    /// <paramref name="cull"/>, stamps that do not overlap <paramref name="canvas"/> are skipped. Returns the
    /// stamps drawn.
    /// </summary>
    public static int Stamped(Vector3 from, Vector3 to, Texture? pen, Material? material, float brushScale, float damp, Rect canvas, bool cull)
    {
        float dx = to.x - from.x, dy = to.y - from.y;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (!(d > 0f) || pen is null)
        {
            return 0;
        }
        var w = pen.width * brushScale;
        var h = pen.height * brushScale;
        var step = MathF.Min(w, h) * damp;
        var drawn = 0;
        for (var i = 0; ; i++)
        {
            var t = i * step;
            if (i > 0 && !(t < d))
            {
                break;
            }
            var k = t / d;
            var stamp = new Rect(from.x + k * dx - w * 0.5f, from.y + k * dy - h * 0.5f, w, h);
            if (!cull || Overlaps(stamp, canvas))
            {
                Graphics.DrawTexture(stamp, pen, material);
                drawn++;
            }
            if (!(step > 0f))
            {
                break;
            }
        }
        return drawn;
    }

    // Per thread, like the primitive it feeds: painters of engines on other threads build their own strips.
    [ThreadStatic] private static Vector2[]? t_strip;

    /// <summary>Vertices of the vector stroke's strip: 33 steps of 6.</summary>
    public const int StripVertices = 198;

    /// <summary>
    /// A capsule from <paramref name="from"/> to <paramref name="to"/> of radius <paramref name="radius"/>: the
    /// triangles of a strip over both end discs and the band between them, then one quad along the segment,
    /// all sampling the middle of the pen's main texture. Every triangle is given the winding of a drawn
    /// texture, so a pen material that culls faces keeps all of them. With <paramref name="cull"/>, nothing is
    /// drawn when the square of side 2r around the end point misses <paramref name="canvas"/>. Returns whether it drew.
    /// </summary>
    public static bool Vector(Vector3 from, Vector3 to, Material material, float radius, Color color, Rect canvas, bool cull)
    {
        if (!((to - from).magnitude > 0f))
        {
            return false;
        }
        if (cull && !Overlaps(new Rect(to.x - radius, to.y - radius, 2f * radius, 2f * radius), canvas))
        {
            return false;
        }
        var strip = t_strip ??= new Vector2[StripVertices];
        var n = 0;
        var p = new Vector2(from.x, from.y);
        var c = new Vector2(to.x, to.y);
        for (var a = -DiscStep; a < FullTurn && n + 6 <= StripVertices; a += DiscStep)
        {
            var r0 = new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            var r1 = new Vector2(MathF.Sin(a + DiscStep) * radius, MathF.Cos(a + DiscStep) * radius);
            strip[n++] = p;
            strip[n++] = p + r0;
            strip[n++] = p + r1;
            strip[n++] = c;
            strip[n++] = c + r0;
            strip[n++] = c + r1;
        }
        material.SetPass(0);
        Graphics.Begin(PrimitiveMode.Triangles);
        Graphics.TexCoord(0.5f, 0.5f);
        Graphics.Color(color);
        for (var i = 0; i + 2 < n; i++)
        {
            Triangle(strip[i], strip[i + 1], strip[i + 2]);
        }
        var dir = (c - p).normalized;
        var q = new Vector2(-dir.y * radius, dir.x * radius);
        Triangle(p + q, p - q, c - q);
        Triangle(c - q, c + q, p + q);
        Graphics.End();
        return true;
    }

    /// <summary>One triangle, turned if needed to run like the corners of <see cref="Graphics.DrawTexture(Rect, Texture, Material?)"/>.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        var cross = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }
        Graphics.Vertex(a.x, a.y, 0f);
        Graphics.Vertex(b.x, b.y, 0f);
        Graphics.Vertex(c.x, c.y, 0f);
    }

    /// <summary>
    /// One step of the colour cycle: the pen colour drifts towards <paramref name="colors"/>[index] by
    /// <paramref name="dt"/> × <paramref name="rate"/>, and the index moves on (wrapping) each time the
    /// accumulated time passes 1. With fewer than two colours the pen colour stays as it is.
    /// </summary>
    public static void AdvanceColor(ref Color pen, Color[]? colors, ref int index, ref float time, float dt, float rate)
    {
        if (colors is null || colors.Length < 2)
        {
            return;
        }
        if ((uint)index >= (uint)colors.Length)
        {
            index = 0;
        }
        pen = Color.Lerp(pen, colors[index], dt * rate);
        time += dt * rate;
        if (time > 1f)
        {
            time = 0f;
            index = (index + 1) % colors.Length;
        }
    }
}
