/*
 * Renders small recipes and decodes the bytes with Raylib, comparing size, colours and sample
 * counts with values worked out from the recipe. Decoded images and waves hold native memory, so
 * each is unloaded in a finally block even when an assertion fails.
 */
using Corvane.Content.Art;
using Raylib_cs;

namespace Corvane.Content.Tests.Art;

/// <summary>Drawn and synthesised content decodes with the same image and wave decoders the engine uses.</summary>
public sealed class GeneratedArtTests
{
    [Fact]
    public unsafe void A_drawn_gradient_circle_decodes_to_its_size_and_colours()
    {
        var png = ImageRecipe.RenderPng("""{ "width": 40, "height": 20, "shape": "circle", "from": "#ff000080", "to": "#0000ff", "background": "#00ff0000" }""");
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((40, 20), (image.Width, image.Height));
            Assert.Equal(new Color(0, 255, 0, 0), Raylib.GetImageColor(image, 0, 0));
            // The gradient runs downwards, so the first row has the "from" colour, with alpha 0x80
            // = 128, and the last row, 19, the "to" colour, opaque because its code gives no
            // alpha.
            var top = Raylib.GetImageColor(image, 20, 0);
            var bottom = Raylib.GetImageColor(image, 20, 19);
            Assert.Equal((255, 0, 128), (top.R, top.B, top.A));
            Assert.Equal((0, 255, 255), (bottom.R, bottom.B, bottom.A));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_synthesised_tone_decodes_to_its_rate_and_length()
    {
        var wav = ToneRecipe.RenderWav("""{ "sampleRate": 16000, "notes": [ { "frequency": 440, "seconds": 0.5 }, { "frequency": 0, "seconds": 0.25 } ] }""");
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            // A note of frequency 0 is a rest that still takes time: 16000 x (0.5 + 0.25) = 12000
            // samples.
            Assert.Equal((16000u, 12000u, 1u, 16u), (wave.SampleRate, wave.SampleCount, wave.Channels, wave.SampleSize));
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Covers a width that is too large, an unknown shape, a colour given by name and an unknown
    /// key.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 5000 }""")]
    [InlineData("""{ "shape": "triangle" }""")]
    [InlineData("""{ "from": "red" }""")]
    [InlineData("""{ "colour": "#fff" }""")]
    public void A_bad_image_recipe_is_a_format_error(string json) => Assert.Throws<FormatException>(() => ImageRecipe.RenderPng(json));
}
