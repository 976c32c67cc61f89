/*
 * Pins down the flat Painter: the pen blend for each mode and erase state, which textures the
 * canvas materials receive, who owns the render texture, and what happens when a material is
 * missing. Make supplies a pen and a canvas material but no source picture, and Init turns those
 * fields into working state. Materials are inspected through their shader properties, failures
 * through the messages in _log. Two tests leave the public route: one reads a private field,
 * another fills fields from a JSON template.
 */
using System.Reflection;
using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Paint;

public sealed class PainterTests : HostedTest
{
    private readonly List<string> _log = [];

    public PainterTests() => Host.Engine.Log.MessageReceived += e => _log.Add(e.Message);

    private Painter Make(Painter.PaintType type)
    {
        var painter = new SceneObject("painter").AddComponent<Painter>();
        painter.paintType = type;
        painter.penMat = new Material(PaintShaders.Pen);
        painter.canvasMat = new Material(PaintShaders.Scribble);
        return painter;
    }

    /// <summary>
    /// Gathers the four pen properties that a mode or the erase switch may touch, so one comparison
    /// also catches a change to a property that should have stayed put.
    /// </summary>
    private static (float Src, float Dst, float FactorA, float Cutoff) Pen(Painter p) =>
        (p.penMat!.GetFloat(Material.BlendSrcProperty), p.penMat.GetFloat(Material.BlendDstProperty), p.penMat.GetFloat("_FactorA"), p.penMat.GetFloat("_Cutoff"));

    /// <summary>
    /// Erasing in DrawLine is the one row that sets _FactorA to 0; the other erasing rows leave it
    /// at 1.
    /// </summary>
    public static TheoryData<Painter.PaintType, bool, float, float, float> BlendTable => new()
    {
        // mode, erasing, _BlendSrc, _BlendDst, _FactorA (the shader's default 1 where the mode leaves it)
        { Painter.PaintType.Scribble, false, 5, 1, 1 },
        { Painter.PaintType.DrawLine, false, 5, 10, 1 },
        { Painter.PaintType.DrawColorfulLine, false, 5, 10, 1 },
        { Painter.PaintType.None, false, 5, 5, 1 },
        { Painter.PaintType.Scribble, true, 0, 10, 1 },
        { Painter.PaintType.DrawLine, true, 0, 10, 0 },
        { Painter.PaintType.None, true, 0, 10, 1 },
    };

    [Theory]
    [MemberData(nameof(BlendTable))]
    public void The_pen_blends_as_the_mode_and_the_erase_switch_say(Painter.PaintType type, bool erase, float src, float dst, float factorA)
    {
        var atInit = Make(type);
        atInit.isErase = erase;
        // Before Init the pen still has the shader's own 5 and 10, so the values checked
        // afterwards come from Init. The DrawLine rows that are not erasing expect this same pair.
        Assert.Equal((5f, 10f), (Pen(atInit).Src, Pen(atInit).Dst));
        atInit.Init();
        Assert.Equal((src, dst, factorA, 0f), Pen(atInit));

        // Goes through the setter from the opposite state. For DrawLine without erasing, the
        // painter begins with _FactorA at 0, so switching back must restore it to 1 and not just
        // reset the blend pair.
        var switched = Make(type);
        switched.isErase = !erase;
        switched.Init();
        switched.isErase = erase;
        Assert.Equal((src, dst, factorA, 0f), Pen(switched));
    }

    [Fact]
    public void Writing_the_erase_mode_it_already_has_changes_no_material_property()
    {
        var painter = Make(Painter.PaintType.DrawLine);
        painter.Init();
        // These two values are ones that no mode sets, so they survive only if the setter returns
        // early when the erase state is unchanged. Without that, a script's own pen settings would
        // be overwritten.
        painter.penMat!.SetFloat("_Cutoff", 0.5f);
        painter.penMat.SetFloat(Material.BlendDstProperty, 7f);

        painter.isErase = false;

        Assert.Equal(0.5f, painter.penMat.GetFloat("_Cutoff"));
        Assert.Equal(7f, painter.penMat.GetFloat(Material.BlendDstProperty));
    }

    /// <summary>
    /// Scribble gives its canvas material both the source picture and the canvas, while DrawLine
    /// shows the canvas as main texture. ScribbleOverlay does both: canvasMat shows renderTexture,
    /// and canvasMat2 combines the source with a separate renderTexture2. Its pen blends as in
    /// DrawLine, and canvasMat2 gets 1 and 0.
    /// </summary>
    [Fact]
    public void Init_hands_the_textures_to_the_canvas_materials_of_each_mode()
    {
        var source = new Texture2D(4, 4);
        var scribble = Make(Painter.PaintType.Scribble);
        scribble.sourceTex = source;
        scribble.Init();
        Assert.Same(source, scribble.canvasMat!.GetTexture("_SourceTex"));
        Assert.Same(scribble.renderTexture, scribble.canvasMat.GetTexture("_RenderTex"));
        Assert.Equal((256, 256), (scribble.renderTexture!.width, scribble.renderTexture.height));

        var line = Make(Painter.PaintType.DrawLine);
        line.Init();
        Assert.Same(line.renderTexture, line.canvasMat!.mainTexture);

        var overlay = Make(Painter.PaintType.ScribbleOverlay);
        overlay.canvasMat2 = new Material(PaintShaders.Scribble);
        overlay.sourceTex = source;
        overlay.Init();
        Assert.Same(overlay.renderTexture, overlay.canvasMat!.mainTexture);
        Assert.Same(source, overlay.canvasMat2.GetTexture("_SourceTex"));
        Assert.Same(overlay.renderTexture2, overlay.canvasMat2.GetTexture("_RenderTex"));
        Assert.NotSame(overlay.renderTexture, overlay.renderTexture2);
        Assert.Equal((5f, 10f), (Pen(overlay).Src, Pen(overlay).Dst));
        Assert.Equal((1f, 0f), (overlay.canvasMat2.GetFloat(Material.BlendSrcProperty), overlay.canvasMat2.GetFloat(Material.BlendDstProperty)));
    }

    [Fact]
    public void A_render_texture_the_script_assigned_is_used_as_it_is_and_survives_the_painter()
    {
        var own = new RenderTexture(32, 16);
        var painter = Make(Painter.PaintType.DrawLine);
        // Assigned before Init, which must then keep it, 32 by 16, instead of making a canvas of
        // its own.
        painter.renderTexture = own;
        painter.Init();
        Assert.Same(own, painter.renderTexture);

        var made = Make(Painter.PaintType.DrawLine);
        made.Init();
        Assert.NotNull(made.renderTexture);
        SceneObject.DestroyImmediate(made.SceneObject);
        SceneObject.DestroyImmediate(painter.SceneObject);
        // The property can still be read after the object is destroyed, and it must still hold the
        // script's texture, because the painter did not create it.
        Assert.Same(own, painter.renderTexture);
    }

    /// <summary>
    /// The two failures end differently. Without a pen, Init stops and isInited stays false;
    /// without canvasMat2, the overlay painter counts as initialised but has no canvas. isInited
    /// alone therefore does not promise a render texture, and the later calls have to cope with
    /// null.
    /// </summary>
    [Fact]
    public void Missing_materials_are_logged_and_leave_the_painter_as_the_rules_say()
    {
        var noPen = Make(Painter.PaintType.Scribble);
        noPen.penMat = null;
        noPen.Init();
        Assert.False(noPen.isInited);
        Assert.Null(noPen.renderTexture);

        var overlay = Make(Painter.PaintType.ScribbleOverlay);
        overlay.Init();
        Assert.True(overlay.isInited);
        Assert.Null(overlay.renderTexture);
        // Later calls on the half-made painter do nothing and do not fail.
        overlay.Drawing(Vector3.zero, null, null);
        overlay.ResetCanvas();
        overlay.ShowScribbleComplete();

        Assert.Equal([Painter.MaterialsMissingMessage, Painter.CanvasMat2MissingMessage], _log);
    }

    /// <summary>
    /// A shader with no colour property, like the bare one here, leaves the canvas at white with
    /// alpha 0, so Init has to ask the material before reading its colour.
    /// </summary>
    [Fact]
    public void The_canvas_colour_comes_from_the_canvas_material_only_when_its_shader_has_one()
    {
        var withColor = Make(Painter.PaintType.Scribble);
        withColor.canvasMat!.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        withColor.Init();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), CanvasColor(withColor));

        var without = Make(Painter.PaintType.Scribble);
        without.canvasMat = new Material(new Shader("plain", "void main() {}", "void main() {}"));
        without.Init();
        Assert.Equal(new Color(1f, 1f, 1f, 0f), CanvasColor(without));
    }

    /// <summary>
    /// Reads the private field by name; renaming m_canvasColor makes GetField return null and
    /// breaks the tests that use this helper.
    /// </summary>
    private static Color CanvasColor(Painter p) => (Color)typeof(Painter).GetField("m_canvasColor", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(p)!;

    [Fact]
    public void A_painter_with_auto_init_initialises_before_its_first_frame()
    {
        var painter = Make(Painter.PaintType.DrawLine);
        // Set after AddComponent and still honoured, because the check happens in the first step
        // and not when the component is added.
        painter.isAutoInit = true;
        Assert.False(painter.isInited);
        Host.Step();
        Assert.True(painter.isInited);
    }

    [Fact]
    public void A_template_sets_the_authored_fields()
    {
        // Registration comes first so that the type name "Painter" in the template can be resolved
        // to the component.
        Corvane.Engine.Assets.ComponentTypeRegistry.Of(Host.Engine).RegisterAssembly(typeof(Painter).Assembly);
        // The keys are field names, private ones with their m_ prefix included, and the enum is
        // given by name. Renaming such a field would break templates already written, even if the
        // public property kept its name.
        const string json = """
            { "name": "Board", "components": [ { "type": "Painter", "fields": {
                "paintType": "DrawColorfulLine", "m_renderTexWidth": 128, "m_renderTexHeight": 64, "m_isVexaUI": false,
                "m_penColor": [1, 0, 0, 1], "paintColorful": [[1, 0, 0, 1], [0, 1, 0, 1]], "brushScale": 0.5 } } ] }
            """;
        var template = Corvane.Engine.Assets.TemplateReader.ReadTemplate(Host.Engine, "Board", json, (_, _, _) => null);
        var painter = SceneObject.Instantiate(template).GetComponent<Painter>()!;

        Assert.Equal(Painter.PaintType.DrawColorfulLine, painter.paintType);
        Assert.Equal((128, 64), (painter.renderTexWidth, painter.renderTexHeight));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), painter.penColor);
        Assert.Equal(2, painter.paintColorful!.Length);
    }
}
