/*
 * Launches the headless player on a data root and judges the launch by its exit status, printed
 * output, log, recorded events and the files it leaves. A small script passed with --exec reports
 * whether the home screen is up. A new data root stands for a first install; using the same root
 * again makes the next run a later launch of the same app. The tests share one site, so a test
 * that changes its content must put it back.
 */
namespace Corvane.Player.Tests;

/// <summary>The app's launch through the player, without a window: a fresh data root, an update from the CDN, offline.</summary>
public sealed class LaunchTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    private const string ShowHome = "print('home shown: ' .. tostring(Home.IsShown()))";

    [Fact]
    public void A_fresh_data_root_unpacks_checks_the_cdn_and_reaches_the_home_screen()
    {
        var run = site.Headless(site.NewDataRoot(), "--exec", site.Lua(ShowHome));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Contains("home shown: true", run.Output);
        // The launch reports its outcome in this event, so the unpacking, network and main app
        // results are read from its parameters.
        var finish = run.Last(MainAppLaunchController.LoadingFinishEvent);
        Assert.Equal("success", finish["unzip"]);
        Assert.Equal("available", finish["api_network_status"]);
        Assert.Equal("success", finish["mainapptxt"]);
        Assert.Contains(MainAppLaunchController.UpdateDoneLog, run.Log);
        Assert.DoesNotContain("[Exception]", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }

    [Fact]
    public void A_main_app_file_changed_on_the_cdn_arrives_on_the_next_launch()
    {
        var root = site.NewDataRoot();
        var readme = Path.Combine(site.Content, "mainapp", "raw", "readme.txt");
        var first = site.Headless(root, "--exec", site.Lua(ShowHome));
        Assert.True(first.Status == 0, first.Output + first.Errors);
        // Read before the second launch, which replaces this file in the same data root.
        var shipped = File.ReadAllText(first.Persistent("mainappraw/readme.txt"));
        var original = File.ReadAllText(readme);
        try
        {
            // Published by a new content build; the shipped packages keep the old file.
            File.WriteAllText(readme, "published after the app was installed\n");

            // Reusing the root is what makes this an update: a new root would unpack the app
            // afresh.
            var second = site.Headless(root, "--exec", site.Lua(ShowHome));

            Assert.True(second.Status == 0, second.Output + second.Errors);
            // The first launch had the old text, so the new text can only have come with the
            // second.
            Assert.Equal(original, shipped);
            Assert.Equal("published after the app was installed\n", File.ReadAllText(second.Persistent("mainappraw/readme.txt")));
            Assert.Equal("yes", second.Last(MainAppLaunchController.LoadingFinishEvent)[MainAppLaunchController.NeedUpdateKey]);
        }
        finally
        {
            // Restored even when an assertion fails, since the other tests of this class use the
            // same content folder.
            File.WriteAllText(readme, original);
        }
    }

    [Fact]
    public void Offline_the_launch_reaches_the_home_screen_without_waiting_for_the_time_out()
    {
        var run = site.Headless(site.NewDataRoot(), "--offline", "--exec", site.Lua(ShowHome));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Contains("home shown: true", run.Output);
        Assert.Contains("offline: no CDN server", run.Output);
        Assert.Equal("unavailable", run.Last(MainAppLaunchController.LoadingFinishEvent)["api_network_status"]);
        Assert.Contains(MainAppLaunchController.NoNetworkLog, run.Log);
        // Without this line in the log, the launch went on because it saw there was no network,
        // not because its timer ran out.
        Assert.DoesNotContain(MainAppLaunchController.TimerElapsedLog, run.Log);
        Assert.Contains(MainAppLaunchController.StartLuaLog + "False", run.Log);
    }

    /// <summary>
    /// The printed "true" shows that the home screen was already up when the file ran. Lua's print
    /// puts tabs between its values, hence "sum\t3\ttrue".
    /// </summary>
    [Theory]
    [InlineData("print('sum', 1 + 2, Home.IsShown())", ScriptExec.Success, "sum\t3\ttrue")]
    [InlineData("error('stopped here')", ScriptExec.ScriptFailed, "stopped here")]
    public void Exec_runs_the_file_once_the_main_script_ran_and_exits_with_its_status(string lua, int status, string text)
    {
        var run = site.Headless(site.NewDataRoot(), "--exec", site.Lua(lua));

        Assert.Equal(status, run.Status);
        // Printed text goes to standard output and a script's failure to standard error, so the
        // status decides which one is searched.
        Assert.Contains(text, status == 0 ? run.Output : run.Errors);
    }

    [Fact]
    public void A_scripted_run_installs_a_sub_app_opens_it_leaves_through_the_loading_page_and_deletes_it()
    {
        var root = site.NewDataRoot();
        // The script takes the name of its last step from E2E_STOP_AFTER; --seconds gives the run
        // 60 seconds for the whole loop.
        var run = site.Headless(root, "--seconds", "60", "--exec", site.Script("subapp-loop.lua", "E2E_STOP_AFTER = 'deleted'"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        // Takes what follows the 9 characters of "e2e step " in each matching log line, so a line
        // ending in "e2e step opened" gives "opened".
        var steps = run.Log.Split('\n').Where(l => l.Contains("e2e step ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("e2e step ", StringComparison.Ordinal) + 9)..].Trim()).ToArray();
        Assert.Equal(["install", "installed", "open", "opened", "back", "home", "delete", "deleted"], steps);
        Assert.Contains("e2e loading page: true", run.Log);
        Assert.Contains("download_completed", run.Events.Select(e => e.Name));
        // Deleting the app must remove its folder from the data root, not just its entry on the
        // home screen.
        Assert.False(Directory.Exists(run.Persistent("counter")));
    }
}
