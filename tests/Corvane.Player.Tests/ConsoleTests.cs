/*
 * Builds an engine in memory and drives the player's console, prompt and device menu through their
 * public members, so no window or content is needed. The console tests write to the engine's log
 * and read the overlay's lines back. The prompt tests pass text straight to the evaluator with a
 * Lua state. The menu test steps through the choices by label and records what the callbacks
 * receive. The last test checks how a parsed command line is turned into the arguments of a
 * relaunch.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;

namespace Corvane.Player.Tests;

/// <summary>The window's console (the log by level, the Lua prompt) and the device menu's choices, without a window.</summary>
public sealed class ConsoleTests
{
    [Fact]
    public void The_console_keeps_the_log_filters_it_by_level_and_shows_what_a_prompt_line_gave()
    {
        using var engine = new Engine.Engine();
        // Evaluate is replaced by a stub that echoes its input, so the test sees exactly what text
        // Submit hands over.
        var console = new ConsoleOverlay(engine) { Evaluate = line => "ran " + line };
        engine.Log.Info("starting");
        engine.Log.Warning("slow frame");
        engine.Log.Write(LogLevel.Error, "Main.lua:3: broken", "stack traceback:\n\tMain.lua:3: in main chunk");
        engine.Log.Exception(new InvalidOperationException("thrown"));

        // Lines has to give a result that later toggles and messages leave alone: this one is
        // still expected to count 3 after the console has grown.
        console.SetShown(LogLevel.Info, false);
        var withoutInfo = console.Lines;
        console.SetShown(LogLevel.Info, true);
        console.SetShown(LogLevel.Error, false);
        var withoutErrors = console.Lines;
        console.SetShown(LogLevel.Error, true);
        console.Prompt = " 1 + 1 ";
        console.Submit();

        // Four entries were logged; hiding Info leaves the warning, the error and the exception.
        Assert.Equal(3, withoutInfo.Count);
        Assert.Contains("stack traceback:", withoutInfo[1]);
        Assert.Contains("thrown", withoutInfo[2]);
        // Hiding Error removes the exception as well as the error, which leaves the info and the
        // warning.
        Assert.Equal(2, withoutErrors.Count);
        // The prompt " 1 + 1 " is trimmed before it is echoed and evaluated, and Submit then
        // empties it.
        Assert.Equal(["> 1 + 1", "ran 1 + 1"], console.Lines.TakeLast(2));
        Assert.Equal("", console.Prompt);
    }

    [Fact]
    public void The_console_keeps_only_its_last_lines()
    {
        using var engine = new Engine.Engine();
        var console = new ConsoleOverlay(engine);

        for (var i = 0; i < ConsoleOverlay.KeptLines + 10; i++)
        {
            engine.Log.Info("line " + i);
        }

        Assert.Equal(ConsoleOverlay.KeptLines, console.Lines.Count);
        // Messages 0 to KeptLines + 9 were written, so the ten oldest, 0 to 9, are gone.
        Assert.EndsWith("line 10", console.Lines[0]);
    }

    [Theory]
    [InlineData("1 + 2, 'x'", "3\tx")]
    [InlineData("answer = 42", "ok")]
    [InlineData("answer", "42")]
    [InlineData("error('no luck')", "error: console:1: no luck")]
    [InlineData("local = 1", "error: console:1:")]
    public void A_prompt_line_runs_in_the_script_runtime_as_an_expression_or_as_statements(string line, string shown)
    {
        using var engine = new Engine.Engine();
        using var lua = new Corvane.Lua.LuaState(engine);
        // Every case has its own Lua state, so the global must be set first; reading it back shows
        // that globals last from one prompt line to the next.
        if (line == "answer")
        {
            PlayerWindowTools.Evaluate(lua, "answer = 42");
        }

        var result = PlayerWindowTools.Evaluate(lua, line);

        Assert.StartsWith(shown, result);
        Assert.DoesNotContain("xpcall", result);
    }

    [Fact]
    public void The_device_menu_switches_the_screen_the_network_and_the_ad_fill_at_once_and_the_platform_by_relaunch()
    {
        using var engine = new Engine.Engine();
        var phone = Corvane.Device.SimulatedPhone.Install(engine, Corvane.Device.DeviceProfile.PresetOrFile("android-test"));
        var (options, _) = PlayerOptions.Parse(["--size", "phone"]);
        var menu = new DeviceMenuOverlay();
        var sizes = new List<(int, int)>();
        var relaunches = new List<PlatformKind>();
        PlayerWindowTools.AddDeviceChoices(menu, options!, phone, (w, h) => sizes.Add((w, h)), p =>
        {
            relaunches.Add(p);
            return "no relaunch in a test";
        });
        // Selects the item by its label, moves it one choice forward (1) or back (-1) and returns
        // the value then displayed.
        string Step(string label, int direction)
        {
            menu.Selected = menu.Items.FindIndex(i => i.Label == label);
            menu.Step(direction);
            return menu.Items[menu.Selected].Value();
        }

        Assert.Equal(["Screen", "Network", "Ad fill", "Platform", "Relaunch"], menu.Items.Select(i => i.Label));
        Assert.Equal("tall", Step("Screen", 1));
        Assert.Equal("phone", Step("Screen", -1));
        Assert.Equal([DevicePreset.TallPhone, DevicePreset.Phone], sizes);
        Assert.Equal("off", Step("Network", 1));
        Assert.False(phone.Profile.networkReachable);
        Assert.Equal(Corvane.Device.DeviceProfile.FailInterstitialShowing, Step("Ad fill", -1));
        Assert.Equal(Corvane.Device.DeviceProfile.FailInterstitialShowing, phone.Profile.adFill);
        Assert.Equal("ios", Step("Platform", 1));
        // Choosing a platform only leaves a note; the callback runs at the Relaunch item, so the
        // list below holds a single entry.
        Assert.Contains("needs a relaunch", menu.Note);
        Step("Relaunch", 1);
        Assert.Equal([PlatformKind.IOS], relaunches);
        Assert.Equal("no relaunch in a test", menu.Note);
    }

    [Fact]
    public void A_relaunch_keeps_the_command_line_but_takes_the_new_platform_and_the_same_data_root()
    {
        var (options, _) = PlayerOptions.Parse(["--fresh", "--size", "tall", "--device", "ios", "--platform", "ios", "--seconds", "5", "--watch"]);

        var args = PlayerWindowTools.RelaunchArguments(options!, PlatformKind.Android, "/data/root");

        // Dropped are --fresh, --device, --seconds and the old --platform with their values. The
        // comparison is by order too: kept arguments first, then platform and data root.
        Assert.Equal(["--size", "tall", "--watch", "--platform", "android", "--data-root", "/data/root"], args);
    }
}
