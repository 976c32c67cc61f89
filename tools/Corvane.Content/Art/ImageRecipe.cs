using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Content.Art;

/// <summary>
/// A picture made by the tool from a "*.image.json" file, so the content needs no art from elsewhere:
/// <c>{"width": 256, "height": 64, "shape": "rect" | "circle" | "roundrect" | "star", "radius": 12,
/// "from": "#rrggbb[aa]", "to": "#rrggbb[aa]", "direction": "vertical" | "horizontal", "background": "#00000000"}</c>.
/// The shape is filled with a gradient from "from" to "to" (the same colour twice for a flat fill).
/// </summary>
public sealed class ImageRecipe
{
    public int Width { get; set; } = 64;
    public int Height { get; set; } = 64;
    public string Shape { get; set; } = "rect";
    public float Radius { get; set; } = 8;
    public string From { get; set; } = "#ffffff";
    public string To { get; set; } = "#ffffff";
    public string Direction { get; set; } = "vertical";
    public string Background { get; set; } = "#00000000";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <exception cref="FormatException">The recipe is not valid.</exception>
    public static byte[] RenderPng(string json)
    {
        var r = Read<ImageRecipe>(json);
        CheckSize(r.Width, r.Height);
        var from = ParseColor(r.From);
        var to = ParseColor(r.To);
        var back = ParseColor(r.Background);
        var pixels = new byte[r.Width * r.Height * 4];
        for (var y = 0; y < r.Height; y++)
        {
            for (var x = 0; x < r.Width; x++)
            {
                var t = GradientAt(r.Direction, x, y, r.Width, r.Height);
                var inside = Inside(r.Shape, x, y, r.Width, r.Height, r.Radius);
                var i = (y * r.Width + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    pixels[i + c] = inside ? (byte)Math.Round(from[c] + (to[c] - from[c]) * t) : back[c];
                }
            }
        }
        return PngEncoder.Encode(r.Width, r.Height, pixels);
    }

    /// <summary>A recipe read from JSON with comments; unknown keys are an error.</summary>
    /// <exception cref="FormatException">The text is not a recipe of this kind.</exception>
    internal static T Read<T>(string json) where T : new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <exception cref="FormatException">The image would be empty or larger than 4096 on a side.</exception>
    internal static void CheckSize(int width, int height)
    {
        if (width is <= 0 or > 4096 || height is <= 0 or > 4096)
        {
            throw new FormatException("width and height are 1 to 4096");
        }
    }

    /// <summary>Whether pixel (x, y) of a w×h box lies inside the named shape.</summary>
    /// <exception cref="FormatException">The shape is not rect, circle or roundrect.</exception>
    internal static bool Inside(string shape, int x, int y, int w, int h, float radius) => shape switch
    {
        "rect" => true,
        "circle" => InEllipse(x, y, w, h),
        "roundrect" => InRoundRect(x, y, w, h, radius),
        "star" => InStar(x, y, w, h),
        _ => throw new FormatException($"unknown shape '{shape}' (rect, circle, roundrect, star)"),
    };

    /// <summary>How far along the gradient pixel (x, y) of a w×h box is, 0 to 1.</summary>
    internal static float GradientAt(string direction, int x, int y, int w, int h) =>
        direction == "horizontal" ? x / (float)Math.Max(1, w - 1) : y / (float)Math.Max(1, h - 1);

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

    /// <exception cref="FormatException">Not "#rrggbb" or "#rrggbbaa".</exception>
    public static byte[] ParseColor(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            throw new FormatException($"colour '{text}' is not #rrggbb or #rrggbbaa");
        }
        var c = new byte[] { 0, 0, 0, 255 };
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            c[i] = byte.Parse(text.AsSpan(1 + i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }
        return c;
    }
}
