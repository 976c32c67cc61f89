using Raylib_cs;

namespace Corvane.Engine.UI;

/// <summary>
/// Draws the UI of one engine with raylib. The render system calls <see cref="DrawOverlays"/> after the scene
/// (overlay canvases, and camera canvases whose camera is gone), and <see cref="DrawCameraCanvases"/> after it
/// drew a camera's scene. Both draw in screen pixels into the bound target and need a GL context; building the
/// draw list (<see cref="BuildDrawList"/>) does not, so what would be drawn can be checked headless.
/// </summary>
public sealed class UIRenderer(Engine engine)
{
    private readonly UIDrawList _list = new();
    private readonly List<Canvas> _roots = [];

    /// <summary>
    /// Brings the UI up to date and lists what the root canvases chosen by <paramref name="cameraFilter"/> draw:
    /// null takes the overlay canvases (lowest sorting order first); a camera takes that camera's canvases.
    /// </summary>
    public UIDrawList BuildDrawList(ICanvasCamera? cameraFilter = null)
    {
        UILayout.Update(engine);
        _list.Clear();
        _roots.Clear();
        foreach (var canvas in UIRegistry.Of(engine).Canvases)
        {
            if (canvas.isRootCanvas && (cameraFilter is null ? !canvas.UsesCamera : canvas.UsesCamera && canvas.worldCamera == cameraFilter))
            {
                _roots.Add(canvas);
            }
        }
        // A stable sort: canvases of equal order draw in the order they were enabled.
        var ordered = _roots.OrderBy(c => c.sortingOrder).ToArray();
        foreach (var canvas in ordered)
        {
            foreach (var graphic in GraphicsInDrawOrder(canvas))
            {
                var t = graphic.Transform;
                var color = graphic.color * graphic.tint;
                color.a *= CanvasGroup.AlphaAt(t);
                if (color.a <= 0f)
                {
                    continue;
                }
                _list.Begin(graphic, canvas, color, RectMask.ClipFor(t, canvas));
                try
                {
                    graphic.Populate(_list);
                }
                catch (Exception e)
                {
                    engine.Log.Exception(e);
                }
            }
        }
        return _list;
    }

    /// <summary>Draws the overlay canvases over whatever is in the bound target.</summary>
    public void DrawOverlays() => Draw(BuildDrawList());

    /// <summary>Draws the canvases of <paramref name="camera"/>; call it after that camera's scene was drawn.</summary>
    public void DrawCameraCanvases(ICanvasCamera camera) => Draw(BuildDrawList(camera ?? throw new ArgumentNullException(nameof(camera))));

    /// <summary>
    /// The enabled graphics under a root canvas, parents before children and siblings in order, each given
    /// its <see cref="Graphic.depth"/>. Inactive objects and disabled nested canvases are left out.
    /// </summary>
    internal static List<Graphic> GraphicsInDrawOrder(Canvas root)
    {
        var list = new List<Graphic>();
        Collect(root.Transform, list);
        return list;

        static void Collect(Transform t, List<Graphic> into)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy || o.GetComponent<Canvas>() is { Enabled: false })
            {
                return;
            }
            foreach (var c in o.Components)
            {
                if (c is Graphic { IsActiveAndEnabled: true } g)
                {
                    g.depth = into.Count;
                    into.Add(g);
                }
            }
            foreach (var child in t.Children)
            {
                Collect(child, into);
            }
        }
    }

    private static void Draw(UIDrawList list)
    {
        var height = Raylib.GetRenderHeight();
        Rect? scissor = null;
        foreach (var item in list.Items)
        {
            if (!Nullable.Equals(item.clip, scissor))
            {
                Rlgl.DrawRenderBatchActive();
                if (item.clip is { } c)
                {
                    Raylib.BeginScissorMode((int)MathF.Floor(c.xMin), (int)MathF.Floor(height - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                }
                else
                {
                    Raylib.EndScissorMode();
                }
                scissor = item.clip;
            }
            if (item.kind == UIDrawKind.Quad)
            {
                DrawQuad(item, height);
            }
            else
            {
                DrawText(item, height);
            }
        }
        if (scissor is not null)
        {
            Raylib.EndScissorMode();
        }
    }

    private static void DrawQuad(in UIDrawItem item, int height)
    {
        var texture = item.texture?.GpuTextureId() ?? 0;
        var flip = item.texture?.gpuTopRowFirst ?? false;
        Rlgl.SetTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Color32 c = item.color;
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        // raylib's quads run counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Vertex(item.topLeft, item.uv.xMin, item.uv.yMax, height, flip);
        Vertex(item.bottomLeft, item.uv.xMin, item.uv.yMin, height, flip);
        Vertex(item.bottomRight, item.uv.xMax, item.uv.yMin, height, flip);
        Vertex(item.topRight, item.uv.xMax, item.uv.yMax, height, flip);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, float u, float v, int height, bool flip)
        {
            Rlgl.TexCoord2f(u, flip ? 1f - v : v);
            Rlgl.Vertex2f(p.x, height - p.y);
        }
    }

    private static void DrawText(in UIDrawItem item, int height)
    {
        var font = item.font?.Get() ?? Raylib.GetFontDefault();
        var size = MathF.Max(1f, item.fontSize);
        var spacing = size / 10f;
        var bounds = item.ScreenBounds;
        var align = item.alignment.Fraction();
        var lines = item.text!.Split('\n');
        var lineHeight = size * 1.15f;
        var blockHeight = lineHeight * lines.Length;
        var top = bounds.yMax - (bounds.height - blockHeight) * (1f - align.y);
        Color32 c = item.color;
        var color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
        for (var i = 0; i < lines.Length; i++)
        {
            var width = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            var x = bounds.xMin + (bounds.width - width) * align.x;
            var y = top - i * lineHeight;
            Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(x, height - y), size, spacing, color);
        }
    }
}
