using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Content.Art;

/// <summary>
/// A picture made by the tool from a "*.image.json" file, so the content needs no art from elsewhere:
/// <c>{"width": 256, "height": 64, "shape": "rect" | "circle" | "roundrect", "radius": 12,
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
        ImageRecipe r;
        try
        {
            r = JsonSerializer.Deserialize<ImageRecipe>(json, Options) ?? new ImageRecipe();
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        if (r.Width is <= 0 or > 4096 || r.Height is <= 0 or > 4096)
        {
            throw new FormatException("width and height are 1 to 4096");
        }
        var from = ParseColor(r.From);
        var to = ParseColor(r.To);
        var back = ParseColor(r.Background);
        var pixels = new byte[r.Width * r.Height * 4];
        for (var y = 0; y < r.Height; y++)
        {
            for (var x = 0; x < r.Width; x++)
            {
                var t = r.Direction == "horizontal" ? x / (float)Math.Max(1, r.Width - 1) : y / (float)Math.Max(1, r.Height - 1);
                var inside = r.Shape switch
                {
                    "rect" => true,
                    "circle" => InEllipse(x, y, r.Width, r.Height),
                    "roundrect" => InRoundRect(x, y, r.Width, r.Height, r.Radius),
                    _ => throw new FormatException($"unknown shape '{r.Shape}' (rect, circle, roundrect)"),
                };
                var i = (y * r.Width + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    pixels[i + c] = inside ? (byte)Math.Round(from[c] + (to[c] - from[c]) * t) : back[c];
                }
            }
        }
        return PngEncoder.Encode(r.Width, r.Height, pixels);
    }

    internal static bool InEllipse(int x, int y, int w, int h)
    {
        var dx = (x + 0.5f) / w * 2 - 1;
        var dy = (y + 0.5f) / h * 2 - 1;
        return dx * dx + dy * dy <= 1;
    }

    internal static bool InRoundRect(int x, int y, int w, int h, float radius)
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
