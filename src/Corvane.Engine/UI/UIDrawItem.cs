using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left. Quads carry their four corners
/// and texture coordinates (v up); text carries the corners of its rectangle (it turns with them), its
/// layout in the rectangle's units with the pixels one unit covers, its font size in pixels and its alignment.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind kind;
    public Graphic graphic;
    public Vector2 bottomLeft;
    public Vector2 topLeft;
    public Vector2 topRight;
    public Vector2 bottomRight;
    public Rect uv;
    public Texture? texture;

    /// <summary>The graphic's material; null: the default sprite material.</summary>
    public Material? material;
    public Color color;

    /// <summary>The screen area outside of which nothing of this item shows, or null.</summary>
    public Rect? clip;

    public string? text;
    public TextLayout? layout;

    /// <summary>Screen pixels per unit of the layout.</summary>
    public float scale;

    /// <summary>The font drawn with; null: raylib's.</summary>
    public UIFont? font;

    /// <summary>The size the text is drawn at, in pixels.</summary>
    public float fontSize;
    public UIAlignment alignment;

    /// <summary>The axis-aligned screen area the corners span.</summary>
    public readonly Rect ScreenBounds
    {
        get
        {
            var xMin = MathF.Min(MathF.Min(bottomLeft.x, topLeft.x), MathF.Min(topRight.x, bottomRight.x));
            var xMax = MathF.Max(MathF.Max(bottomLeft.x, topLeft.x), MathF.Max(topRight.x, bottomRight.x));
            var yMin = MathF.Min(MathF.Min(bottomLeft.y, topLeft.y), MathF.Min(topRight.y, bottomRight.y));
            var yMax = MathF.Max(MathF.Max(bottomLeft.y, topLeft.y), MathF.Max(topRight.y, bottomRight.y));
            return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
    }
}
