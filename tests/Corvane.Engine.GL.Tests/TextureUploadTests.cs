/*
 * Checks that texture pixels reach the GPU the right way up, again after a change, and with the
 * chosen filter and wrap mode. Each test draws the texture into a small render target and reads
 * that back, so the expected values follow from which u each target pixel samples.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class TextureUploadTests(GLDisplay gl)
{
    [SkippableFact]
    public void A_decoded_texture_reaches_the_GPU_upright_even_when_not_readable() => gl.Run(_ =>
    {
        // After loading, the picture is as large as the target, so with point filtering each texel
        // lands on one pixel and the colours can be compared exactly.
        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        // The upper two rows are red. Row 0 of the read-back is the bottom one, so blue at (0, 0)
        // and red at (3, 3) mean upright.
        var png = PngFile.Make(4, 4, (_, y) => y < 2 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255));
        Assert.True(texture.LoadImage(png, markNonReadable: true));
        var target = new RenderTexture(4, 4);

        Graphics.Blit(texture, target);

        var pixels = Readback.Read(target);
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel32(3, 3));
        Assert.False(texture.isReadable);
    });

    [SkippableFact]
    public void Changed_pixels_reach_the_GPU_on_apply() => gl.Run(_ =>
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.Apply();
        var target = new RenderTexture(2, 2);
        // This draw puts the red texel on the GPU, so the second one tests replacing an upload and
        // not just making the first.
        Graphics.Blit(texture, target);
        texture.SetPixel(0, 0, new Color32(0, 255, 0, 255));
        texture.Apply();

        Graphics.Blit(texture, target);

        Assert.Equal(new Color32(0, 255, 0, 255), Readback.Read(target).GetPixel32(1, 1));
    });

    /// <summary>
    /// Three eighths of the way to blue leaves 255 x 5/8 = 159 of red and 255 x 3/8 = 96 of blue.
    /// Point filtering takes the texel that holds u = 0.4375, the red one.
    /// </summary>
    [SkippableTheory]
    [InlineData(FilterMode.Point, 255, 0)]
    [InlineData(FilterMode.Bilinear, 159, 96)]
    public void Filtering_decides_how_texels_blend_when_stretched(FilterMode mode, byte red, byte blue) => gl.Run(_ =>
    {
        var texture = new Texture2D(2, 1) { filterMode = mode };
        texture.SetPixels32([new(255, 0, 0, 255), new(0, 0, 255, 255)]);
        texture.Apply();
        var target = new RenderTexture(8, 1);

        Graphics.Blit(texture, target);

        // Pixel 3 of 8 samples u = 0.4375: three eighths of the way from the red texel's centre to the blue one's.
        Readback.Near(new Color32(red, 0, blue, 255), Readback.Read(target).GetPixel32(3, 0), 3);
    });

    [SkippableTheory]
    [InlineData(TextureWrapMode.Repeat, 255, 0)]
    [InlineData(TextureWrapMode.Clamp, 0, 255)]
    public void Wrapping_decides_what_lies_beyond_the_texture(TextureWrapMode mode, byte red, byte blue) => gl.Run(_ =>
    {
        var texture = new Texture2D(2, 1) { filterMode = FilterMode.Point, wrapMode = mode };
        texture.SetPixels32([new(255, 0, 0, 255), new(0, 0, 255, 255)]);
        texture.Apply();
        var target = new RenderTexture(8, 1);
        RenderTexture.active = target;
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, 8f, 0f, 1f);
        // The source rectangle is two textures wide over 8 pixels, so u grows by 0.25 a pixel and
        // passes 1 from pixel 4 on.
        Graphics.DrawTexture(new Rect(0, 0, 8, 1), texture, new Rect(0f, 0f, 2f, 1f), new Material(Shader.Find("Unlit/Texture")!), new Color32(255, 255, 255, 255));
        Graphics.PopProjection();
        RenderTexture.active = null;

        // Pixel 5 samples u = 1.375: the first texel again when repeating, the last one when clamped.
        Assert.Equal(new Color32(red, 0, blue, 255), Readback.Read(target).GetPixel32(5, 0));
    });
}
