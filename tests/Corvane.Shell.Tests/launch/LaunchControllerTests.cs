/*
 * Runs the launch sequence of the main app against a local content server and checks what it
 * reports. LaunchRun sets up the controller: extraction comes first, then a network check, then an
 * update from the CDN, and at the end the script object is activated and a finish event is sent.
 * Tests install one edition of the files, publish another, answer the network check and let time
 * pass. The update starts only after that answer, so server delays and failures are set up before
 * it. A timer can end the sequence early, and the finish parameters then tell how far it got.
 */
using System.Text;
using Corvane.Content.Serve;
using Corvane.Shell.Tests.Update;

namespace Corvane.Shell.Tests.Launch;

public sealed class LaunchControllerTests
{
    private const string App = LaunchRun.App;
    private static readonly string Listing = UpdateHost.Root(0) + App + ".txt";

    /// <summary>
    /// The parameters of a launch that extracted in time and had a network; a pair given by the
    /// caller adds a key or overwrites one of these. Comparing whole dictionaries also catches a
    /// key that should be absent.
    /// </summary>
    private static Dictionary<string, string> Success(params (string Key, string Value)[] more)
    {
        var expected = new Dictionary<string, string> { ["unzip"] = "success", ["time_spent"] = "0", ["api_network_status"] = "available" };
        foreach (var (key, value) in more)
        {
            expected[key] = value;
        }
        return expected;
    }

    /// <summary>
    /// An extraction of 20 seconds still counts as a success and one of 25 as a time-out, but
    /// neither leaves time for an update: no timer is created and nothing is requested from the
    /// CDN.
    /// </summary>
    [Theory]
    [InlineData(20, "success")]
    [InlineData(25, "timeout")]
    public void A_sub_app_extraction_that_used_up_the_time_out_starts_the_script_at_once(int spent, string unzip)
    {
        using var run = new LaunchRun(unzipSeconds: spent);
        run.Cdn.Publish(App, 0, UpdateHost.Files(App, 2));

        run.UntilStarted();

        Assert.Equal(spent, run.Controller.unzipTime);
        Assert.Equal(new Dictionary<string, string> { ["time_spent"] = spent.ToString() }, run.Cdn.Events[0].Parameters);
        Assert.Equal(MainAppLaunchController.UnzipFinishEvent, run.Cdn.Events[0].Name);
        var finish = Assert.Single(run.Finishes);
        Assert.Equal(unzip, finish["unzip"]);
        Assert.Equal(spent.ToString(), finish["time_spent"]);
        if (unzip == "timeout")
        {
            // After a timed-out extraction the report holds only unzip and time_spent, since the
            // network was not looked at.
            Assert.Equal(2, finish.Count);
        }
        Assert.DoesNotContain(MainAppLaunchController.StartTimerLog, run.Cdn.Log);
        Assert.DoesNotContain(MainAppLaunchController.AddNetworkCheckLog, run.Cdn.Log);
        Assert.Null(run.Controller.timer);
        Assert.Empty(run.Cdn.Served);
    }

    public enum Cdn
    {
        Changed,
        Same,
        FileFails,
        NoNetwork,
    }

    /// <summary>
    /// The listing is served twice when the content changed, once for each update run. An unchanged
    /// listing or a failing file ends the update after one, and without a network it is not
    /// requested.
    /// </summary>
    [Theory]
    [InlineData(Cdn.Changed, 2, "yes", "success")]
    [InlineData(Cdn.Same, 1, "no", null)]
    [InlineData(Cdn.FileFails, 1, "yes", "failed")]
    [InlineData(Cdn.NoNetwork, 0, null, null)]
    public void The_update_outcome_is_reported_and_the_script_starts(Cdn cdn, int listings, string? needUpdate, string? status)
    {
        using var run = new LaunchRun();
        var old = UpdateHost.Files(App, 4, edition: 1);
        run.Cdn.Install(App, old);
        run.Cdn.Publish(App, 0, cdn == Cdn.Same ? old : UpdateHost.Files(App, 4, edition: 2));
        if (cdn == Cdn.FileFails)
        {
            // Only one file fails while the listing still loads, so mainapptxt is "success"
            // although update_status is "failed".
            run.Cdn.Cdn.Server.Options.FailRules = [new FailRule(UpdateHost.Root(0) + "mainapp/f02.txt", 404)];
        }
        run.UntilNetworkCheck();
        Assert.False(run.LuaCom.ActiveSelf);
        Assert.True(AppConst.UpdateMode);
        Assert.True(AppConst.DebugMode);

        run.AnswerNetwork(available: cdn != Cdn.NoNetwork);
        run.UntilStarted();
        // The extra second lets the loading bar reach its final place and opacity, and gives a
        // wrongly repeated finish event time to appear before the single one is asserted.
        run.Cdn.Host.StepSeconds(1);

        var expected = cdn == Cdn.NoNetwork
            ? new Dictionary<string, string> { ["unzip"] = "success", ["time_spent"] = "0", ["api_network_status"] = "unavailable" }
            : Success(("mainapptxt", "success"));
        if (needUpdate is not null)
        {
            expected["need_update"] = needUpdate;
        }
        if (status is not null)
        {
            expected["update_status"] = status;
        }
        Assert.Equal(expected, Assert.Single(run.Finishes));
        Assert.Equal(listings, run.Cdn.Served.Count(p => p == Listing));
        Assert.Null(run.Controller.timer);
        // The controller's handlers must be gone from the store after the launch, or a later
        // update would call into a finished one.
        Assert.Null(run.Cdn.Store.OnComplete);
        Assert.Null(run.Cdn.Store.OnFail);
        Assert.Equal(0.8f * MainAppLaunchController.LOADING_SIZE, run.Controller.loadingPro!.anchoredPosition.x, 3);
        Assert.Equal(1f, run.Controller.loadingBarGroup!.alpha, 3);
        Assert.Contains(MainAppLaunchController.LuaComShowLog, run.Cdn.Log);
        Assert.Contains(MainAppLaunchController.StartLuaLog + "False", run.Cdn.Log);
        Assert.Contains(cdn switch
        {
            Cdn.NoNetwork => MainAppLaunchController.NoNetworkLog,
            Cdn.FileFails => MainAppLaunchController.UpdateFailedLog,
            _ => MainAppLaunchController.UpdateDoneLog,
        }, run.Cdn.Log);
        if (cdn == Cdn.Changed)
        {
            Assert.Equal(Encoding.UTF8.GetString(UpdateHost.Files(App, 4, edition: 2)["mainapp/f01.txt"]), File.ReadAllText(run.Cdn.Local("mainapp/f01.txt")));
        }
    }

    [Fact]
    public void The_status_line_and_the_percentage_say_what_the_launch_does()
    {
        using var run = new LaunchRun();
        run.Cdn.Install(App, UpdateHost.Files(App, 4, edition: 1));
        run.Cdn.Publish(App, 0, UpdateHost.Files(App, 4, edition: 2));
        var said = new List<string>();
        void Note()
        {
            // Runs on each poll and adds a text only when it differs from the last one, so the
            // list holds the sequence of changes and not one entry per frame.
            if (run.Controller.loadingText!.text is { Length: > 0 } text && (said.Count == 0 || said[^1] != text))
            {
                said.Add(text);
            }
        }
        Assert.True(run.Wait(() => { Note(); return run.Cdn.Log.Contains(MainAppLaunchController.AddNetworkCheckLog); }));
        run.AnswerNetwork();
        Assert.True(run.Wait(() => { Note(); return run.LuaCom.ActiveSelf; }));
        run.Cdn.Host.StepSeconds(1);

        Assert.Equal([MainAppLaunchController.PreparingText, MainAppLaunchController.CheckingText], said[..2]);
        Assert.Contains("Updating 4 of 4 files…", said);
        // Several files can finish between two polls, so the counts in between may be skipped;
        // only their form is checked, while "4 of 4" must have been seen.
        Assert.All(said.Skip(2).SkipLast(1), s => Assert.Matches("^Updating [1-4] of 4 files…$", s));
        Assert.Equal(MainAppLaunchController.StartingText, said[^1]);
        Assert.Equal("100%", run.Controller.loadingPercent!.text);
    }

    /// <summary>
    /// The stage of the update at which the time-out falls.
    /// </summary>
    public enum Strike
    {
        BeforeListing,
        FirstRun,
        SecondRun,
    }

    [Theory]
    [InlineData(Strike.BeforeListing, "timeout", null)]
    [InlineData(Strike.FirstRun, "success", null)]
    [InlineData(Strike.SecondRun, "success", "yes")]
    public void A_time_out_cancels_the_update_and_says_how_far_it_got(Strike strike, string listing, string? needUpdate)
    {
        using var run = new LaunchRun();
        run.Cdn.Install(App, UpdateHost.Files(App, 40, edition: 1));
        run.Cdn.Publish(App, 0, UpdateHost.Files(App, 40, edition: 2));
        run.UntilNetworkCheck();
        if (strike == Strike.BeforeListing)
        {
            // The answer is held back long enough that the time-out comes before the listing,
            // which is then reported as "timeout".
            run.Cdn.Cdn.Server.Options.DelayMs = 4000;
        }
        run.AnswerNetwork();
        if (strike == Strike.FirstRun)
        {
            run.StallOnceDownloading();
        }
        if (strike == Strike.SecondRun)
        {
            // need_update becomes "yes" only once the first run is over, so this wait places the
            // stall in the second run.
            Assert.True(run.Wait(() => run.Controller.need_update == "yes"));
            // The CDN changed again meanwhile, so the second run has files to fetch as well.
            run.Cdn.Publish(App, 0, UpdateHost.Files(App, 40, edition: 3));
            run.StallOnceDownloading();
        }
        Assert.False(run.LuaCom.ActiveSelf);

        run.PastTimeout();

        var expected = Success(("mainapptxt", listing));
        // In the first run the listing is already loaded but need_update is not set yet, so both
        // update keys must be missing from the report.
        if (needUpdate is not null)
        {
            expected["need_update"] = needUpdate;
            expected["update_status"] = "timeout";
        }
        Assert.Equal(expected, Assert.Single(run.Finishes));
        Assert.True(run.Controller.isTimeOut);
        Assert.True(run.LuaCom.ActiveSelf);
        Assert.Contains(MainAppLaunchController.TimerElapsedLog, run.Cdn.Log);
        Assert.Contains(MainAppLaunchController.StartLuaLog + "True", run.Cdn.Log);
        // The time-out also has to stop the downloader and detach the handlers, so that a late
        // file does not drive a launch that has already started the script.
        Assert.False(CustomDownloader.DownloadSingleFiles.IsInited);
        Assert.Null(run.Cdn.Store.OnProgress);
        Assert.Null(run.Cdn.Store.OnComplete);
        Assert.Null(run.Cdn.Store.OnNoUpdate);
        Assert.Null(run.Cdn.Store.OnFail);
    }

    [Fact]
    public void A_network_answer_after_the_time_out_still_updates_and_reports_the_launch_again()
    {
        using var run = new LaunchRun();
        var files = UpdateHost.Files(App, 3);
        run.Cdn.Install(App, files);
        run.Cdn.Publish(App, 0, files);
        run.UntilNetworkCheck();

        run.PastTimeout();
        Assert.Equal(Success(("mainapptxt", "timeout")), Assert.Single(run.Finishes));
        Assert.True(run.LuaCom.ActiveSelf);

        // The time-out did not cancel the pending network check. Its late answer starts the update
        // after all, and a second report replaces "timeout" with "success".
        run.AnswerNetwork();
        Assert.True(run.Wait(() => run.Finishes.Count == 2));
        // More frames after the second report would reveal a third one.
        run.Cdn.Host.StepFrames(30);

        Assert.Equal(Success(("mainapptxt", "success"), ("need_update", "no")), run.Finishes[1]);
        Assert.Equal(2, run.Finishes.Count);
        Assert.True(run.LuaCom.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(19)]
    public void A_stalled_launch_times_out_by_the_wall_clock_and_reports_the_seconds_it_took(int unzipSeconds)
    {
        using var run = new LaunchRun(unzipSeconds);
        var files = UpdateHost.Files(App, 3);
        run.Cdn.Install(App, files);
        run.Cdn.Publish(App, 0, files);
        run.UntilNetworkCheck();
        var timer = run.Controller.timer!;
        // Extraction counts against the time-out: after 19 seconds of it, only timeout - 19 remain
        // for the rest. The timer must stay silent half a second before that point and fire once
        // when it is reached.
        var left = run.Controller.timeout - unzipSeconds;

        run.Stall(left - 0.5);
        Assert.False(run.LuaCom.ActiveSelf);
        Assert.Equal(0, timer.eventTimes);
        run.Stall(0.5);

        Assert.Equal(1, timer.eventTimes);
        Assert.InRange(timer.elapsed_time, 0, 1000);
        Assert.True(run.Controller.isTimeOut);
        Assert.True(run.LuaCom.ActiveSelf);
        Assert.Contains(MainAppLaunchController.StartLuaLog + "True", run.Cdn.Log);
        var expected = Success(("mainapptxt", "timeout"));
        // The reported time covers the extraction as well as the wait, so it equals the full
        // time-out in both cases.
        expected["time_spent"] = run.Controller.timeout.ToString();
        Assert.Equal(expected, Assert.Single(run.Finishes));
    }

    /// <summary>
    /// 1440 / 720 is 2 and counts as tall, while 1920 / 1080 is about 1.78 and keeps the 750 by
    /// 1334 reference.
    /// </summary>
    [Theory]
    [InlineData(720, 1440, 720, 1280)]
    [InlineData(1080, 1920, 750, 1334)]
    public void Only_a_tall_screen_gets_the_tall_reference_resolution(int width, int height, float referenceWidth, float referenceHeight)
    {
        using var run = new LaunchRun(screenWidth: width, screenHeight: height);

        run.Cdn.Host.Step();

        Assert.Equal(new Corvane.Engine.Vector2(referenceWidth, referenceHeight), run.Scaler.referenceResolution);
        // The bar is active from the first frame but fully transparent, so it can fade in later
        // without being switched on.
        Assert.True(run.Controller.loadingBarGroup!.SceneObject.ActiveSelf);
        Assert.Equal(0f, run.Controller.loadingBarGroup.alpha);
        Assert.Equal(0f, run.Controller.loadingPro!.anchoredPosition.x);
    }
}
