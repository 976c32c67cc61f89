using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Corvane.Engine.Assets;
using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>
/// A font for UI text: a signed-distance atlas (a grey PNG, 0.5 on the glyphs' edges, brighter inside) and
/// the metrics of its glyphs, which the PNG carries in a "tEXt" chunk named <see cref="MetricsKeyword"/>.
/// The content tool draws such fonts from stroke outlines; they stay sharp at any size because the UI draws
/// them through a distance-field shader. Measuring needs no GL context.
/// </summary>
public sealed class UIFont : ITextMeasure
{
    /// <summary>The keyword of the PNG text chunk holding the metrics JSON.</summary>
    public const string MetricsKeyword = "corvane-font";

    /// <summary>The built-in resource that text without a font of its own is drawn with.</summary>
    public const string DefaultResource = "Fonts/CorvaneSans";

    private const char Replacement = '?';
    private const char EllipsisCharacter = '\u2026';

    private readonly Dictionary<char, FontGlyph> _glyphs;
    private readonly FontGlyph _missing;

    private UIFont(string name, Texture2D atlas, float ascent, float lineHeight, Dictionary<char, FontGlyph> glyphs)
    {
        this.name = name;
        this.atlas = atlas;
        this.ascent = ascent;
        this.lineHeight = lineHeight;
        _glyphs = glyphs;
        _missing = glyphs.TryGetValue(Replacement, out var q) ? q : new FontGlyph(Replacement, 0.5f, default, default);
        ellipsis = glyphs.ContainsKey(EllipsisCharacter) ? EllipsisCharacter.ToString() : "...";
    }

    public string name { get; }

    /// <summary>The distance field the glyphs are drawn from.</summary>
    public Texture2D atlas { get; }

    /// <summary>From the top of a line to its baseline, in ems.</summary>
    public float ascent { get; }

    /// <summary>The height of a line at a line spacing of 1, in ems.</summary>
    public float lineHeight { get; }

    public string ellipsis { get; }

    public bool HasGlyph(char c) => _glyphs.ContainsKey(c);

    /// <summary>The glyph drawn for <paramref name="c"/>: its own, a space's for a tab, else the font's "?".</summary>
    public FontGlyph Glyph(char c) =>
        _glyphs.TryGetValue(c, out var g) ? g : c == '\t' && _glyphs.TryGetValue(' ', out var space) ? space : _missing;

    /// <summary>The width of <paramref name="s"/> on one line at <paramref name="fontSize"/>.</summary>
    public float MeasureWidth(string s, float fontSize) => ((ITextMeasure)this).Width(s) * fontSize;

    float ITextMeasure.Width(ReadOnlySpan<char> run)
    {
        var width = 0f;
        foreach (var c in run)
        {
            width += Glyph(c).advance;
        }
        return width;
    }

    float ITextMeasure.LineHeight => lineHeight;

    string ITextMeasure.Ellipsis => ellipsis;

    /// <summary>
    /// Reads a font from its atlas PNG. The metrics JSON: "ascent" and "lineHeight" in ems, and "glyphs", a
    /// list of {"char", "advance" (ems), "plane": [left, bottom, right, top] (ems from the pen, y up),
    /// "atlas": [x, y, width, height] (pixels from the atlas's top-left corner)}.
    /// </summary>
    /// <exception cref="AssetLoadException">Not a PNG, no metrics, or metrics that do not fit the picture.</exception>
    public static UIFont FromPng(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        var json = ReadTextChunk(png, MetricsKeyword) ?? throw new AssetLoadException($"font '{name}': the PNG has no '{MetricsKeyword}' metrics");
        var atlas = new Texture2D(2, 2) { name = name, filterMode = FilterMode.Bilinear };
        if (!atlas.LoadImage(png))
        {
            throw new AssetLoadException($"font '{name}': the atlas is not a PNG image");
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var glyphs = new Dictionary<char, FontGlyph>();
            foreach (var g in root.GetProperty("glyphs").EnumerateArray())
            {
                var text = g.GetProperty("char").GetString() ?? "";
                if (text.Length != 1)
                {
                    throw new AssetLoadException($"font '{name}': a glyph's \"char\" is one character, not \"{text}\"");
                }
                var plane = Floats(g, "plane");
                var box = Floats(g, "atlas");
                if (box[0] < 0 || box[1] < 0 || box[0] + box[2] > atlas.width || box[1] + box[3] > atlas.height)
                {
                    throw new AssetLoadException($"font '{name}': the glyph '{text}' lies outside the {atlas.width}x{atlas.height} atlas");
                }
                var uv = Rect.MinMaxRect(box[0] / atlas.width, 1f - (box[1] + box[3]) / atlas.height, (box[0] + box[2]) / atlas.width, 1f - box[1] / atlas.height);
                glyphs[text[0]] = new FontGlyph(text[0], g.GetProperty("advance").GetSingle(), Rect.MinMaxRect(plane[0], plane[1], plane[2], plane[3]), uv);
            }
            return new UIFont(name, atlas, root.GetProperty("ascent").GetSingle(), root.GetProperty("lineHeight").GetSingle(), glyphs);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new AssetLoadException($"font '{name}': the metrics cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The engine's default UI font (the built-in resource <see cref="DefaultResource"/>), or null without one.</summary>
    public static UIFont? Default(Engine engine) => DefaultUIFont.Of(engine);

    /// <summary>Frees the atlas's GL texture.</summary>
    public void Release() => atlas.Release();

    private static float[] Floats(JsonElement glyph, string property)
    {
        var values = glyph.GetProperty(property).EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return values.Length == 4 ? values : throw new FormatException($"\"{property}\" has four numbers");
    }

    /// <summary>The text of the first "tEXt" chunk with <paramref name="keyword"/>, or null.</summary>
    internal static string? ReadTextChunk(byte[] png, string keyword)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < signature.Length || !png.AsSpan(0, signature.Length).SequenceEqual(signature))
        {
            return null;
        }
        var key = Encoding.Latin1.GetBytes(keyword + "\0");
        var at = signature.Length;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12L + length > png.Length)
            {
                return null;
            }
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "tEXt" && data.StartsWith(key))
            {
                return Encoding.Latin1.GetString(data[key.Length..]);
            }
            if (type == "IEND")
            {
                return null;
            }
            at += 12 + length;
        }
        return null;
    }
}
