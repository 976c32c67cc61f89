namespace Corvane.Content.Art;

/// <summary>
/// A shape filling its box with a gradient: the one shape of an image recipe, and each layer of a picture.
/// "shape" is "rect", "circle", "roundrect" (corners of "radius" pixels) or "star"; the gradient runs from "from"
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
    /// <exception cref="FormatException">The shape is not rect, circle, roundrect or star.</exception>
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

    private bool Inside(int x, int y, int w, int h) => Inside(Shape, x, y, w, h, Radius);

    /// <summary>Whether pixel (x, y) of a w×h box lies inside the named shape.</summary>
    /// <exception cref="FormatException">The shape is not rect, circle, roundrect or star.</exception>
    internal static bool Inside(string shape, int x, int y, int w, int h, float radius) => shape switch
    {
        "rect" => true,
        "circle" => InEllipse(x, y, w, h),
        "roundrect" => InRoundRect(x, y, w, h, radius),
        "star" => InStar(x, y, w, h),
        _ => throw new FormatException($"unknown shape '{shape}' (rect, circle, roundrect, star)"),
    };

    private static bool InEllipse(int x, int y, int w, int h)
    {
        var dx = (x + 0.5f) / w * 2 - 1;
        var dy = (y + 0.5f) / h * 2 - 1;
        return dx * dx + dy * dy <= 1;
    }

    /// <summary>Inside a five-pointed star filling the box, one point straight up (even-odd rule over its ten corners).</summary>
    private static bool InStar(int x, int y, int w, int h)
    {
        var px = (x + 0.5f) / w * 2 - 1;
        var py = (y + 0.5f) / h * 2 - 1;
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (ax, ay) = StarCorner(i);
            var (bx, by) = StarCorner(j);
            if ((ay > py) != (by > py) && px < (bx - ax) * (py - ay) / (by - ay) + ax)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    // Corner i of the star in the unit box (y down): outer corners on even i, inner ones at 0.4 of the radius.
    private static (float X, float Y) StarCorner(int i)
    {
        var r = i % 2 == 0 ? 1f : 0.4f;
        var a = -MathF.PI / 2 + i * MathF.PI / 5;
        return (r * MathF.Cos(a), r * MathF.Sin(a) + 0.1f);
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
