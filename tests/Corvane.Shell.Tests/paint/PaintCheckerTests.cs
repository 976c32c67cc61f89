/*
 * Covers the progress checkers, which hold points still to be painted and strike out those under
 * the pen's footprint; Progress is the share struck out. Tests pass screen positions, made by
 * Screen from world positions, to ClickDraw for taps and to Drawing and EndDraw for strokes. Most
 * run Host.Step first, which lets the checker find its painter and take up its record. The record
 * is either copied or shared, and that decides whether painting consumes the caller's list.
 */
using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Paint;

public sealed class PaintCheckerTests : HostedTest
{
    private readonly Camera _camera;

    public PaintCheckerTests()
    {
        var o = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        o.Transform.position = new Vector3(0f, 0f, -10f);
        _camera = o.AddComponent<Camera>();
        _camera.orthographicSize = 1f;
    }

    /// <summary>
    /// Projects through the test camera, so expectations can be written as world positions on the
    /// plane z = 0, in the units of the check points.
    /// </summary>
    private Vector3 Screen(float x, float y) => _camera.WorldToScreenPoint(new Vector3(x, y, 0f));

    /// <summary>A canvas painter with a 16×16 pen (footprint radius 0.06) and its checker on a 3 × 3 grid of points 0.05 apart.</summary>
    private static PainterProgressChecker Checker(PainterCheckData data, bool copies = true)
    {
        var o = new SceneObject("board");
        var painter = o.AddComponent<Painter>();
        painter.penMat = new Material(PaintShaders.Pen) { mainTexture = new Texture2D(16, 16) };
        var checker = o.AddComponent<PainterProgressChecker>();
        // Both fields are set before the first Host.Step, so the checker starts with the chosen
        // copy mode and record.
        checker.canResetData = copies;
        checker.checkData = data;
        return checker;
    }

    private static PainterCheckData Grid() => new()
    {
        checkPoints = [.. from y in new[] { -0.05f, 0f, 0.05f } from x in new[] { -0.05f, 0f, 0.05f } select new Vector2(x, y)],
    };

    /// <summary>
    /// Gives the whole picture one alpha, so either all its pixels count as visible or none do.
    /// </summary>
    private static Texture2D Picture(int size, byte alpha, TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture2D(size, size, format);
        var pixels = new Color32[size * size];
        Array.Fill(pixels, new Color32(10, 20, 30, alpha));
        t.SetPixels32(pixels);
        return t;
    }

    /// <summary>
    /// The visibility limit lies between alpha 10 and 11 in both formats. A quarter of the 16-pixel
    /// pen is a step of 4, so the 8-pixel picture is sampled at pixels 0 and 4. Centred and at 100
    /// pixels per unit, these become (0 - 4) / 100 = -0.04 and (4 - 4) / 100 = 0, four points over
    /// both axes.
    /// </summary>
    [Theory]
    [InlineData(255, TextureFormat.RGBA32, 4)]
    [InlineData(11, TextureFormat.RGBA32, 4)]
    [InlineData(10, TextureFormat.RGBA32, 0)]
    [InlineData(11, TextureFormat.ARGB32, 4)]
    [InlineData(10, TextureFormat.ARGB32, 0)]
    public void Check_data_from_a_picture_samples_its_visible_pixels_every_quarter_stamp(byte alpha, TextureFormat format, int count)
    {
        var checker = Checker(new PainterCheckData());
        checker.SetDataByTexture(Picture(8, alpha, format), new Texture2D(16, 16), 1f);

        Assert.Equal(new Vector2(4f, 4f), checker.checkData!.gridSize);
        Vector2[] all = [new(-0.04f, -0.04f), new(0f, -0.04f), new(-0.04f, 0f), new(0f, 0f)];
        Assert.Equal(all.Take(count), checker.checkData.checkPoints!);
        // Without points there is nothing left to paint, so progress reads 1.
        Assert.Equal(count == 0 ? 1f : 0f, checker.Progress);
    }

    /// <summary>
    /// A quarter of 2 pixels is less than one whole pixel, so sampling stops after pixel (0, 0),
    /// which lies at (0 - 2) / 100 = -0.02 on both axes.
    /// </summary>
    [Fact]
    public void A_pen_too_small_for_a_step_samples_only_the_first_row_and_column()
    {
        var checker = Checker(new PainterCheckData());
        checker.SetDataByTexture(Picture(4, 255), new Texture2D(2, 2), 1f);
        Assert.Equal([new Vector2(-0.02f, -0.02f)], checker.checkData!.checkPoints!);
    }

    [Fact]
    public void A_tap_strikes_out_the_points_under_it_and_a_reverse_tap_puts_them_back()
    {
        var checker = Checker(Grid());
        Host.Step();
        Assert.Same(checker.GetComponent<Painter>(), checker.painter);
        // Nothing has been struck out yet, so a reverse tap would have nothing to put back.
        Assert.False(checker.CheckPosValid(Screen(0f, 0f), isReverse: true));

        checker.ClickDraw(Screen(0.02f, 0f));
        // Within 0.06 of (0.02, 0): the middle and the right column.
        Assert.Equal(6f / 9f, checker.Progress, 5);
        Assert.False(checker.CheckPosValid(Screen(0.02f, 0f)));
        Assert.True(checker.CheckPosValid(Screen(0.02f, 0f), isReverse: true));
        // The left column is at least 0.07 from the tap, outside the 0.06 footprint, so its points
        // are still to be painted.
        Assert.True(checker.CheckPosValid(Screen(-0.05f, 0.05f)));

        checker.ClickDraw(Screen(0.02f, 0f), isReverse: true);
        Assert.Equal(0f, checker.Progress);

        checker.Drawing(Screen(-0.1f, 0f));
        checker.Drawing(Screen(0.1f, 0f));
        checker.EndDraw();
        var afterStroke = checker.Progress;
        Assert.True(afterStroke > 0f);
        // A reverse tap puts back what a tap struck out, but leaves the points of the finished
        // stroke struck.
        checker.ClickDraw(Screen(0f, 0f), isReverse: true);
        Assert.Equal(afterStroke, checker.Progress);
    }

    [Fact]
    public void The_first_call_of_a_stroke_and_a_call_that_does_not_move_strike_out_nothing()
    {
        var checker = Checker(Grid());
        Host.Step();
        checker.Drawing(Screen(0f, 0f));
        checker.Drawing(Screen(0f, 0f));
        Assert.Equal(0f, checker.Progress);
        // A tiny move is enough, because the footprint here already covers the centre point and
        // its four neighbours 0.05 away.
        checker.Drawing(Screen(0.001f, 0f));
        Assert.True(checker.Progress > 0f);
    }

    [Fact]
    public void Checkers_sharing_a_record_they_do_not_copy_see_each_others_progress_and_consume_it()
    {
        var data = Grid();
        var a = Checker(data, copies: false);
        var b = Checker(data, copies: false);
        Host.Step();

        // Strikes out the centre and its four neighbours at 0.05; the corners, about 0.071 away,
        // stay, so progress is 5/9.
        a.ClickDraw(Screen(0f, 0f));
        Assert.True(a.Progress > 0f);
        Assert.Equal(a.Progress, b.Progress);
        // The shared list is compared after a frame has run, when it holds 9 - 5 = 4 points.
        Host.Step();
        Assert.Equal(9 - (int)Math.Round(a.Progress * 9), data.checkPoints!.Count);

        b.Drawing(Screen(-0.1f, 0.05f));
        b.Drawing(Screen(0.1f, 0.05f));
        Assert.Equal(a.Progress, b.Progress);
        Host.Step();
        // Reset starts b again from the shared list as it now stands, so b reads 0 although points
        // are gone, while the list's length still agrees with a's progress out of 9.
        b.Reset();
        Assert.Equal(0f, b.Progress);
        Assert.Equal(data.checkPoints.Count, 9 - (int)Math.Round(a.Progress * 9));
    }

    [Fact]
    public void A_checker_that_copies_its_record_leaves_the_record_alone()
    {
        var data = Grid();
        var checker = Checker(data);
        Host.Step();
        checker.ClickDraw(Screen(0f, 0f));
        // A frame passes first, so that a write to the caller's list would show in its count.
        Host.Step();
        Assert.Equal(9, data.checkPoints!.Count);
        checker.Reset();
        Assert.Equal(0f, checker.Progress);
    }

    /// <summary>
    /// A missing record reads 0, unlike an empty one, which reads 1.
    /// </summary>
    [Fact]
    public void Before_any_check_data_calls_do_nothing_and_progress_reads_zero()
    {
        var checker = Checker(null!);
        Host.Step();
        checker.ClickDraw(Screen(0f, 0f));
        checker.Drawing(Screen(0f, 0f));
        checker.Drawing(Screen(0.1f, 0f));
        Assert.False(checker.CheckPosValid(Screen(0f, 0f)));
        Assert.Equal(0f, checker.Progress);
    }

    [Fact]
    public void A_footprint_of_no_size_ends_the_stroke_at_once()
    {
        var o = new SceneObject("no pen");
        var checker = o.AddComponent<PainterProgressChecker>();
        checker.checkData = Grid();
        Host.Step();
        // There is no painter on this object, so the footprint has no length to advance by; the
        // second call must still return, and strikes out nothing.
        checker.Drawing(Screen(-0.5f, 0f));
        checker.Drawing(Screen(0.5f, 0f));
        Assert.Equal(0f, checker.Progress);
    }

    [Fact]
    public void The_completion_checker_sizes_its_footprint_from_the_render_texture_painter()
    {
        var o = new SceneObject("card");
        var painter = o.AddComponent<RenderTexturePainter>();
        painter.penTex = new Texture2D(16, 16);
        var checker = o.AddComponent<PaintCompleteChecker>();
        Assert.False(checker.canResetData);
        // The two points straddle the 0.06 radius of a 16-pixel pen, so the tap strikes out the
        // first alone and progress is one half.
        checker.checkData = new ScribbleCheckData { checkPoints = [new Vector2(0.059f, 0f), new Vector2(0.061f, 0f)] };
        Host.Step();
        Assert.Same(painter, checker.painter);

        checker.ClickDraw(Screen(0f, 0f));
        Assert.Equal(0.5f, checker.Progress);
    }
}
