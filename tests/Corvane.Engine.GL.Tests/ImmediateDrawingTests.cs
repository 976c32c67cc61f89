/*
 * Draws with the immediate-mode Graphics calls into small render textures and reads the pixels
 * back. Each test binds a target, clears it where the result depends on it, draws, and unbinds the
 * target before reading. Projections are pushed and popped in pairs and the active target is set
 * back to null, because the window and its engine are shared with other tests. Pixel rows are
 * counted from the bottom throughout.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class ImmediateDrawingTests(GLDisplay gl)
{
    [SkippableFact]
    public void A_triangle_strip_covers_its_area_with_colours_blended_between_its_vertices() => gl.Run(_ =>
    {
        const int size = 32;
        var rt = new RenderTexture(size, size);
        RenderTexture.active = rt;
        Graphics.Clear(true, true, Color.clear);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        // Factors 1 and 0 let the source replace the target, so the pixels read back are the
        // interpolated vertex colours themselves.
        material.SetFloat(Material.BlendSrcProperty, 1);
        material.SetFloat(Material.BlendDstProperty, 0);
        material.SetFloat(Material.CullModeProperty, (float)CullMode.Back);
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, size, 0f, size);
        // The pass is set before Begin because Begin takes only the primitive mode; the material
        // comes from here.
        material.SetPass(0);
        // Four vertices make two triangles, 0-1-2 and 1-2-3. Taken literally the second one winds
        // the other way, so it survives culling only if the strip's alternating order is honoured.
        Graphics.Begin(PrimitiveMode.TriangleStrip);
        // Clockwise first triangle: the strip's front faces.
        Graphics.Color(Color.red);
        // A colour applies to the vertices that follow it. Both bottom vertices are red and both
        // top ones blue, so the blend depends on y alone.
        Graphics.Vertex(0f, 0f);
        Graphics.Color(Color.blue);
        Graphics.Vertex(0f, size);
        Graphics.Color(Color.red);
        Graphics.Vertex(size, 0f);
        Graphics.Color(Color.blue);
        Graphics.Vertex(size, size);
        Graphics.End();
        Graphics.PopProjection();
        RenderTexture.active = null;

        var pixels = Readback.Read(rt);
        // Both triangles are drawn under back-face culling: the strip keeps one winding throughout.
        Assert.All(pixels.GetPixels32(), p => Assert.Equal(255, p.a));
        // The centre of row 0 is at 0.5 of 32, so blue is about 0.5 / 32 × 255 = 4 and red about
        // 251. The top row mirrors this.
        Readback.Near(new Color32(250, 0, 4, 255), pixels.GetPixel32(2, 0), 6);
        Readback.Near(new Color32(4, 0, 250, 255), pixels.GetPixel32(29, size - 1), 6);
        // This pixel's centre is at 16.5 of 32, slightly past the middle, which gives about 131
        // blue and 124 red; the tolerance of 8 covers that.
        var middle = pixels.GetPixel32(size / 2, size / 2);
        Readback.Near(new Color32(128, 0, 128, 255), middle, 8);
    });

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_face_culling_drops_counterclockwise_triangles_whichever_way_y_grows(bool yDown) => gl.Run(_ =>
    {
        var rt = new RenderTexture(8, 8);
        RenderTexture.active = rt;
        Graphics.Clear(true, true, Color.clear);
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        material.SetFloat(Material.CullModeProperty, (float)CullMode.Back);
        Graphics.PushProjection();
        // Exchanging bottom and top turns the picture over and so reverses the winding seen on the
        // target. The same vertices must still give the same result, so culling has to take the
        // direction of y into account.
        Graphics.LoadPixelProjection(0f, 8f, yDown ? 8f : 0f, yDown ? 0f : 8f);
        material.SetPass(0);
        Graphics.Begin(PrimitiveMode.Triangles);
        Graphics.Color(Color.white);
        // Left half clockwise in these coordinates (kept), right half counterclockwise (culled).
        Graphics.Vertex(0f, 0f);
        Graphics.Vertex(0f, 8f);
        Graphics.Vertex(4f, 0f);
        Graphics.Vertex(4f, 0f);
        Graphics.Vertex(8f, 0f);
        Graphics.Vertex(4f, 8f);
        Graphics.End();
        Graphics.PopProjection();
        RenderTexture.active = null;

        var pixels = Readback.Read(rt).GetPixels32();
        // The left triangle covers half of its 4 by 8 area, about 16 pixels; asking for 12 leaves
        // room for how pixels on the slanted edge are counted. The index modulo 8 is the column.
        Assert.True(pixels.Where((p, i) => i % 8 < 4 && p.a == 255).Count() >= 12);
        Assert.DoesNotContain(pixels.Where((_, i) => i % 8 >= 4), p => p.a != 0);
    });

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_texture_drawn_into_a_rectangle_stays_upright_whichever_way_y_grows(bool yDown) => gl.Run(_ =>
    {
        // Point filtering keeps the two rows pure red and pure blue when they are enlarged.
        var picture = new Texture2D(1, 2) { filterMode = FilterMode.Point };
        picture.SetPixels32([new(255, 0, 0, 255), new(0, 0, 255, 255)]); // bottom red, top blue
        picture.Apply();
        var target = new RenderTexture(2, 4);
        RenderTexture.active = target;
        Graphics.Clear(true, true, Color.clear);
        Graphics.PushProjection();
        // With y growing downwards the upper half begins at y = 0, otherwise at y = 2, which is
        // why the rectangle below depends on the case.
        Graphics.LoadPixelProjection(0f, 2f, yDown ? 4f : 0f, yDown ? 0f : 4f);
        // The upper half of the target: rows 2 and 3 counted from the bottom.
        Graphics.DrawTexture(new Rect(0, yDown ? 0 : 2, 2, 2), picture);
        Graphics.PopProjection();
        RenderTexture.active = null;

        var pixels = Readback.Read(target);
        // Row 1 lies just below the rectangle and must still be clear; rows 2 and 3 then show red
        // under blue, as in the picture.
        Assert.Equal(new Color32(0, 0, 0, 0), pixels.GetPixel32(0, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel32(0, 2));
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(1, 3));
    });

    [SkippableFact]
    public void Blit_scales_the_source_over_the_whole_destination_and_keeps_the_bound_target() => gl.Run(_ =>
    {
        var source = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        source.SetPixels32([new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 128)]);
        source.Apply();
        var destination = new RenderTexture(8, 8);
        var other = new RenderTexture(2, 2);
        // A target other than the destination is bound first, so the check after the blit can tell
        // whether the binding was put back.
        RenderTexture.active = other;

        Graphics.Blit(source, destination);

        Assert.Same(other, RenderTexture.active);
        RenderTexture.active = null;
        var pixels = Readback.Read(destination);
        // Each source pixel fills a 4 by 4 block of the 8 by 8 destination; one pixel inside each
        // block is read.
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel32(1, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), pixels.GetPixel32(6, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(1, 6));
        // The half-transparent white arrives with its colour and alpha intact, so the blit copies
        // and does not blend.
        Assert.Equal(new Color32(255, 255, 255, 128), pixels.GetPixel32(6, 6));
    });
}
