using System.Globalization;

namespace Corvane.Player.Tests;

/// <summary>
/// The colouring book played through the home screen by a scripted finger without a window: installed from
/// the CDN, coloured with the magic brush, a crayon and the eraser, paged by a swipe and an arrow, coloured
/// to the finish, started again, opened again and deleted.
/// </summary>
public sealed class ColouringGameTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    [Fact]
    public void A_picture_is_coloured_to_its_finish_keeps_its_colours_while_paging_is_starred_and_remembered_and_goes_with_its_table()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "90", "--exec", GameTests.GameScript(site, "colouring-win.lua", "deleted"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "mid", "swipe", "arrow", "win", "celebrated", "again", "back", "home",
             "reopen", "reopened", "leave", "home-again", "delete", "deleted"],
            run.Logged("e2e step "));
        var checks = run.Checks("e2e check ");
        Assert.Equal(("1 house magic 0.0", "false true"), (checks["start"], checks["start-arrows"]));
        // Four strokes of the magic brush colour part of the house; a crayon line adds to it; the eraser
        // takes colour off the canvas, not from what was coloured.
        Assert.Equal(("true", "red", "true", "true", "false"),
            (checks["magic-some"], checks["tool"], checks["crayon-more"], checks["erased-same"], checks["finished-mid"]));
        // A swipe above the picture brings the fish's sheet into the middle; the arrow goes back to the house,
        // whose colours stayed.
        Assert.Equal(("2 fish 0.0", "true"), (checks["swiped"], checks["fish-centred"]));
        Assert.Equal(("1 house", "true"), (checks["back-to"], checks["kept"]));
        Assert.Equal("true", checks["dab"]);
        Assert.Equal(("true", "true", "true false", "true"), (checks["finished"], checks["at-least"], checks["done"], checks["again"]));
        Assert.Equal(("true false", "true false"), (checks["stars"], checks["dot-stars"]));
        // Starting again clears the page and its count but not the star.
        Assert.Equal("0.0 false false true", checks["again-after"]);
        Assert.Equal("true false true false", checks["stars-kept"]);
        Assert.Equal("none", checks["table-after-delete"]);

        var start = run.Events.Single(e => e.Name == "game_start");
        Assert.Equal(("colouring", "house"), (start.Parameters["game"], start.Parameters["picture"]));
        var won = run.Events.Single(e => e.Name == "game_win");
        Assert.Equal(("colouring", "house"), (won.Parameters["game"], won.Parameters["picture"]));
        Assert.InRange(double.Parse(won.Parameters["coloured"], CultureInfo.InvariantCulture), 0.8, 0.9);
        Assert.DoesNotContain("[Exception]", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }
}

/// <summary>The colouring book in a window on a virtual screen, held at a moment of its play for a screenshot in /tmp/corvane-e2e/.</summary>
[Collection(WindowedRuns.Name)]
public sealed class ColouringGameWindowTests : IClassFixture<PlayerSite>
{
    private readonly PlayerSite _site;
    private readonly VirtualScreen _screen;

    public ColouringGameWindowTests(PlayerSite site, VirtualScreen screen)
    {
        (_site, _screen) = (site, screen);
        Directory.CreateDirectory(WindowTests.ScreenshotFolder);
    }

    [SkippableFact]
    public void The_magic_brush_shows_the_pictures_colours_the_crayon_its_own_and_the_eraser_the_paper()
    {
        Skip.If(_screen.SkipReason is not null, _screen.SkipReason);
        var png = Path.Combine(WindowTests.ScreenshotFolder, "colouring-mid-pixels.png");
        File.Delete(png);

        var run = _site.Window(_screen.Display, _site.NewDataRoot(), "--mute", "--size", "540x960", "--seconds", "12", "--exec",
            GameTests.GameScript(_site, "colouring-win.lua", "mid", keepRunning: true), "--screenshot", png);

        Assert.True(run.Status == 0, run.Output + run.Errors);
        // 540 x 960 shows the 720 x 1280 canvas at 0.75: a world unit is 75 pixels, the picture's middle 75
        // pixels above the screen's. The strokes of "mid": the magic brush at 2.0 and 1.7 above the
        // picture's middle (the sky), the eraser at 2.3, the red crayon at -2.2; nothing at 0.3.
        (int X, int Y) At(float x, float y) => ((int)(270 + x * 75), (int)(480 - (1f + y) * 75));
        var (x, y) = At(-2.27f, 1.7f);
        var sky = PngPixels.At(png, x, y);
        Assert.True(sky.B > sky.R + 20, $"sky {sky}");
        (x, y) = At(-2.27f, -2.2f);
        var crayon = PngPixels.At(png, x, y);
        Assert.True(crayon.R > 200 && crayon.G < 120 && crayon.B < 120, $"crayon {crayon}");
        foreach (var (px, py) in new[] { At(-2.27f, 2.3f), At(-2.27f, 0.3f) })
        {
            var paper = PngPixels.At(png, px, py);
            Assert.True(paper.R > 235 && paper.G > 235 && paper.B > 235, $"paper at ({px}, {py}) {paper}");
        }
    }

    [SkippableTheory]
    [InlineData("start", "phone", 8)]
    [InlineData("mid", "tall", 12)]
    [InlineData("swipe", "tablet", 12)]
    [InlineData("win", "tablet", 20)]
    public void The_colouring_book_held_at_a_moment_of_its_play_is_on_screen(string step, string size, int seconds)
    {
        Skip.If(_screen.SkipReason is not null, _screen.SkipReason);
        var png = Path.Combine(WindowTests.ScreenshotFolder, $"colouring-{step}-{size}.png");
        File.Delete(png);
        var script = GameTests.GameScript(_site, "colouring-win.lua", step, keepRunning: true);

        var run = _site.Window(_screen.Display, _site.NewDataRoot(), "--mute", "--size", size, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--exec", script, "--screenshot", png);

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Contains("e2e step " + step, run.Log);
        WindowTests.AssertShowsSomething(png);
    }
}
