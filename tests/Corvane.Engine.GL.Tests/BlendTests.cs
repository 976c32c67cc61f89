using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class BlendTests(GLDisplay gl)
{
    // Source (1, 0, 0, 0.25) drawn over a target cleared to (0, 0, 1, 0.5); expected bytes worked out by hand
    // from result = source × srcFactor + destination × dstFactor, the same factors for colour and alpha.
    public static TheoryData<int, int, byte, byte, byte, byte> Pairs => new()
    {
        { 5, 1, 64, 0, 255, 144 },   // painting a Scribble mask: alpha rises
        { 5, 10, 64, 0, 191, 112 },  // painting a line: ordinary alpha blending
        { 5, 5, 64, 0, 64, 48 },     // the None mode
        { 0, 10, 0, 0, 191, 96 },    // erasing: the target fades by the source's alpha
        { 1, 0, 255, 0, 0, 64 },     // copying: the source replaces the target
    };

    [SkippableTheory]
    [MemberData(nameof(Pairs))]
    public void A_quad_blends_with_the_material_factors(int src, int dst, byte r, byte g, byte b, byte a) => gl.Run(_ =>
    {
        var rt = new RenderTexture(4, 4);
        RenderTexture.active = rt;
        Graphics.Clear(true, true, new Color(0f, 0f, 1f, 0.5f));
        var pen = new Material(Shader.Find("Sprites/Default")!) { color = new Color(1f, 0f, 0f, 0.25f) };
        pen.SetFloat(Material.BlendSrcProperty, src);
        pen.SetFloat(Material.BlendDstProperty, dst);
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, 4f, 4f, 0f);
        Graphics.DrawTexture(new Rect(0, 0, 4, 4), Readback.White(), pen);
        Graphics.PopProjection();
        RenderTexture.active = null;

        Readback.Near(new Color32(r, g, b, a), Readback.Read(rt).GetPixel32(1, 2));
    });
}
