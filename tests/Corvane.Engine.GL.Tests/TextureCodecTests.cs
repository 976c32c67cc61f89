/*
 * Checks the texture's PNG reading and writing, its raw byte layouts and its readable flag, all on
 * the CPU. Files made by PngFile pin down the row order from outside, while the round trip tests
 * the engine's encoder and decoder against each other.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

/// <summary>Decoding and encoding work without a window, as on a headless host.</summary>
public sealed class TextureCodecTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void PNG_encoding_then_decoding_keeps_every_pixel_and_the_size()
    {
        var original = new Texture2D(3, 2);
        // The six pixels differ and the sides are unequal, so a flip or a swap of rows and columns
        // would show. Pixels such as (1, 2, 3, 4) would lose their colour if it were multiplied by
        // alpha on the way.
        original.SetPixels32([new(1, 2, 3, 4), new(250, 128, 0, 255), new(0, 0, 0, 0), new(9, 99, 199, 17), new(255, 255, 255, 255), new(60, 70, 80, 90)]);

        var png = original.EncodeToPNG();
        // The different starting size lets the checks show that LoadImage resizes the texture.
        var decoded = new Texture2D(2, 2);

        Assert.True(decoded.LoadImage(png));
        Assert.Equal((3, 2), (decoded.width, decoded.height));
        Assert.Equal(original.GetPixels32(), decoded.GetPixels32());
    }

    [Fact]
    public void Raw_bytes_start_with_the_bottom_row_of_the_picture()
    {
        // From the top the rows are red, green and blue. Texture rows count from the bottom, so
        // the raw bytes open with two blue pixels and close with two red ones.
        var png = PngFile.Make(2, 3, (_, y) => y == 0 ? Red : y == 2 ? Blue : new Color32(0, 255, 0, 255));
        var texture = new Texture2D(2, 2);
        Assert.True(texture.LoadImage(png));

        var raw = texture.GetRawTextureData();

        Assert.Equal(TextureFormat.RGBA32, texture.format);
        Assert.Equal(2 * 3 * 4, raw.Length);
        Assert.Equal(new byte[] { 0, 0, 255, 255, 0, 0, 255, 255 }, raw[..8]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 }, raw[^8..]);
        Assert.Equal(Blue, texture.GetPixel32(1, 0));
    }

    [Fact]
    public void ARGB32_raw_bytes_put_alpha_first()
    {
        var texture = new Texture2D(1, 1, TextureFormat.ARGB32);
        texture.SetPixel(0, 0, new Color32(10, 20, 30, 40));

        Assert.Equal(new byte[] { 40, 10, 20, 30 }, texture.GetRawTextureData());
    }

    [Fact]
    public void Bytes_that_are_no_picture_leave_the_texture_as_it_was()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(1, 0, Red);

        Assert.False(texture.LoadImage([1, 2, 3, 4, 5, 6, 7, 8, 9]));
        // Only the first four of the eight signature bytes are right here.
        Assert.False(texture.LoadImage(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 1, 2 }));
        Assert.Equal((2, 1), (texture.width, texture.height));
        Assert.Equal(Red, texture.GetPixel32(1, 0));
    }

    [Fact]
    public void A_texture_marked_not_readable_refuses_reads_but_keeps_its_pixels_for_the_upload()
    {
        var texture = new Texture2D(2, 2);
        Assert.True(texture.LoadImage(PngFile.Make(2, 2, (_, _) => Red), markNonReadable: true));

        Assert.False(texture.isReadable);
        Assert.Throws<InvalidOperationException>(() => texture.GetRawTextureData());
        Assert.Throws<InvalidOperationException>(() => texture.EncodeToPNG());
    }
}
