/*
 * Checks fonts along the whole path from stroke recipe to PNG to UIFont: the metrics and glyph
 * quads, the distance field in the atlas, and the refusal of bad input on both sides. A faulty
 * recipe fails in FontRecipe with a FormatException, while a PNG with missing or faulty metrics
 * fails in UIFont.FromPng with an AssetLoadException. The last test goes through the asset folder
 * reader instead of calling the recipe directly.
 */
using Corvane.Content.Art;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.UI;
using Corvane.Testing;

namespace Corvane.Content.Tests.Art;

/// <summary>Fonts drawn from stroke outlines, read back as the engine reads them.</summary>
public sealed class FontRecipeTests
{
    /// <summary>
    /// Renders the recipe from the repository's content folder on each call, so the test follows
    /// edits to that file.
    /// </summary>
    private static UIFont ShippedFont() =>
        UIFont.FromPng("CorvaneSans", FontRecipe.RenderPng(File.ReadAllText(Path.Combine(Repository.Root, "content", "resources", "Fonts", "CorvaneSans.font.json"))));

    [Fact]
    public void The_shipped_font_has_every_printable_ascii_character_and_an_ellipsis()
    {
        var font = ShippedFont();

        // Runs from U+0020 to U+007E, both included, which makes 95 characters. The space is among
        // them, so it too needs a glyph and a positive advance.
        for (var c = ' '; c <= '~'; c++)
        {
            Assert.True(font.HasGlyph(c), $"no glyph for '{c}'");
            Assert.True(font.Glyph(c).advance > 0f, $"'{c}' does not move the pen");
        }
        Assert.Equal("\u2026", font.ellipsis);
        Assert.Equal(1.2f, font.lineHeight, 3);
        // A character the font lacks is drawn and measured as its "?".
        Assert.Equal(font.Glyph('?'), font.Glyph('\u00e9'));
    }

    [Fact]
    public void A_glyph_quad_covers_its_strokes_and_its_field_is_inside_on_them_and_outside_beyond()
    {
        // One vertical stroke from (10, 0) to (10, 50) in 100 units to the em, 30 wide; 20 pixels to the em.
        var png = FontRecipe.RenderPng("""
            { "unitsPerEm": 100, "ascent": 80, "descent": 20, "weight": 30, "pixelsPerEm": 20, "spread": 4, "atlasWidth": 64,
              "glyphs": { "l": [20, "10,0 10,50"], " ": [25, ""] } }
            """);
        var font = UIFont.FromPng("test", png);

        var l = font.Glyph('l');
        // Recipe units are divided by unitsPerEm: an advance of 20 in 100 gives 0.2.
        Assert.Equal(0.2f, l.advance, 4);
        // The stroke's ink runs -0.05 to 0.25 em across and -0.15 to 0.65 em up; the quad adds 4 pixels (0.2 em) of field round it.
        Assert.Equal(-0.25f, l.plane.xMin, 2);
        Assert.Equal(0.45f, l.plane.xMax, 2);
        Assert.Equal(-0.35f, l.plane.yMin, 2);
        Assert.Equal(0.85f, l.plane.yMax, 2);
        Assert.Equal(0.25f, font.Glyph(' ').advance, 4);
        // An empty stroke string is valid: the glyph has an advance but a quad of no width.
        Assert.Equal(0f, font.Glyph(' ').plane.width);

        var atlas = font.atlas;
        // Turns a 0 to 1 texture coordinate into a pixel by truncation and reads the red channel,
        // where the field is higher inside the stroke than outside.
        int Sample(float u, float v) => atlas.GetPixel32((int)(u * atlas.width), (int)(v * atlas.height)).r;
        var centre = l.uv.center;
        Assert.True(Sample(centre.x, centre.y) > 160, "the stroke's middle is well inside");
        Assert.True(Sample(l.uv.xMin, centre.y) < 20, "the quad's edge is well outside");
        Assert.Equal(0.8f, font.ascent, 4);
        // Ascent and descent together make the line height: (80 + 20) / 100 = 1.
        Assert.Equal(1f, font.lineHeight, 4);
    }

    /// <summary>
    /// Covers, in order, no glyphs, zero weight, a two-character key, an advance given as a string,
    /// two malformed outlines, an unknown key and a glyph too wide for its atlas. Assert.Throws
    /// wants exactly FormatException, so a derived or leaked parser exception fails the test.
    /// </summary>
    [Theory]
    [InlineData("""{ "glyphs": {} }""")]
    [InlineData("""{ "weight": 0, "glyphs": { "a": [50, "0,0"] } }""")]
    [InlineData("""{ "glyphs": { "ab": [50, "0,0"] } }""")]
    [InlineData("""{ "glyphs": { "a": ["50", "0,0"] } }""")]
    [InlineData("""{ "glyphs": { "a": [50, "0,0 x"] } }""")]
    [InlineData("""{ "glyphs": { "a": [50, "a0,0,5,5,0"] } }""")]
    [InlineData("""{ "glyphs": { "a": [50, "0,0"] }, "colour": 1 }""")]
    [InlineData("""{ "atlasWidth": 16, "glyphs": { "a": [50, "0,0 90,0"] } }""")]
    public void A_bad_font_recipe_is_a_format_error(string json) => Assert.Throws<FormatException>(() => FontRecipe.RenderPng(json));

    [Theory]
    [InlineData(null, "no 'corvane-font' metrics")]
    [InlineData("not json", "cannot be read")]
    [InlineData("""{ "ascent": 0.9, "lineHeight": 1.2 }""", "cannot be read")]
    [InlineData("""{ "ascent": 0.9, "lineHeight": 1.2, "glyphs": [ { "char": "ab", "advance": 0.5, "plane": [0, 0, 1, 1], "atlas": [0, 0, 1, 1] } ] }""", "one character")]
    [InlineData("""{ "ascent": 0.9, "lineHeight": 1.2, "glyphs": [ { "char": "a", "advance": 0.5, "plane": [0, 0, 1, 1], "atlas": [0, 0, 3, 1] } ] }""", "outside the 2x2 atlas")]
    [InlineData("""{ "ascent": 0.9, "lineHeight": 1.2, "glyphs": [ { "char": "a", "advance": 0.5, "plane": [0, 0, 1], "atlas": [0, 0, 1, 1] } ] }""", "four numbers")]
    public void A_png_without_sound_metrics_is_not_a_font(string? metrics, string message)
    {
        var text = metrics is null ? null : new Dictionary<string, string> { [UIFont.MetricsKeyword] = metrics };
        // The image itself is valid, 2 x 2 pixels of 4 bytes each, so the refusal can come only
        // from the metrics text. Null metrics leave the text out altogether.
        var png = PngEncoder.Encode(2, 2, new byte[16], text);

        var e = Assert.Throws<AssetLoadException>(() => UIFont.FromPng("broken", png));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_resources_folder_makes_the_font_the_default_font_resource()
    {
        var root = Directory.CreateTempSubdirectory("corvane-font-").FullName;
        try
        {
            var resources = Path.Combine(root, "resources");
            Directory.CreateDirectory(Path.Combine(resources, "Fonts"));
            File.Copy(Path.Combine(Repository.Root, "content", "resources", "Fonts", "CorvaneSans.font.json"), Path.Combine(resources, "Fonts", "CorvaneSans.font.json"));
            var set = Corvane.Content.Build.AssetFolderReader.Read(resources, resourcePaths: true);
            var entry = Assert.Single(set.Entries);
            // The entry's name has to equal UIFont.DefaultResource, so moving or renaming the
            // recipe file breaks this check.
            Assert.Equal((UIFont.DefaultResource, AssetKinds.Font), (entry.Name, entry.Kind));
            Assert.NotNull(UIFont.FromPng(entry.Name, set.Payloads[entry.Entry]));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
