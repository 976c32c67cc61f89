/*
 * Checks render textures by clearing or drawing into them and reading the pixels back through
 * Readback. Each test binds its target through RenderTexture.active, which is shared state, and
 * sets it to null before it asserts.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class RenderTextureTests(GLDisplay gl)
{
    [SkippableFact]
    public void Cleared_colour_reads_back_and_leaves_other_targets_alone() => gl.Run(_ =>
    {
        var a = new RenderTexture(8, 4);
        var b = new RenderTexture(8, 4);
        RenderTexture.active = b;
        Graphics.Clear(true, true, new Color(0f, 1f, 0f, 1f));
        RenderTexture.active = a;
        Graphics.Clear(true, true, new Color(1f, 0f, 0f, 0.5f));
        RenderTexture.active = null;

        var pixels = Readback.Read(a).GetPixels32();
        Assert.Equal(32, pixels.Length);
        // An alpha of 0.5 is 127.5 out of 255, so the stored byte may be 127 or 128; the tolerance
        // takes both.
        Assert.All(pixels, p => Readback.Near(new Color32(255, 0, 0, 128), p));
        Readback.Near(new Color32(0, 255, 0, 255), Readback.Read(b).GetPixel32(3, 2));
        Assert.Null(RenderTexture.active);
    });

    [SkippableFact]
    public void A_rectangle_reads_back_into_place_within_the_texture() => gl.Run(_ =>
    {
        var rt = new RenderTexture(16, 16);
        RenderTexture.active = rt;
        Graphics.Clear(true, true, Color.black);
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, 16f, 0f, 16f);
        new Material(Shader.Find("Unlit/Texture")!).SetPass(0);
        // One unit is one pixel here, so the white square fills pixels 4 to 7 both ways.
        Graphics.DrawTexture(new Rect(4, 4, 4, 4), Readback.White());
        Graphics.PopProjection();

        var copy = new Texture2D(8, 8);
        // Reading from (2, 2) moves the square to pixels 2 to 5 of the copy, so (1, 1) and (6, 6)
        // lie just outside its corners.
        copy.ReadPixels(new Rect(2, 2, 8, 8), 0, 0);
        RenderTexture.active = null;

        Readback.Near(new Color32(0, 0, 0, 255), copy.GetPixel32(1, 1));
        Readback.Near(new Color32(255, 255, 255, 255), copy.GetPixel32(2, 2));
        Readback.Near(new Color32(255, 255, 255, 255), copy.GetPixel32(5, 5));
        Readback.Near(new Color32(0, 0, 0, 255), copy.GetPixel32(6, 6));
    });

    [SkippableFact]
    public void Resizing_makes_a_fresh_target_of_the_new_size() => gl.Run(_ =>
    {
        var rt = new RenderTexture(8, 8);
        RenderTexture.active = rt;
        Graphics.Clear(true, true, Color.white);
        RenderTexture.active = null;

        rt.width = 12;
        Assert.False(rt.IsCreated());
        // Reading binds the target again at its new size; the far corner must be blank, not the
        // white cleared before.
        var pixels = Readback.Read(rt);

        Assert.Equal((12, 8), (pixels.width, pixels.height));
        Assert.Equal(new Color32(0, 0, 0, 0), pixels.GetPixel32(11, 7));
        rt.Release();
        Assert.False(rt.IsCreated());
    });
}
