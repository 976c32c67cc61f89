using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class TextureUploadTests(GLDisplay gl)
{
    [SkippableFact]
    public void A_decoded_texture_reaches_the_GPU_upright_even_when_not_readable() => gl.Run(_ =>
    {
        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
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
        Graphics.Blit(texture, target);
        texture.SetPixel(0, 0, new Color32(0, 255, 0, 255));
        texture.Apply();

        Graphics.Blit(texture, target);

        Assert.Equal(new Color32(0, 255, 0, 255), Readback.Read(target).GetPixel32(1, 1));
    });
}
