/*
 * Checks that an atlas recipe renders to a PNG and an XML description that agree with each other,
 * and that a faulty recipe is refused with a telling message. The layout test reads the frames
 * from the XML first, then decodes the PNG and looks for each sprite's colour inside its frame.
 */
using System.Xml.Linq;
using Corvane.Content.Art;
using Raylib_cs;

namespace Corvane.Content.Tests.Art;

public sealed class AtlasRecipeTests
{
    // Three flat squares; the third does not fit beside the others under maxWidth and starts a second row.
    private const string Sheet = """
        { "padding": 2, "maxWidth": 40,
          "sprites": {
            "red": { "width": 10, "height": 10, "background": "#ff0000" },
            "tall/green": { "width": 12, "height": 16, "background": "#00ff00" },
            "blue": { "width": 20, "height": 8, "background": "#0000ff" } } }
        """;

    [Fact]
    public unsafe void Sprites_are_laid_in_rows_in_the_order_written_and_described_where_they_were_painted()
    {
        var (png, xml) = AtlasRecipe.Render(Sheet, "sheet.png");

        var root = XDocument.Parse(xml).Root!;
        Assert.Equal(("TextureAtlas", "sheet.png"), (root.Name.LocalName, (string?)root.Attribute("imagePath")));
        var frames = root.Elements().Select(e => $"{e.Attribute("name")!.Value} {e.Attribute("x")!.Value},{e.Attribute("y")!.Value} " +
            $"{e.Attribute("width")!.Value}x{e.Attribute("height")!.Value}").ToArray();
        // With padding 2, "red" starts at 2 and "tall/green" at 2 + 10 + 2 = 14. "blue" would
        // start at 28 and end at 48, past 40, so it drops below the row's tallest sprite: 2 + 16 +
        // 2 = 20.
        Assert.Equal(["red 2,2 10x10", "tall/green 14,2 12x16", "blue 2,20 20x8"], frames);
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // As wide as the widest row, as high as the rows with the padding around them.
            Assert.Equal((28, 30), (image.Width, image.Height));
            Assert.Equal(new Color(255, 0, 0, 255), Raylib.GetImageColor(image, 2, 2));
            // The last pixel of the green frame: 14 + 12 - 1 = 25 across and 2 + 16 - 1 = 17 down.
            // A sprite painted short or shifted up or left would miss it.
            Assert.Equal(new Color(0, 255, 0, 255), Raylib.GetImageColor(image, 25, 17));
            Assert.Equal(new Color(0, 0, 255, 255), Raylib.GetImageColor(image, 21, 27));
            // The padding stays clear, so neighbours do not bleed into each other when drawn filtered.
            Assert.Equal(0, Raylib.GetImageColor(image, 12, 5).A);
            // Below "red", which ends at row 11, but still within the first row of sprites, which
            // is 16 high.
            Assert.Equal(0, Raylib.GetImageColor(image, 5, 13).A);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("""{ "sprites": {} }""", "at least one")]
    [InlineData("""{ "sprites": { "a": { "width": 50 } }, "maxWidth": 40 }""", "wider than the sheet")]
    [InlineData("""{ "sprites": { "a": { "layers": [ { "shape": "hexagon" } ] } } }""", "sprite 'a'")]
    [InlineData("""{ "sprites": { "a": {} }, "gap": 3 }""", "gap")]
    [InlineData("""{ "sprites": { "a": {}, "a": {} } }""", "named twice")]
    [InlineData("""{ "sprites": { "a": 1 } }""", "picture recipe")]
    public void A_recipe_that_is_not_valid_is_refused_saying_why(string json, string why) =>
        Assert.Contains(why, Assert.Throws<FormatException>(() => AtlasRecipe.Render(json, "x.png")).Message);
}
