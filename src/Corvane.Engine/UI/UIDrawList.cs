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
    private Color _color;
    private Rect? _clip;

    public List<UIDrawItem> Items { get; } = [];

    public void Clear() => Items.Clear();

    internal void Begin(Graphic graphic, Canvas canvas, Color color, Rect? clip)
    {
        _graphic = graphic;
        _canvas = canvas;
        _color = color;
        _clip = clip;
    }

    /// <summary>Adds a quad covering <paramref name="localRect"/> of the current graphic's rectangle space.</summary>
    public void AddQuad(Rect localRect, Rect uv, Texture? texture)
    {
        var (graphic, canvas) = Current();
        var t = graphic.Transform;
        Items.Add(new UIDrawItem
        {
            kind = UIDrawKind.Quad,
            graphic = graphic,
            bottomLeft = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMin, 0f))),
            topLeft = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMax, 0f))),
            topRight = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMax, 0f))),
            bottomRight = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMin, 0f))),
            uv = uv,
            texture = texture,
            material = graphic.material,
            color = _color,
            clip = _clip,
        });
    }

    /// <summary>Adds text laid out in <paramref name="localRect"/>; the font size is in canvas units.</summary>
    public void AddText(Rect localRect, string text, UIFont? font, float fontSize, UIAlignment alignment)
    {
        var (graphic, canvas) = Current();
        var t = graphic.Transform;
        var bottomLeft = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMin, 0f)));
        var topLeft = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMin, localRect.yMax, 0f)));
        var pixelsPerUnit = localRect.height > 0f ? (topLeft - bottomLeft).magnitude / localRect.height : 1f;
        Items.Add(new UIDrawItem
        {
            kind = UIDrawKind.Text,
            graphic = graphic,
            bottomLeft = bottomLeft,
            topLeft = topLeft,
            topRight = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMax, 0f))),
            bottomRight = canvas.WorldToScreen(t.TransformPoint(new Vector3(localRect.xMax, localRect.yMin, 0f))),
            color = _color,
            clip = _clip,
            text = text,
            font = font,
            fontSize = fontSize * pixelsPerUnit,
            alignment = alignment,
        });
    }

    private (Graphic, Canvas) Current() =>
        _graphic is not null && _canvas is not null
            ? (_graphic, _canvas)
            : throw new InvalidOperationException("draw items are added by a graphic while the UI is drawn");
}
