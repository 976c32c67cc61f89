namespace Corvane.Content.Art;

/// <summary>
/// A shape filling its box with a gradient: the one shape of an image recipe, and each layer of a picture.
/// "shape" is "rect", "circle" or "roundrect" (corners of "radius" pixels); the gradient runs from "from"
/// to "to" across the box, top to bottom or, with "direction": "horizontal", left to right.
/// </summary>
public abstract class ShapeFill
{
    public string Shape { get; set; } = "rect";
    public float Radius { get; set; } = 8;
    public string From { get; set; } = "#ffffff";
    public string To { get; set; } = "#ffffff";
    public string Direction { get; set; } = "vertical";

    /// <summary>
    /// Puts the gradient's colour at pixel (x, y) of a w×h box into <paramref name="colour"/> (RGBA, 0 to 255,
    /// between <paramref name="from"/> and <paramref name="to"/>, the parsed <see cref="From"/> and <see cref="To"/>);
    /// false, leaving it alone, when the pixel lies outside the shape.
    /// </summary>
    /// <exception cref="FormatException">The shape is not rect, circle or roundrect.</exception>
    internal bool ColourAt(int x, int y, int w, int h, byte[] from, byte[] to, float[] colour)
    {
        if (!Inside(x, y, w, h))
        {
            return false;
        }
        var t = Direction == "horizontal" ? x / (float)Math.Max(1, w - 1) : y / (float)Math.Max(1, h - 1);
        for (var c = 0; c < 4; c++)
        {
            colour[c] = from[c] + (to[c] - from[c]) * t;
        }
        return true;
    }

    private bool Inside(int x, int y, int w, int h) => Shape switch
    {
        "rect" => true,
        "circle" => InEllipse(x, y, w, h),
        "roundrect" => InRoundRect(x, y, w, h, Radius),
        _ => throw new FormatException($"unknown shape '{Shape}' (rect, circle, roundrect)"),
    };

    private static bool InEllipse(int x, int y, int w, int h)
    {
        var dx = (x + 0.5f) / w * 2 - 1;
        var dy = (y + 0.5f) / h * 2 - 1;
        return dx * dx + dy * dy <= 1;
    }

    private static bool InRoundRect(int x, int y, int w, int h, float radius)
    {
        var cx = Math.Clamp(x + 0.5f, radius, w - radius);
        var cy = Math.Clamp(y + 0.5f, radius, h - radius);
        var dx = x + 0.5f - cx;
        var dy = y + 0.5f - cy;
        return dx * dx + dy * dy <= radius * radius;
    }
}
