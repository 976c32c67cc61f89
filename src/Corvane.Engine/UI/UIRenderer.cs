using Corvane.Engine.Render;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Corvane.Engine.UI;

/// <summary>
/// Draws the UI of one engine as a pass of the <see cref="RenderSystem"/>, after the cameras: first the
/// camera canvases (by their camera's depth, then sorting order), then the overlay canvases (lowest sorting
/// order first), each canvas in hierarchy order. Drawing needs a GL context; building the draw list
/// (<see cref="BuildDrawList"/>) does not, so what would be drawn can be checked headless.
/// </summary>
public sealed class UIRenderer(Engine engine) : IRenderPass
{
    /// <summary>Above other passes that draw content, below the frame-time overlay.</summary>
    public const int PassOrder = 1000;

    private readonly UIDrawList _list = new();
    private readonly List<Canvas> _roots = [];
    private readonly Vector3[] _corners = new Vector3[4];

    public int Order => PassOrder;

    public void Render(RenderSystem system)
    {
        var list = BuildDrawList();
        if (GraphicsDevice.IsAvailable)
        {
            Draw(list);
        }
    }

    /// <summary>Brings the UI up to date and lists everything the root canvases draw, bottom first.</summary>
    public UIDrawList BuildDrawList()
    {
        UILayout.Update(engine);
        _list.Clear();
        _roots.Clear();
        foreach (var canvas in UIRegistry.Of(engine).Canvases)
        {
            if (canvas.isRootCanvas)
            {
                _roots.Add(canvas);
            }
        }
        // Stable sorts: canvases that tie draw in the order they were enabled.
        var ordered = _roots
            .OrderBy(c => c.UsesCamera ? 0 : 1)
            .ThenBy(c => c.UsesCamera ? c.camera!.depth : 0f)
            .ThenBy(c => c.sortingOrder)
            .ToArray();
        foreach (var canvas in ordered)
        {
            var depth = 0;
            Collect(canvas.Transform, canvas, 1f, null, ref depth);
        }
        return _list;
    }

    /// <summary>
    /// Adds the draw items of a subtree in hierarchy order (parents before children, siblings in order),
    /// carrying the opacity of the groups above and the clip of the masks above. Each enabled graphic gets its
    /// <see cref="Graphic.depth"/>; inactive objects and disabled nested canvases are left out.
    /// </summary>
    private void Collect(Transform t, Canvas canvas, float alpha, Rect? clip, ref int depth)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { Enabled: false }:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.ignoresOuterGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } when t is UIRectangle r:
                    r.GetCornersInWorld(_corners);
                    var bounds = RectMask.ScreenBounds(_corners, canvas);
                    clip = clip is { } c ? RectMask.Intersect(c, bounds) : bounds;
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic)
            {
                continue;
            }
            graphic.depth = depth++;
            var color = graphic.color * graphic.tint;
            color.a *= alpha;
            if (color.a <= 0f)
            {
                continue;
            }
            _list.Begin(graphic, canvas, color, clip);
            try
            {
                graphic.Populate(_list);
            }
            catch (Exception e)
            {
                engine.Log.Exception(e);
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], canvas, alpha, clip, ref depth);
        }
    }

    /// <summary>Draws the list into the bound target, whose projection is in pixels with the origin at the bottom-left.</summary>
    private void Draw(UIDrawList list)
    {
        var (width, height) = GraphicsDevice.TargetSize;
        Rect? scissor = null;
        Material? applied = null;
        var quadsReady = false;
        foreach (var item in list.Items)
        {
            if (!Nullable.Equals(item.clip, scissor))
            {
                Rlgl.DrawRenderBatchActive();
                if (item.clip is { } c)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)MathF.Floor(c.xMin), (int)MathF.Floor(c.yMin), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
                scissor = item.clip;
            }
            if (item.kind == UIDrawKind.Quad)
            {
                if (!quadsReady || item.material != applied)
                {
                    GraphicsDevice.Apply(item.material, null, null);
                    applied = item.material;
                    quadsReady = true;
                }
                var texture = item.texture?.GpuId() ?? 0;
                Color32 c = item.color;
                Graphics.EmitQuad(texture != 0 ? texture : Rlgl.GetTextureIdDefault(),
                    new Vertex(item.bottomLeft, new Vector2(item.uv.xMin, item.uv.yMin), c),
                    new Vertex(item.topLeft, new Vector2(item.uv.xMin, item.uv.yMax), c),
                    new Vertex(item.topRight, new Vector2(item.uv.xMax, item.uv.yMax), c),
                    new Vertex(item.bottomRight, new Vector2(item.uv.xMax, item.uv.yMin), c));
            }
            else if (item.font is { } font)
            {
                DrawGlyphs(item, font);
                quadsReady = false;
            }
            else
            {
                DrawFallback(item, width, height);
                quadsReady = false;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor is not null)
        {
            Rlgl.DisableScissorTest();
        }
        GraphicsDevice.ResetState();
    }

    /// <summary>
    /// Draws a <see cref="UIFont"/>'s glyphs as quads through the distance-field shader. The layout runs in
    /// the rectangle's own frame (x across from its top-left corner, y down), so the text turns with it.
    /// </summary>
    private static void DrawGlyphs(in UIDrawItem item, UIFont font)
    {
        var layout = item.layout!;
        GraphicsDevice.Apply(TextShader.Material, null, font.atlas);
        var (origin, across, down, boxWidth, boxHeight) = Frame(item);
        var scale = item.scale;
        var size = item.fontSize;
        var align = item.alignment.Fraction();
        var top = MathF.Round((boxHeight - layout.height * scale) * (1f - align.y));
        for (var i = 0; i < layout.lines.Count; i++)
        {
            var line = layout.lines[i];
            var x = MathF.Round((boxWidth - line.width * scale) * align.x);
            var baseline = MathF.Round(top + i * layout.lineAdvance * scale + font.ascent * size);
            GlyphRun.Emit(font, line.text, origin + across * x + down * baseline, across, down, size, item.color);
        }
    }

    /// <summary>The rectangle's top-left corner on screen, its unit vectors across and down, and its size in pixels.</summary>
    private static (Vector2 Origin, Vector2 Across, Vector2 Down, float Width, float Height) Frame(in UIDrawItem item)
    {
        var across = item.bottomRight - item.bottomLeft;
        var down = item.bottomLeft - item.topLeft;
        var width = across.magnitude;
        var height = down.magnitude;
        return (item.topLeft, width > 0f ? across / width : new Vector2(1f, 0f), height > 0f ? down / height : new Vector2(0f, -1f), width, height);
    }

    /// <summary>
    /// raylib's own font, for text without a <see cref="UIFont"/>. raylib lays glyphs out downwards, so the
    /// lines are drawn under a projection with the origin at the top-left, each turned with the rectangle
    /// about its top-left corner.
    /// </summary>
    private static void DrawFallback(in UIDrawItem item, int width, int height)
    {
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, width, height, 0f);
        GraphicsDevice.ResetState();
        var layout = item.layout!;
        var font = Raylib.GetFontDefault();
        var size = MathF.Max(1f, item.fontSize);
        var (_, across, _, boxWidth, boxHeight) = Frame(item);
        // Screen y grows upwards here and downwards for raylib, so the turn changes sign.
        var degrees = -MathF.Atan2(across.y, across.x) * 180f / MathF.PI;
        var corner = new System.Numerics.Vector2(item.topLeft.x, height - item.topLeft.y);
        var align = item.alignment.Fraction();
        var scale = item.scale;
        var top = (boxHeight - layout.height * scale) * (1f - align.y);
        Color32 c = item.color;
        var color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
        for (var i = 0; i < layout.lines.Count; i++)
        {
            var line = layout.lines[i];
            var offset = new System.Numerics.Vector2((boxWidth - line.width * scale) * align.x, top + i * layout.lineAdvance * scale);
            Raylib.DrawTextPro(font, line.text, corner, -offset, degrees, size, size / 10f, color);
        }
        GraphicsDevice.DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Graphics.PopProjection();
    }
}
