namespace Corvane.Player.Tests;

/// <summary>
/// The app in a window on a virtual screen, one player process per run: the launch on a fresh data root and
/// the sub-app loop, with screenshots of the launch page, the home screen and a sub-app in
/// /tmp/corvane-e2e/ (for a person to look at; the tests check only that they show something).
/// </summary>
[Collection(WindowedRuns.Name)]
public sealed class WindowTests : IClassFixture<PlayerSite>
{
    public static readonly string ScreenshotFolder = Path.Combine(Path.GetTempPath(), "corvane-e2e");

    private readonly PlayerSite _site;
    private readonly VirtualScreen _screen;

    public WindowTests(PlayerSite site, VirtualScreen screen)
    {
        (_site, _screen) = (site, screen);
        Directory.CreateDirectory(ScreenshotFolder);
    }

    [SkippableFact]
    public void A_fresh_launch_shows_the_launch_page_then_the_home_screen_and_records_its_loading()
    {
        Skip.If(_screen.SkipReason is not null, _screen.SkipReason);
        var launchPage = Screenshot("launch-page.png");
        var home = Screenshot("home-screen.png");

        // A slow CDN keeps the launch page up while the app checks the address and fetches the listing.
        var early = _site.Window(_screen.Display, _site.NewDataRoot(), "--cdn-delay-ms", "3000", "--seconds", "2", "--screenshot", launchPage);
        var run = _site.Window(_screen.Display, _site.NewDataRoot(), "--seconds", "6", "--screenshot", home);

        Assert.True(early.Status == 0, early.Output + early.Errors);
        Assert.True(run.Status == 0, run.Output + run.Errors);
        var finish = run.Last("resource_loading_finish");
        Assert.Equal(("success", "available", "success"), (finish["unzip"], finish["api_network_status"], finish["mainapptxt"]));
        AssertShowsSomething(launchPage);
        AssertShowsSomething(home);
        Assert.NotEqual(File.ReadAllBytes(launchPage), File.ReadAllBytes(home));
    }

    [SkippableFact]
    public void A_sub_app_installed_and_opened_by_a_scripted_run_is_on_screen()
    {
        Skip.If(_screen.SkipReason is not null, _screen.SkipReason);
        var subApp = Screenshot("sub-app.png");
        var script = _site.Script("subapp-loop.lua", "E2E_STOP_AFTER = 'opened'\nE2E_KEEP_RUNNING = true");

        var run = _site.Window(_screen.Display, _site.NewDataRoot(), "--seconds", "8", "--exec", script, "--screenshot", subApp);

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Contains("e2e step opened", run.Log);
        AssertShowsSomething(subApp);
    }

    [SkippableTheory]
    [InlineData("file", "Engine.Current.Application:Quit()")]
    [InlineData("listener", "local frames = 0\nUpdateBeat:Add(function() frames = frames + 1 if frames == 30 then Engine.Current.Application:Quit() end end)")]
    public void Quitting_during_a_screenshot_run_writes_the_last_frame_and_exits_0(string where, string lua)
    {
        Skip.If(_screen.SkipReason is not null, _screen.SkipReason);
        var picture = Screenshot($"quit-from-{where}.png");

        var run = _site.Window(_screen.Display, _site.NewDataRoot(), "--seconds", "60", "--exec", _site.Lua(lua), "--screenshot", picture);

        Assert.True(run.Status == 0, run.Output + run.Errors);
        AssertShowsSomething(picture);
        // Well before the 60 seconds: the quit ended the run.
        Assert.Matches(@"ran \d+ frames in (\d|[1-4]\d)\.", run.Output);
    }

    private static string Screenshot(string name)
    {
        var path = Path.Combine(ScreenshotFolder, name);
        File.Delete(path);
        return path;
    }

    /// <summary>A picture with a few dozen colours at least: art and text, not a cleared screen.</summary>
    internal static void AssertShowsSomething(string png)
    {
        Assert.True(File.Exists(png), png + " was not written");
        Assert.InRange(PngPixels.DistinctColours(png), 32, int.MaxValue);
    }
}
