namespace Corvane.Player.Tests;

/// <summary>
/// The games in a window on a virtual screen, held at a moment of the scripted play for a screenshot in
/// /tmp/corvane-e2e/ (for a person to look at; the tests check that the run reached the moment and that the
/// picture shows something), on the phone shapes the games are laid out for.
/// </summary>
[Collection(WindowedRuns.Name)]
public sealed class GameWindowTests : IClassFixture<PlayerSite>
{
    private readonly PlayerSite _site;
    private readonly VirtualScreen _screen;

    public GameWindowTests(PlayerSite site, VirtualScreen screen)
    {
        (_site, _screen) = (site, screen);
        Directory.CreateDirectory(WindowTests.ScreenshotFolder);
    }

    [SkippableTheory]
    [InlineData("start", "phone", 8)]
    [InlineData("almost", "tall", 8)]
    [InlineData("win", "tablet", 8)]
    [InlineData("unlocked", "phone", 14)]
    public void The_memory_game_held_at_a_moment_of_its_play_is_on_screen(string step, string size, int seconds) =>
        HeldAt("memory", step, size, seconds);

    [SkippableTheory]
    [InlineData("start", "tablet", 8)]
    [InlineData("hover", "phone", 10)]
    [InlineData("win", "tall", 12)]
    public void The_sorting_game_held_at_a_moment_of_its_play_is_on_screen(string step, string size, int seconds) =>
        HeldAt("sorting", step, size, seconds);

    [SkippableTheory]
    [InlineData("start", "tall", 8)]
    [InlineData("mid", "tablet", 10)]
    [InlineData("win", "phone", 12)]
    public void The_scratch_card_held_at_a_moment_of_its_play_is_on_screen(string step, string size, int seconds) =>
        HeldAt("scratch", step, size, seconds);

    [SkippableTheory]
    [InlineData("start", "tablet", 10)]
    [InlineData("mid", "tall", 18)]
    [InlineData("win", "phone", 26)]
    public void The_sticker_book_held_at_a_moment_of_its_play_is_on_screen(string step, string size, int seconds) =>
        HeldAt("stickers", step, size, seconds);

    [SkippableTheory]
    [InlineData("start", "phone", 8)]
    [InlineData("mid", "tall", 20)]
    [InlineData("win", "tablet", 45)]
    public void The_paint_toy_held_at_a_moment_of_its_play_is_on_screen(string step, string size, int seconds) =>
        HeldAt("paint3d", step, size, seconds);

    private void HeldAt(string game, string step, string size, int seconds)
    {
        Skip.If(_screen.SkipReason is not null, _screen.SkipReason);
        var png = Path.Combine(WindowTests.ScreenshotFolder, $"{game}-{step}-{size}.png");
        File.Delete(png);
        var script = GameTests.GameScript(_site, game + "-win.lua", step, keepRunning: true);

        var run = _site.Window(_screen.Display, _site.NewDataRoot(), "--mute", "--size", size, "--seconds", seconds.ToString(), "--exec", script, "--screenshot", png);

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Contains("e2e step " + step, run.Log);
        WindowTests.AssertShowsSomething(png);
    }
}
