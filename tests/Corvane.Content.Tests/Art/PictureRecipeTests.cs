using Corvane.Content.Art;
using Raylib_cs;

namespace Corvane.Content.Tests.Art;

public sealed class PictureRecipeTests
{
    private const string Picture = """
        { "width": 20, "height": 10, "background": "#000000",
          "layers": [
            { "shape": "rect", "x": 0, "y": 5, "width": 20, "height": 5, "from": "#00ff00", "to": "#00ff00" },
            { "shape": "circle", "x": 15, "y": -5, "width": 10, "height": 10, "from": "#ff0000", "to": "#ff0000" },
            { "shape": "rect", "x": 0, "y": 0, "width": 10, "height": 10, "from": "#0000ff80", "to": "#0000ff80" }
          ] }
        """;

    [Theory]
    [InlineData(12, 1, 0, 0, 0, 255)]       // background only
    [InlineData(12, 8, 0, 255, 0, 255)]     // the lower band
    [InlineData(19, 0, 255, 0, 0, 255)]     // the circle, cut by the top and right edges
    [InlineData(14, 0, 0, 0, 0, 255)]       // outside the circle's round edge, inside its box
    [InlineData(2, 8, 0, 127, 128, 255)]    // half-transparent blue over the band
    [InlineData(2, 1, 0, 0, 128, 255)]      // half-transparent blue over the background
    public unsafe void Layers_are_painted_in_order_clipped_to_the_picture_and_blended(int x, int y, int r, int g, int b, int a)
    {
        var image = Raylib.LoadImageFromMemory(".png", PictureRecipe.RenderPng(Picture));
        try
        {
            Assert.Equal((20, 10), (image.Width, image.Height));
            var c = Raylib.GetImageColor(image, x, y);
            Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(0, 5, 255)]     // the rim of the ring, at its left edge
    [InlineData(1, 5, 255)]     // still within the line's 2 pixels
    [InlineData(2, 5, 0)]       // inside the ring: left unpainted
    [InlineData(5, 5, 0)]       // the middle
    [InlineData(5, 9, 255)]     // the rim at the bottom
    [InlineData(0, 0, 0)]       // the box's corner, outside the circle
    public void A_line_layer_paints_only_the_rim_of_its_shape(int x, int y, int alpha)
    {
        const string ring = """{ "width": 10, "height": 10, "layers": [ { "shape": "circle", "x": 0, "y": 0, "width": 10, "height": 10, "line": 2, "from": "#202020", "to": "#202020" } ] }""";
        Assert.Equal(alpha, AlphaAt(ring, x, y));
    }

    [Fact]
    public void An_erasing_layer_clears_what_its_shape_covers()
    {
        const string json = """
            { "width": 10, "height": 10, "background": "#ff0000",
              "layers": [ { "shape": "rect", "x": 0, "y": 0, "width": 5, "height": 10, "erase": true } ] }
            """;
        Assert.Equal((0, 255), (AlphaAt(json, 4, 5), AlphaAt(json, 5, 5)));
    }

    [Theory]
    [InlineData(10, 3, true)]       // the top point
    [InlineData(10, 11, true)]      // the middle
    [InlineData(2, 8, true)]        // the left point
    [InlineData(10, 18, false)]     // between the two lower points
    [InlineData(4, 2, false)]       // beside the top point
    public void A_star_has_five_points_one_up(int x, int y, bool inside)
    {
        const string star = """{ "width": 20, "height": 20, "layers": [ { "shape": "star", "x": 0, "y": 0, "width": 20, "height": 20, "from": "#ffd43b", "to": "#ffd43b" } ] }""";
        Assert.Equal(inside ? 255 : 0, AlphaAt(star, x, y));
    }

    [Theory]
    [InlineData("""{ "layers": [ { "line": -1 } ] }""")]
    [InlineData("""{ "width": 0 }""")]
    [InlineData("""{ "layers": [ { "shape": "triangle" } ] }""")]
    [InlineData("""{ "layers": [ { "width": 0 } ] }""")]
    [InlineData("""{ "layers": [ { "from": "red" } ] }""")]
    [InlineData("""{ "colour": "#ffffff" }""")]
    public void A_recipe_that_is_not_valid_is_refused(string json) =>
        Assert.Throws<FormatException>(() => PictureRecipe.RenderPng(json));

    private static unsafe int AlphaAt(string json, int x, int y)
    {
        var image = Raylib.LoadImageFromMemory(".png", PictureRecipe.RenderPng(json));
        try
        {
            return Raylib.GetImageColor(image, x, y).A;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
