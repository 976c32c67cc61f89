using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>
/// Immediate drawing into the bound target (<see cref="RenderTexture.active"/>, or the screen) under the
/// current projection. Primitives use the material whose pass was set last (<see cref="Material.SetPass"/>),
/// or the default sprite material. Without a GL context every call does nothing. Main thread only.
/// </summary>
public static class Graphics
{
    // The primitive being built and the pass set last belong to the thread that drives its engine: engines
    // without a window on other threads of the process (headless runs side by side) have their own.
    [ThreadStatic] private static Primitive? t_primitive;
    [ThreadStatic] private static Material? t_currentMaterial;

    private sealed class Primitive
    {
        public Vertex[] Vertices = new Vertex[256];
        public int Count;
        public PrimitiveMode? Mode;
        public Vector2 Uv;
        public Color32 Color = new(255, 255, 255, 255);
    }

    private static Primitive Current => t_primitive ??= new Primitive();

    internal static Material? CurrentMaterial
    {
        get => t_currentMaterial;
        set => t_currentMaterial = value;
    }

    /// <summary>Whether a GL context exists, so that drawing has an effect.</summary>
    public static bool isAvailable => GraphicsDevice.IsAvailable;

    /// <summary>Material changes sent to the GPU since the render system began the frame.</summary>
    public static int drawCalls => GraphicsDevice.DrawCalls;

    /// <summary>Saves the projection and view matrices.</summary>
    public static void PushProjection() => GraphicsDevice.PushMatrices();

    /// <summary>Restores what the last <see cref="PushProjection"/> saved.</summary>
    /// <exception cref="InvalidOperationException">Nothing was saved.</exception>
    public static void PopProjection() => GraphicsDevice.PopMatrices();

    /// <summary>
    /// A projection in pixels: x = <paramref name="left"/> at the left edge of the target, <paramref name="right"/>
    /// at its right edge, y = <paramref name="bottom"/> at its bottom edge and <paramref name="top"/> at its top.
    /// (0, width, height, 0) puts the origin at the top-left with y growing downwards. The view becomes identity.
    /// </summary>
    public static void LoadPixelProjection(float left, float right, float bottom, float top) =>
        GraphicsDevice.SetMatrices(Matrix4x4.Ortho(left, right, bottom, top, -1f, 1f), Matrix4x4.identity);

    /// <summary>Loads a projection and a view (world to camera) matrix.</summary>
    public static void LoadProjection(Matrix4x4 projection, Matrix4x4 view) => GraphicsDevice.SetMatrices(projection, view);

    public static Matrix4x4 projection => GraphicsDevice.Projection;

    /// <summary>Clears the bound target.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor) =>
        GraphicsDevice.Clear(clearDepth, clearColor, backgroundColor);

    public static void Begin(PrimitiveMode mode)
    {
        var p = Current;
        if (p.Mode is not null)
        {
            throw new InvalidOperationException($"{nameof(Begin)} inside a primitive; call {nameof(End)} first");
        }
        p.Mode = mode;
        p.Count = 0;
    }

    public static void TexCoord(float u, float v) => Current.Uv = new Vector2(u, v);

    public static void Color(Color color) => Current.Color = color;

    public static void Vertex(float x, float y, float z = 0f)
    {
        var p = Current;
        if (p.Mode is null)
        {
            throw new InvalidOperationException($"{nameof(Vertex)} outside {nameof(Begin)}/{nameof(End)}");
        }
        if (p.Count == p.Vertices.Length)
        {
            Array.Resize(ref p.Vertices, p.Count * 2);
        }
        p.Vertices[p.Count++] = new Vertex(new Vector3(x, y, z), p.Uv, p.Color);
    }

    public static void Vertex(Vector3 v) => Vertex(v.x, v.y, v.z);

    /// <summary>Draws the vertices given since <see cref="Begin"/> with the current material.</summary>
    public static void End()
    {
        var p = Current;
        var mode = p.Mode ?? throw new InvalidOperationException($"{nameof(End)} without {nameof(Begin)}");
        p.Mode = null;
        if (!GraphicsDevice.IsAvailable || p.Count < 3)
        {
            return;
        }
        var tex = GraphicsDevice.Apply(CurrentMaterial, null, null);
        var span = p.Vertices.AsSpan(0, p.Count);
        var primitives = mode switch
        {
            PrimitiveMode.TriangleStrip => span.Length - 2,
            PrimitiveMode.Quads => span.Length / 4,
            _ => span.Length / 3,
        };
        for (var first = 0; first < primitives; first += PrimitivesPerRun)
        {
            EmitRun(tex, mode, span, first, Math.Min(PrimitivesPerRun, primitives - first));
        }
    }

    /// <summary>Primitives that go to the batch in one run: room for their corners is made at once.</summary>
    private const int PrimitivesPerRun = 512;

    /// <summary>
    /// <paramref name="count"/> primitives from <paramref name="first"/> on as one run of the batch (quads, or
    /// triangles), texture coordinate and colour sent only when they change.
    /// </summary>
    private static void EmitRun(uint texture, PrimitiveMode mode, ReadOnlySpan<Vertex> v, int first, int count)
    {
        var quads = mode == PrimitiveMode.Quads;
        GraphicsDevice.Reserve(count * (quads ? 4 : 3));
        Rl.Rlgl.SetTexture(texture);
        Rl.Rlgl.Begin(quads ? Rl.DrawMode.Quads : Rl.DrawMode.Triangles);
        var color = v[0].Color;
        var uv = v[0].Uv;
        Rl.Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        Rl.Rlgl.TexCoord2f(uv.x, uv.y);
        for (var p = first; p < first + count; p++)
        {
            switch (mode)
            {
                case PrimitiveMode.TriangleStrip:
                    // Every second triangle of a strip runs the other way round; swap to keep one winding.
                    var odd = (p & 1) != 0;
                    Put(odd ? v[p + 1] : v[p], ref color, ref uv);
                    Put(odd ? v[p] : v[p + 1], ref color, ref uv);
                    Put(v[p + 2], ref color, ref uv);
                    break;
                case PrimitiveMode.Quads:
                    Put(v[p * 4], ref color, ref uv);
                    Put(v[p * 4 + 1], ref color, ref uv);
                    Put(v[p * 4 + 2], ref color, ref uv);
                    Put(v[p * 4 + 3], ref color, ref uv);
                    break;
                default:
                    Put(v[p * 3], ref color, ref uv);
                    Put(v[p * 3 + 1], ref color, ref uv);
                    Put(v[p * 3 + 2], ref color, ref uv);
                    break;
            }
        }
        Rl.Rlgl.End();
    }

    private static void Put(in Vertex v, ref Color32 color, ref Vector2 uv)
    {
        if (v.Color != color)
        {
            color = v.Color;
            Rl.Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        }
        if (v.Uv.x != uv.x || v.Uv.y != uv.y)
        {
            uv = v.Uv;
            Rl.Rlgl.TexCoord2f(uv.x, uv.y);
        }
        Rl.Rlgl.Vertex3f(v.Position.x, v.Position.y, v.Position.z);
    }

    /// <summary>
    /// Draws <paramref name="texture"/> into <paramref name="rect"/> (in the units of the current projection),
    /// the texture's bottom edge at the rectangle's y + height when the projection has y growing downwards,
    /// with <paramref name="material"/> (null: the default sprite material); the texture becomes the main texture.
    /// </summary>
    public static void DrawTexture(Rect rect, Texture texture, Material? material = null) =>
        DrawTexture(rect, texture, new Rect(0f, 0f, 1f, 1f), material, new Color32(255, 255, 255, 255));

    /// <summary>As <see cref="DrawTexture(Rect, Texture, Material?)"/>, with a part of the texture (0..1) and a vertex colour.</summary>
    public static void DrawTexture(Rect rect, Texture texture, Rect sourceRect, Material? material, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!GraphicsDevice.IsAvailable)
        {
            return;
        }
        var tex = GraphicsDevice.Apply(material, null, texture);
        var flipped = GraphicsDevice.Mirrored;
        float y0 = rect.y, y1 = rect.y + rect.height;
        float v0 = sourceRect.y, v1 = sourceRect.y + sourceRect.height;
        if (flipped)
        {
            (v0, v1) = (v1, v0);
        }
        float x0 = rect.x, x1 = rect.x + rect.width, u0 = sourceRect.x, u1 = sourceRect.x + sourceRect.width;
        EmitQuad(tex,
            new Vertex(new Vector3(x0, y0, 0f), new Vector2(u0, v0), color),
            new Vertex(new Vector3(x0, y1, 0f), new Vector2(u0, v1), color),
            new Vertex(new Vector3(x1, y1, 0f), new Vector2(u1, v1), color),
            new Vertex(new Vector3(x1, y0, 0f), new Vector2(u1, v0), color));
    }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/>, scaled to its size,
    /// through <paramref name="material"/> (null: a plain copy that replaces the destination's pixels). The
    /// bound target and the projection are as they were afterwards.
    /// </summary>
    public static void Blit(Texture source, RenderTexture destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (!GraphicsDevice.IsAvailable)
        {
            return;
        }
        var previous = RenderTexture.active;
        PushProjection();
        RenderTexture.active = destination;
        LoadPixelProjection(0f, 1f, 0f, 1f);
        DrawTexture(new Rect(0f, 0f, 1f, 1f), source, material ?? BlitMaterial);
        RenderTexture.active = previous;
        PopProjection();
    }

    /// <summary>
    /// Gets <see cref="Blit"/>'s default material ready now: makes it and, in a GL context, compiles its
    /// shader, work that the first blit would otherwise do in its frame. Painters call it when they are set up.
    /// </summary>
    public static void PrepareBlit()
    {
        if (GraphicsDevice.IsAvailable)
        {
            BlitMaterial.shader.EnsureLoaded();
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> into the bound target, at (<paramref name="x"/>, <paramref name="y"/>)
    /// pixels from its top-left corner, <paramref name="size"/> pixels high: in the running engine's default UI
    /// font, else in raylib's. The projection is as it was afterwards.
    /// </summary>
    public static void DrawText(string text, int x, int y, int size, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!GraphicsDevice.IsAvailable)
        {
            return;
        }
        var (w, h) = GraphicsDevice.TargetSize;
        PushProjection();
        LoadPixelProjection(0f, w, h, 0f);
        GraphicsDevice.ResetState();
        Color32 c = color;
        if (ImmediateFont is { } font)
        {
            GraphicsDevice.Apply(UI.TextShader.Material, null, font.atlas);
            UI.GlyphRun.Emit(font, text, new Vector2(x, y + ImmediateBaseline * size), new Vector2(1f, 0f), new Vector2(0f, 1f), size, c);
            GraphicsDevice.ResetState();
        }
        else
        {
            GraphicsDevice.DrawCalls++;
            Rl.Raylib.DrawText(text, x, y, size, new Rl.Color(c.r, c.g, c.b, c.a));
        }
        PopProjection();
    }

    /// <summary>The width in pixels <see cref="DrawText"/> gives <paramref name="text"/>; 0 without a GL context.</summary>
    public static int MeasureText(string text, int size) =>
        !GraphicsDevice.IsAvailable ? 0
        : ImmediateFont is { } font ? (int)MathF.Ceiling(font.MeasureWidth(text, size))
        : Rl.Raylib.MeasureText(text, size);

    /// <summary>Where raylib's font has its baseline in a line <c>size</c> high, so that text drawn in either font sits alike.</summary>
    private const float ImmediateBaseline = 0.8f;

    private static UI.UIFont? ImmediateFont => Engine.Current is { } engine ? UI.UIFont.Default(engine) : null;

    /// <summary>
    /// Draws <paramref name="renderer"/> into the bound target under the current projection, as a camera draws
    /// it (material, property block, main texture), whether or not it is enabled: for passes that draw chosen
    /// renderers themselves, after the cameras.
    /// </summary>
    public static void DrawRenderer(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!GraphicsDevice.IsAvailable || !renderer.CanDraw)
        {
            return;
        }
        var texture = GraphicsDevice.Apply(renderer.material, renderer.Block, renderer.MainTextureOverride);
        renderer.Emit(texture);
        GraphicsDevice.Flush();
    }

    private static Material? s_blitMaterial;

    private static Material BlitMaterial => s_blitMaterial ??= new Material(BuiltinShaders.Unlit) { name = "Blit" };

    internal static void EmitQuad(uint texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        GraphicsDevice.Reserve(4);
        Rl.Rlgl.SetTexture(texture);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        // The batch keeps the colour it was given last: one colour for the quad saves three calls.
        var uniform = a.Color == b.Color && b.Color == c.Color && c.Color == d.Color;
        if (uniform)
        {
            Rl.Rlgl.Color4ub(a.Color.r, a.Color.g, a.Color.b, a.Color.a);
        }
        Put(a, !uniform);
        Put(b, !uniform);
        Put(c, !uniform);
        Put(d, !uniform);
        Rl.Rlgl.End();
    }

    /// <summary>A triangle as a quad whose last corner repeats, which is how the batch takes textured triangles.</summary>
    internal static void EmitTriangle(uint texture, in Vertex a, in Vertex b, in Vertex c) => EmitQuad(texture, a, b, c, c);

    private static void Put(in Vertex v, bool color)
    {
        if (color)
        {
            Rl.Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
        }
        Rl.Rlgl.TexCoord2f(v.Uv.x, v.Uv.y);
        Rl.Rlgl.Vertex3f(v.Position.x, v.Position.y, v.Position.z);
    }
}
