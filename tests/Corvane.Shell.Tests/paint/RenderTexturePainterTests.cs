/*
 * Tests RenderTexturePainter, which needs no prepared materials: Init builds the canvas texture, a
 * quad with mesh filter and renderer, and the pen and canvas materials for the chosen mode. Fields
 * set before Init are taken up by it, while later writes go through the setters to the live
 * objects. Dispose takes those objects away again, after which Init can run anew, and destroying
 * the component disposes too unless isAutoDestroy is off.
 */
using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Paint;

public sealed class RenderTexturePainterTests : HostedTest
{
    /// <summary>
    /// Leaves Init to the caller, because the mode and further fields must be in place before the
    /// materials are built.
    /// </summary>
    private static RenderTexturePainter Make(RenderTexturePainter.PaintType type, bool erase = false)
    {
        var painter = new SceneObject("rt painter").AddComponent<RenderTexturePainter>();
        painter.paintType = type;
        painter.isErase = erase;
        return painter;
    }

    /// <summary>
    /// Works for pen and canvas alike, since the painter's two shaders share these four properties.
    /// </summary>
    private static (float Src, float Dst, float Alpha, float Cutoff) Blend(Material m) =>
        (m.GetFloat(Material.BlendSrcProperty), m.GetFloat(Material.BlendDstProperty), m.GetFloat("_Alpha"), m.GetFloat("_Cutoff"));

    [Fact]
    public void Init_takes_the_size_of_the_source_picture_for_the_canvas_and_its_quad()
    {
        var painter = Make(RenderTexturePainter.PaintType.Scribble);
        painter.sourceTexture = new Texture2D(1024, 768);
        painter.Init();

        Assert.Equal((1024, 768), (painter.renderTexture!.width, painter.renderTexture.height));
        Assert.Equal(FilterMode.Trilinear, painter.renderTexture.filterMode);
        var mesh = painter.SceneObject.GetComponent<MeshFilter>()!.mesh!;
        // The quad is the picture's size at 100 pixels per unit: 1024 / 100 = 10.24 and 768 / 100
        // = 7.68.
        Assert.Equal(new Vector3(10.24f, 7.68f, 0f), mesh.bounds.size);
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.triangles);
        Assert.Same(painter.canvasMat, painter.SceneObject.GetComponent<MeshRenderer>()!.material);
    }

    /// <summary>
    /// The canvas starts transparent for Scribble and None but opaque for the line modes and for
    /// erasing, where there must be something to rub out. The line modes also take the pen colour's
    /// alpha and a cut-off of 0; the other rows keep alpha 1 and cut-off 0.01.
    /// </summary>
    public static TheoryData<RenderTexturePainter.PaintType, bool, float, float, float, float, float> Materials => new()
    {
        // mode, erase, canvas colour alpha after Init, pen src, dst, alpha, cut-off
        { RenderTexturePainter.PaintType.Scribble, false, 0f, 5, 1, 1, 0.01f },
        { RenderTexturePainter.PaintType.DrawLine, false, 1f, 5, 10, 0.5f, 0f },
        { RenderTexturePainter.PaintType.DrawColorfulLine, false, 1f, 5, 10, 0.5f, 0f },
        { RenderTexturePainter.PaintType.None, false, 0f, 5, 10, 1, 0.01f },
        { RenderTexturePainter.PaintType.Scribble, true, 1f, 0, 10, 1, 0.01f },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void Init_builds_the_pen_and_canvas_materials_of_the_mode(RenderTexturePainter.PaintType type, bool erase, float canvasAlpha, float src, float dst, float alpha, float cutoff)
    {
        var painter = Make(type, erase);
        // An alpha of 0.5 tells the modes that copy the pen's alpha into _Alpha from those that
        // leave it at 1.
        painter.penColor = new Color(1f, 0f, 0f, 0.5f);
        painter.Init();

        Assert.Equal(canvasAlpha, painter.canvasColor.a);
        Assert.Equal((src, dst, alpha, cutoff), Blend(painter.penMat!));
        Assert.Equal((float)CullMode.Back, painter.penMat!.GetFloat(Material.CullModeProperty));
        Assert.Same(type == RenderTexturePainter.PaintType.Scribble ? PaintShaders.Scribble : PaintShaders.Pen, painter.canvasMat!.shader);
        Assert.Same(PaintShaders.Pen, painter.penMat.shader);
        if (type is RenderTexturePainter.PaintType.DrawLine)
        {
            // The canvas colour is opaque white, and the canvas material got it before the pen changed anything.
            Assert.Equal(Color.white, painter.canvasMat.color);
            Assert.Equal((1f, 10f, 1f, 0f), Blend(painter.canvasMat));
        }
    }

    /// <summary>
    /// Both directions are checked after Init, as the setter has to update a live pen: 0 and 10 for
    /// erasing, then back to Scribble's 5 and 1.
    /// </summary>
    [Fact]
    public void Switching_a_scribble_painter_to_erasing_sets_the_erase_factors()
    {
        var painter = Make(RenderTexturePainter.PaintType.Scribble);
        painter.Init();
        painter.isErase = true;
        Assert.Equal((0f, 10f), (Blend(painter.penMat!).Src, Blend(painter.penMat!).Dst));
        painter.isErase = false;
        Assert.Equal((5f, 1f), (Blend(painter.penMat!).Src, Blend(painter.penMat!).Dst));
    }

    [Fact]
    public void Canvas_size_writes_below_two_are_ignored_and_others_resize_the_made_canvas_only()
    {
        var painter = Make(RenderTexturePainter.PaintType.DrawLine);
        // Keeps the size independent of a source picture, so the canvas starts at the default 512.
        painter.useSourceTexSize = false;
        painter.Init();
        var quad = painter.SceneObject.GetComponent<MeshFilter>()!.mesh!.bounds.size;

        // A width of 1 is below the minimum of 2, so the write is dropped and the old value stays;
        // it is not clamped to 2.
        painter.canvasWidth = 1;
        Assert.Equal(512, painter.canvasWidth);
        painter.canvasWidth = 300;
        Assert.Equal(300, painter.canvasWidth);
        Assert.Equal(300, painter.renderTexture!.width);
        // The quad was built by Init and keeps its size, so a later resize changes the canvas
        // resolution and not the area it covers in the scene.
        Assert.Equal(quad, painter.SceneObject.GetComponent<MeshFilter>()!.mesh!.bounds.size);
    }

    [Fact]
    public void Accessors_reach_the_materials_once_they_exist()
    {
        var painter = Make(RenderTexturePainter.PaintType.Scribble);
        var mask = new Texture2D(2, 2);
        // Set while no material exists, so the painter has to remember the mask and hand it over
        // during Init. The writes after Init below must reach the material or renderer at once.
        painter.maskTexture = mask;
        painter.canvasColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        painter.Init();
        Assert.Same(mask, painter.canvasMat!.GetTexture("_MaskTex"));

        painter.canvasAlpha = 0.25f;
        Assert.Equal(0.25f, painter.canvasMat.GetFloat("_Alpha"));
        painter.sortingOrder = 7;
        Assert.Equal(7, painter.SceneObject.GetComponent<MeshRenderer>()!.sortingOrder);
        var source = new Texture2D(2, 2);
        painter.sourceTexture = source;
        Assert.Same(source, painter.canvasMat.GetTexture("_SourceTex"));
    }

    [Fact]
    public void Drawing_and_tapping_before_Init_do_nothing_and_Dispose_lets_Init_run_again()
    {
        var painter = Make(RenderTexturePainter.PaintType.DrawLine);
        painter.Drawing(Vector3.zero);
        painter.ClickDraw(Vector3.zero);
        painter.ShowScribbleComplete();

        painter.Init();
        var first = painter.renderTexture;
        // The MeshFilter is looked up straight afterwards with no frame between, so Dispose must
        // remove the components immediately. A deferred removal would also leave the old ones in
        // place when Init adds its own.
        painter.Dispose();
        Assert.Null(painter.SceneObject.GetComponent<MeshFilter>());
        painter.Init();
        // A different texture proves that Dispose cleared the initialised state, as otherwise the
        // second Init could have kept the first canvas.
        Assert.NotSame(first, painter.renderTexture);
        Assert.NotNull(painter.SceneObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Destroying_the_component_disposes_what_it_made_when_asked_to()
    {
        var painter = Make(RenderTexturePainter.PaintType.DrawLine);
        painter.Init();
        // Destroys the component alone, with isAutoDestroy left at its default. The managed object
        // can still be read, which is how its cleared texture and state are checked.
        SceneObject.DestroyImmediate(painter);
        Assert.Null(painter.renderTexture);
        Assert.False(painter.isInited);

        var kept = Make(RenderTexturePainter.PaintType.DrawLine);
        // With this off, the canvas outlives the component, and releasing it falls to whoever
        // holds it.
        kept.isAutoDestroy = false;
        kept.Init();
        SceneObject.DestroyImmediate(kept);
        Assert.NotNull(kept.renderTexture);
    }
}
