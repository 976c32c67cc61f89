/*
 * Drives sub-apps through Lua chunks run in a HomeHost and checks what remains once they fail or
 * are left. Most tests start from WithBothApps, open the counter, break it or add listeners to it,
 * and then wait in BackHome for the home screen. Chunks run while a sub-app is open count as that
 * sub-app's work, so their place before or after OpenCounter decides what must be cleaned up. The
 * last test needs no sub-app and checks how repeated errors are logged.
 */
using Corvane.Engine;
using Corvane.Lua;
using Corvane.Shell.Tests.Launch;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>A sub-app under the home screen's guard and scope: its errors take the user home, and what it added goes with it.</summary>
public sealed class SubAppLifecycleTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// Installs one app at a time, waiting for each to finish before the next starts. The caller
    /// owns the returned host and must dispose of it.
    /// </summary>
    private static HomeHost WithBothApps(BuiltContent content)
    {
        var h = new HomeHost(content);
        h.Ios.Answers["IsTestMode"] = true;
        foreach (var app in new[] { "counter", "gallery" })
        {
            Assert.Equal(true, h.Eval($"return Home.Install('{app}')"));
            Assert.True(h.WaitIdle());
        }
        return h;
    }

    private static void OpenCounter(HomeHost h)
    {
        Assert.Equal(true, h.Eval("return Home.Open('counter')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
    }

    /// <summary>
    /// Waiting for the counter's Open button as well as the screen name makes sure the app list is
    /// built and the counter can be opened again.
    /// </summary>
    private static bool BackHome(HomeHost h) =>
        h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps/App_counter/Open") is not null);

    [Fact]
    public void An_open_that_raises_returns_home_with_the_message_and_another_app_still_opens()
    {
        // Lua's require returns what package.loaded holds, so this entry takes the place of the
        // installed script. The failing index stands on the fourth line of the chunk, which is
        // where the "test:4:" expected below comes from; adding a line above it changes that
        // number.
        using var h = WithBothApps(content);
        // A broken entry script: it puts up its canvas, then fails.
        h.Eval("""
            package.loaded["Counter/Main"] = { Open = function()
                UI.Canvas("[Broken]", 0)
                local missing = nil
                return missing.field
            end }
            """);

        // Open answers true even though the entry script raises, so the failure has to be read
        // from the state after the return home.
        Assert.Equal(true, h.Eval("return Home.Open('counter')"));
        Assert.True(BackHome(h));
        h.Host.Step();

        Assert.Equal("Tap Counter could not be opened.", h.Message);
        // The canvas was put up before the error, so its absence shows that a half-finished open
        // is cleaned up too.
        Assert.Null(HomeHost.Find("[Broken]"));
        Assert.Contains("test:4: attempt to index a nil value", HomeHost.TextOf("[Home]/ErrorPanel/Text"));
        var logged = Assert.Single(h.Log, e => e.Level == LogLevel.Error && e.Message.Contains("Tap Counter: test:4:", StringComparison.Ordinal));
        Assert.Contains("stack traceback", logged.StackTrace);

        Assert.Equal(true, h.Eval("return Home.Open('gallery')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        Assert.Equal("sunset  (1 / 4)", HomeHost.TextOf("[Gallery]/Caption"));
        h.Click("[Gallery]/Back");
        Assert.True(h.Host.WaitFor(() => h.Screen == "home"));
    }

    /// <summary>
    /// The first entry hangs inside Open itself; the second returns from Open and hangs in the
    /// frame callback it has added, so the limit is tested in both places.
    /// </summary>
    [Theory]
    [InlineData("Open = function() while true do end end")]
    [InlineData("Open = function() UpdateBeat:Add(function() local n = 0 repeat n = n + 1 until false end) end")]
    public void A_sub_app_that_never_returns_is_stopped_by_the_watchdog_and_the_user_comes_home(string entry)
    {
        using var h = WithBothApps(content);
        // Lowered only after both installs, so that they run under the usual limit. The text
        // expected below repeats this figure as "0.2 s", and the two must change together.
        LuaManager.Instance.Lua!.Sandbox.MaxRunSeconds = 0.2;
        h.Eval($$"""package.loaded["Counter/Main"] = { {{entry}} }""");

        h.Eval("return Home.Open('counter')");

        Assert.True(BackHome(h));
        h.Host.Step();
        Assert.Contains(LuaSandbox.RanTooLongMessage + "0.2 s", HomeHost.TextOf("[Home]/ErrorPanel/Text"));
        Assert.Equal(true, h.Eval("return Home.Open('gallery')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
    }

    [Theory]
    [InlineData("UpdateBeat:Add(function() error('broken beat') end)", "broken beat")]
    [InlineData("LateUpdateBeat:Add(function() error('broken late beat') end)", "broken late beat")]
    [InlineData("Task.Start(function() Task.WaitFrames(2) error('broken task') end)", "broken task")]
    [InlineData("UI.Button(SceneObject.Find('[Counter]'), 'Bad', 0, 0, 10, 10, 'x', '#ffffff', function() error('broken tap') end)", "broken tap")]
    public void An_error_in_a_frame_task_or_tap_callback_of_a_sub_app_takes_the_user_home_once(string chunk, string error)
    {
        using var h = WithBothApps(content);
        OpenCounter(h);
        h.Eval(chunk);
        // Only the tap case creates this button; the other chunks raise by themselves as frames
        // pass.
        if (HomeHost.Find("[Counter]/Bad") is not null)
        {
            h.Click("[Counter]/Bad");
        }

        Assert.True(BackHome(h));
        // A callback left registered would raise again during these 120 frames and break the check
        // below for a single logged error.
        h.Host.StepFrames(120);

        Assert.Equal("Tap Counter stopped because of an error.", h.Message);
        Assert.Null(HomeHost.Find("[Counter]"));
        Assert.Equal("counter", h.Eval("return Home.State().failure.app"));
        Assert.Single(h.Log, e => e.Level == LogLevel.Error && e.Message.Contains(error, StringComparison.Ordinal));
        // Opening the counter again must give a fresh start, with the count at 0, after the
        // failure.
        OpenCounter(h);
        Assert.Equal("0", HomeHost.TextOf("[Counter]/Count"));
    }

    [Fact]
    public void A_sub_apps_listeners_and_tasks_are_gone_after_Back_and_the_main_apps_stay()
    {
        using var h = WithBothApps(content);
        // These run before the counter opens, so the home counter's listener belongs to the main
        // app. It must survive, and it is already included in the counts taken as "before".
        h.Eval("""
            home = 0
            UpdateBeat:Add(function() home = home + 1 end)
            beats, lates, ticks, scores = 0, 0, 0, 0
            EventMessenger.MarkAsPermanent("score")
            """);
        var before = h.Eval("return UpdateBeat:Count() .. ' ' .. LateUpdateBeat:Count() .. ' ' .. Task.Count()");
        OpenCounter(h);
        h.Eval("""
            UpdateBeat:Add(function() beats = beats + 1 end)
            LateUpdateBeat:Add(function() lates = lates + 1 end)
            Task.Start(function() while true do ticks = ticks + 1 Task.WaitFrames(1) end end)
            EventMessenger.AddListener("score", function() scores = scores + 1 end)
            """);
        h.Host.StepFrames(3);
        Assert.Equal(true, h.Eval("return beats > 0 and lates > 0 and ticks > 0"));

        h.Click("[Counter]/Back");
        Assert.True(BackHome(h));
        // The broadcast comes before the counters are read in the same chunk, so a score listener
        // still alive would show up in the numbers. The same chunk runs again 30 frames later and
        // must give the same text.
        var counts = h.Eval("EventMessenger.Broadcast('score') return beats .. ' ' .. lates .. ' ' .. ticks .. ' ' .. scores");
        var home = Convert.ToDouble(h.Eval("return home"), System.Globalization.CultureInfo.InvariantCulture);
        h.Host.StepFrames(30);

        Assert.Equal(counts, h.Eval("EventMessenger.Broadcast('score') return beats .. ' ' .. lates .. ' ' .. ticks .. ' ' .. scores"));
        Assert.Equal(before, h.Eval("return UpdateBeat:Count() .. ' ' .. LateUpdateBeat:Count() .. ' ' .. Task.Count()"));
        // The event was marked as permanent, yet the sub-app's listener on it must be gone.
        Assert.Equal(0L, h.Eval("return EventMessenger.ListenerCount('score')"));
        // The main app's listener has to have run at least once for each of the 30 frames.
        Assert.True(Convert.ToDouble(h.Eval("return home"), System.Globalization.CultureInfo.InvariantCulture) >= home + 30);
    }

    [Fact]
    public void Open_and_back_again_and_again_leaves_nothing_behind()
    {
        using var h = WithBothApps(content);
        // Joins the counts of frame listeners, tasks, loaded Lua modules and zipMap entries into
        // one text, so a single comparison catches growth in any of them.
        string Footprint() => h.Eval("""
            local modules = 0
            for _ in pairs(package.loaded) do modules = modules + 1 end
            return UpdateBeat:Count() .. " " .. LateUpdateBeat:Count() .. " " .. Task.Count() .. " " .. modules
            """) + " " + LuaManager.Instance.loader!.zipMap.Count;
        void Round()
        {
            foreach (var app in new[] { "counter", "gallery" })
            {
                Assert.Equal(true, h.Eval($"return Home.Open('{app}')"));
                Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
                Assert.Equal(true, h.Eval("return Home.Back()"));
                Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps") is not null));
            }
        }
        // The first way back loads the loading canvas's script of the main app once.
        Round();
        var before = Footprint();

        // Comparing after each round, and not just at the end, shows a leak in the round where it
        // first appears.
        for (var round = 0; round < 3; round++)
        {
            Round();
            Assert.Equal(before, Footprint());
        }
    }

    [Fact]
    public void An_error_repeating_every_frame_is_logged_once_a_second_with_its_count()
    {
        using var h = new HomeHost(content);
        h.Eval("UpdateBeat:Add(function() error('again and again') end)");

        h.Host.StepFrames(150);

        var lines = h.Log.Where(e => e.Level == LogLevel.Error && e.Message.Contains("again and again", StringComparison.Ordinal)).ToList();
        // The first error is logged at once and the repeats are summed up each second. At about 60
        // frames a second the lines fall near frames 1, 61 and 121, and a fourth would need about
        // 181, beyond the 150 stepped here.
        Assert.Equal(3, lines.Count);
        Assert.DoesNotContain("repeated", lines[0].Message);
        // Either 59 or 60 is accepted, because the frame on which a second ends may fall on either
        // side of the boundary.
        Assert.Matches(@"repeated (59|60) more times in the last second", lines[1].Message);
        Assert.Matches(@"repeated (59|60) more times in the last second", lines[2].Message);
    }
}
