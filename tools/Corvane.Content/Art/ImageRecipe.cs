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
public sealed class ImageRecipe : ShapeFill
{
    public int Width { get; set; } = 64;
    public int Height { get; set; } = 64;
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
        var colour = new float[4];
        for (var y = 0; y < r.Height; y++)
        {
            for (var x = 0; x < r.Width; x++)
            {
                var inside = r.ColourAt(x, y, r.Width, r.Height, from, to, colour);
                var i = (y * r.Width + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    pixels[i + c] = inside ? (byte)Math.Round(colour[c]) : back[c];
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
