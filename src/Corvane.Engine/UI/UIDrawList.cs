using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>
/// The draw items of the UI in the order they are drawn, built by the graphics. While a graphic adds its
/// items, the list knows its canvas, its final colour (graphic colour × tint × group opacity) and its clip.
/// </summary>
public sealed class UIDrawList
{
    private Graphic? _graphic;
    private Canvas? _canvas;
    private Camera? _camera;
    private Color _color;
    private Rect? _clip;

    public List<UIDrawItem> Items { get; } = [];

    public void Clear() => Items.Clear();

    /// <summary>Starts the items of <paramref name="graphic"/>, drawn on the root canvas <paramref name="canvas"/>.</summary>
    internal void Begin(Graphic graphic, Canvas canvas, Color color, Rect? clip)
    {
        _graphic = graphic;
        _canvas = canvas;
        _camera = canvas.UsesCamera ? canvas.camera : null;
        _color = color;
        _clip = clip;
    }

    /// <summary>Adds a quad covering <paramref name="localRect"/> of the current graphic's rectangle space.</summary>
    public void AddQuad(Rect localRect, Rect uv, Texture? texture)
    {
        var graphic = Current();
        var t = graphic.Transform;
        Items.Add(new UIDrawItem
        {
            kind = UIDrawKind.Quad,
            graphic = graphic,
            bottomLeft = ToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMin, 0f))),
            topLeft = ToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMax, 0f))),
            topRight = ToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMax, 0f))),
            bottomRight = ToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMin, 0f))),
            uv = uv,
            texture = texture,
            material = graphic.material,
            color = _color,
            clip = _clip,
        });
    }

    /// <summary>Adds <paramref name="text"/> as <paramref name="layout"/> laid it out for <paramref name="localRect"/> (in canvas units).</summary>
    public void AddText(Rect localRect, string text, TextLayout layout, UIFont? font, UIAlignment alignment)
    {
        var graphic = Current();
        var t = graphic.Transform;
        var bottomLeft = ToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMin, 0f)));
        var topLeft = ToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMax, 0f)));
        var pixelsPerUnit = localRect.height > 0f ? (topLeft - bottomLeft).magnitude / localRect.height : 1f;
        Items.Add(new UIDrawItem
        {
            kind = UIDrawKind.Text,
            graphic = graphic,
            bottomLeft = bottomLeft,
            topLeft = topLeft,
            topRight = ToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMax, 0f))),
            bottomRight = ToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMin, 0f))),
            color = _color,
            clip = _clip,
            text = text,
            layout = layout,
            scale = pixelsPerUnit,
            font = font,
            fontSize = layout.fontSize * pixelsPerUnit,
            alignment = alignment,
        });
    }

    /// <summary>The screen point of a world point on the root canvas being drawn.</summary>
    private Vector2 ToScreen(Vector3 world) => _camera is { } cam ? (Vector2)cam.WorldToScreenPoint(world) : new Vector2(world.x, world.y);

    private Graphic Current() =>
        _graphic is not null && _canvas is not null
            ? _graphic
            : throw new InvalidOperationException("draw items are added by a graphic while the UI is drawn");
}
