/*
 * Runs Lua scripts against the painters and checkers to prove that the types, properties, enums
 * and optional arguments a game script needs are reachable. The constructor builds a Lua state on
 * the hosted engine and registers the shell's classes in it; a test then runs one script and
 * compares its returned values in order. Calls whose results are not returned are there to show
 * that they run without an error.
 */
using Corvane.Engine;
using Corvane.Lua;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Paint;

/// <summary>The painters as a game script drives them.</summary>
public sealed class PaintScriptTests : HostedTest
{
    private readonly LuaState _lua;

    public PaintScriptTests()
    {
        // The state has to exist before Register can fill its class table, and registration must
        // come before a script names Painter or another shell class.
        _lua = new LuaState(Host.Engine);
        ShellClasses.Register(_lua.Classes);
    }

    /// <summary>
    /// Releases the Lua state before the base class tears down, because the state was built on the
    /// host's engine.
    /// </summary>
    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_colouring_script_builds_a_painter_from_the_shell_shaders_and_strokes_with_it()
    {
        Host.Step(); // a frame time for the colour cycle
        // The first Drawing call starts the stroke and the second moves it, which also advances
        // the colour cycle. The pen starts pure blue and drifts towards green, the second colour
        // in the list, so its green part rises above 0. Erasing is switched on after Init, hence
        // the source blend of 0, while the width of 256 is the default. The nil arguments show
        // that a script can leave optional parameters out.
        var results = _lua.DoString("""
            local board = SceneObject.New("board")
            local painter = board:AddComponent(Painter)
            painter.paintType = Painter.PaintType.DrawColorfulLine
            painter.useVectorGraphic = false
            painter.penMat = Material.New(Shader.Find("Paint/Pen"))
            painter.canvasMat = Material.New(Shader.Find("Paint/Canvas"))
            painter.paintColorful = { Color.New(1, 0, 0, 1), Color.New(0, 1, 0, 1) }
            painter.penColor = Color.New(0, 0, 1, 1)
            painter:Init()
            painter:Drawing(Vector3.New(0, 0, 0), nil, painter.renderTexture, false, true)
            painter:Drawing(Vector3.New(0.5, 0, 0), nil, painter.renderTexture, false, true)
            painter:EndDraw()
            painter:ClickDraw(Vector3.New(0.1, 0.1, 0), nil, nil, 2, nil, nil, true)
            painter.isErase = true
            return painter.isInited, painter.renderTexWidth, painter.penMat:GetFloat("_BlendSrc"), painter.penColor.g > 0,
                Painter.PaintType.None, RenderTexturePainter.PaintType.DrawLine, SpriteMask.MaskType.MaskedCanRotate
            """, "=colouring");

        // Floats are widened to double so that boxed results compare equal to the double literals.
        // The last three values pin the numbers behind enum members that scripts can see.
        Assert.Equal([true, 256L, 0d, true, 100L, 1L, 2L], results.Select(r => r is float f ? (double)f : r).ToArray());
    }

    [Fact]
    public void A_scratch_card_script_needs_only_the_render_texture_painter_and_its_textures()
    {
        // No shader or material is named: Init makes the pen and canvas materials itself. The
        // canvas takes its 64 by 32 size from the source picture, erasing sets the destination
        // blend to 10, and the mode left at its default gives the canvas the scribble shader. Both
        // textures and the erase switch are set before Init, which reads them.
        var results = _lua.DoString("""
            local card = SceneObject.New("card")
            local painter = card:AddComponent(RenderTexturePainter)
            painter.sourceTexture = Texture2D.New(64, 32)
            painter.penTex = Texture2D.New(8, 8)
            painter.isErase = true
            painter:Init()
            painter:ClickDraw(Vector3.New(10, 10, 0))
            painter:Drawing(Vector3.New(10, 10, 0))
            painter:EndDraw()
            painter:ShowScribbleComplete()
            return painter.canvasWidth, painter.canvasHeight, painter.penMat:GetFloat("_BlendDst"), painter.canvasMat.shader.name
            """, "=scratch");

        Assert.Equal([64L, 32L, 10d, PaintShaders.ScribbleName], results.Select(r => r is float f ? (double)f : r).ToArray());
    }

    [Fact]
    public void A_script_measures_progress_with_check_data_it_builds_or_makes()
    {
        // The picture needs 8 × 8 = 64 colours, written out as 16 rows of four. A 16-pixel pen
        // samples at every fourth pixel, so two positions on each axis make 4 points, and they are
        // available straight after SetDataByTexture without a frame. The second half fills a
        // record by hand, which relies on New giving it a list to add to. The board has no painter
        // to supply a footprint, and its progress is expected to stay 0.
        var results = _lua.DoString("""
            local card = SceneObject.New("card")
            local painter = card:AddComponent(RenderTexturePainter)
            painter.penTex = Texture2D.New(16, 16)
            local checker = card:AddComponent(PaintCompleteChecker)
            local picture = Texture2D.New(8, 8)
            picture:SetPixels32({ Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255),
                Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255), Color32.New(0, 0, 0, 255) })
            checker:SetDataByTexture(picture, painter.penTex, 1)
            local built = checker.checkData.checkPoints.Count

            local own = PainterCheckData.New()
            own.checkPoints:Add(Vector2.New(0, 0))
            own.checkPoints:Add(Vector2.New(1, 1))
            local board = SceneObject.New("board")
            local progress = board:AddComponent(PainterProgressChecker)
            progress.checkData = own
            progress:Reset()
            progress:ClickDraw(Vector3.New(0, 0, 10))
            return built, checker.Progress, progress.Progress, progress.canResetData, checker.canResetData
            """, "=checking");

        // Widens int as well as float, because a boxed int 4 does not equal a boxed long 4. The
        // last two values are the defaults: PainterProgressChecker copies its record,
        // PaintCompleteChecker does not.
        Assert.Equal([4L, 0d, 0d, true, false], results.Select(r => r is float f ? (double)f : r is int i ? (long)i : r).ToArray());
    }
}
