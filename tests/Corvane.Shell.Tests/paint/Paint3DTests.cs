/*
 * Exercises Paint3D, the painter that needs a mesh collider: which blend values its pen gets, how
 * textures reach one or two canvas materials, and what stops initialisation. Make builds a ready
 * painter, a test changes one condition, and then either Init is called directly or Host.Step runs
 * the automatic start-up. Messages gathered in _log show which precondition failed.
 */
using System.Reflection;
using Corvane.Engine;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Paint;

public sealed class Paint3DTests : HostedTest
{
    private readonly List<string> _log = [];

    public Paint3DTests() => Host.Engine.Log.MessageReceived += e => _log.Add(e.Message);

    /// <summary>
    /// Adds the collider before the painter, so start-up can find one on the same object. With
    /// source false the picture stays unset while both materials are present, which isolates the
    /// missing-picture case.
    /// </summary>
    private static Paint3D Make(Paint3D.PaintType type, bool source = true)
    {
        var o = new SceneObject("ball");
        o.AddComponent<MeshCollider>();
        var painter = o.AddComponent<Paint3D>();
        painter.paintType = type;
        painter.penMat = new Material(PaintShaders.Pen);
        painter.canvasMat = new Material(PaintShaders.Scribble);
        if (source)
        {
            painter.sourceTex = new Texture2D(4, 4);
        }
        return painter;
    }

    /// <summary>
    /// Columns are mode, erase switch, and the pen's source and destination blend values. Erasing
    /// gives 0 and 10 for both modes listed with it, whatever pair the mode has otherwise.
    /// </summary>
    public static TheoryData<Paint3D.PaintType, bool, float, float> BlendTable => new()
    {
        { Paint3D.PaintType.Scribble, false, 5, 1 },
        { Paint3D.PaintType.DrawLine, false, 5, 10 },
        { Paint3D.PaintType.DrawColorfulLine, false, 5, 10 },
        { Paint3D.PaintType.None, false, 5, 5 },
        { Paint3D.PaintType.Scribble, true, 0, 10 },
        { Paint3D.PaintType.DrawLine, true, 0, 10 },
    };

    [Theory]
    [MemberData(nameof(BlendTable))]
    public void The_pen_blends_as_the_mode_and_the_erase_switch_say(Paint3D.PaintType type, bool erase, float src, float dst)
    {
        var atInit = Make(type);
        atInit.isErase = erase;
        atInit.Init();
        Assert.Equal((src, dst), (atInit.penMat!.GetFloat(Material.BlendSrcProperty), atInit.penMat.GetFloat(Material.BlendDstProperty)));

        // Starts from the opposite switch and flips it after Init, so the setter must reach the
        // same pair that Init picks directly. A Scribble painter, for example, has to go from 0
        // and 10 back to 5 and 1.
        var switched = Make(type);
        switched.isErase = !erase;
        switched.Init();
        switched.isErase = erase;
        Assert.Equal((src, dst), (switched.penMat!.GetFloat(Material.BlendSrcProperty), switched.penMat.GetFloat(Material.BlendDstProperty)));
        // The mesh painter leaves "_FactorA" alone.
        Assert.Equal(1f, switched.penMat.GetFloat("_FactorA"));
        // In every one-material mode the canvas material gets the source picture and the canvas.
        Assert.Same(switched.renderTexture, switched.canvasMat!.GetTexture("_RenderTex"));
        Assert.Same(switched.sourceTex, switched.canvasMat.GetTexture("_SourceTex"));
    }

    [Fact]
    public void A_second_canvas_material_chooses_the_two_material_form_in_any_mode()
    {
        // The mode stays DrawLine: the presence of canvasMat2 picks the two-material form, while
        // the pen keeps DrawLine's 5 and 10.
        var painter = Make(Paint3D.PaintType.DrawLine);
        painter.canvasMat2 = new Material(PaintShaders.Scribble);
        painter.Init();

        Assert.Same(painter.renderTexture, painter.canvasMat!.mainTexture);
        Assert.Same(painter.renderTexture2, painter.canvasMat2.GetTexture("_RenderTex"));
        Assert.Same(painter.sourceTex, painter.canvasMat2.GetTexture("_SourceTex"));
        Assert.Equal((1f, 0f), (painter.canvasMat2.GetFloat(Material.BlendSrcProperty), painter.canvasMat2.GetFloat(Material.BlendDstProperty)));
        Assert.Equal((5f, 10f), (painter.penMat!.GetFloat(Material.BlendSrcProperty), painter.penMat.GetFloat(Material.BlendDstProperty)));
    }

    [Fact]
    public void Without_a_source_picture_or_materials_Init_logs_and_leaves_the_painter_uninitialised()
    {
        var noSource = Make(Paint3D.PaintType.Scribble, source: false);
        noSource.Init();
        var noPen = Make(Paint3D.PaintType.Scribble);
        noPen.penMat = null;
        noPen.Init();

        Assert.False(noSource.isInited);
        Assert.False(noPen.isInited);
        // One message per failed Init, in call order: the first painter lacks just the picture,
        // the second just the pen.
        Assert.Equal([Paint3D.SourceMissingMessage, Painter.MaterialsMissingMessage], _log);
    }

    [Fact]
    public void Before_its_first_frame_it_takes_its_own_collider_or_logs_that_there_is_none()
    {
        var own = Make(Paint3D.PaintType.DrawLine);
        own.isAutoInit = true;
        var other = new SceneObject("other").AddComponent<MeshCollider>();
        var assigned = Make(Paint3D.PaintType.DrawLine);
        // Reflection puts another object's collider in the private field, and start-up must keep
        // it instead of swapping in the painter's own. Renaming m_Collider makes GetField return
        // null and breaks this test.
        typeof(Paint3D).GetField("m_Collider", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(assigned, other);
        // Has materials and a picture, so the absent collider is what keeps it uninitialised.
        var none = new SceneObject("bare").AddComponent<Paint3D>();
        none.isAutoInit = true;
        none.penMat = new Material(PaintShaders.Pen);
        none.canvasMat = new Material(PaintShaders.Scribble);
        none.sourceTex = new Texture2D(2, 2);

        Host.Step();

        Assert.True(own.isInited);
        Assert.Same(other, typeof(Paint3D).GetField("m_Collider", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(assigned));
        Assert.False(none.isInited);
        Assert.Equal([Paint3D.ColliderMissingMessage], _log);
    }
}
