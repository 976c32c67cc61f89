using System.Diagnostics;
using Corvane.Device;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;
using Corvane.Shell.Script;
using NLua;

namespace Corvane.Player;

/// <summary>What the player puts into the window's console and device menu: a Lua prompt in the running app, and the phone's choices.</summary>
internal static class PlayerWindowTools
{
    // Runs a console line as an expression when it is one (so "Home.State().screen" shows its value), else as
    // statements; returns the results as text, or the error with its traceback.
    private const string ConsoleChunk = """
        local load, pack, unpack, tostring, concat, traceback = load, table.pack, table.unpack, tostring, table.concat, debug.traceback
        return function(line)
          local f, err = load("return " .. line, "=console")
          if f == nil then f, err = load(line, "=console") end
          if f == nil then return "error: " .. tostring(err) end
          local r = pack(xpcall(f, traceback))
          -- The frames of this wrapper say nothing about the line.
          if not r[1] then return "error: " .. (tostring(r[2]):gsub("\n%s*%[C%]: in function 'xpcall'.*$", "")) end
          if r.n == 1 then return "ok" end
          local parts = {}
          for i = 2, r.n do parts[#parts + 1] = tostring(r[i]) end
          return concat(parts, "\t")
        end
        """;

    public static readonly string[] Screens = ["phone", "tall", "tablet"];
    public static readonly string[] AdFills = [DeviceProfile.FillAlways, DeviceProfile.FillNever, DeviceProfile.FailVideoPlayback, DeviceProfile.FailInterstitialShowing];
    public static readonly PlatformKind[] Platforms = [PlatformKind.Android, PlatformKind.IOS, PlatformKind.Desktop];

    public static void Install(WindowHost host, PlayerOptions options, SimulatedPhone? phone, string dataRoot)
    {
        host.Console.Visible = options.Console;
        host.Console.Evaluate = line => Evaluate(host.Engine, line);
        host.DeviceMenu.Visible = options.DeviceMenu;
        AddDeviceChoices(host.DeviceMenu, options, phone, host.Resize, platform =>
        {
            var error = Relaunch(options, platform, dataRoot);
            if (error is null)
            {
                host.Engine.Application.Quit();
            }
            return error;
        });
    }

    /// <summary>
    /// The device menu's choices: the screen (through <paramref name="resize"/>), with a phone its network and
    /// ad fill, and the platform, which <paramref name="relaunch"/> starts anew (null, or why it could not).
    /// </summary>
    public static void AddDeviceChoices(DeviceMenuOverlay menu, PlayerOptions options, SimulatedPhone? phone, Action<int, int> resize, Func<PlatformKind, string?> relaunch)
    {
        var screen = Array.FindIndex(Screens, s => DevicePreset.Parse(s) == options.Size);
        menu.Items.Add(new DeviceMenuItem("Screen", () => screen < 0 ? $"{options.Size.Width}x{options.Size.Height}" : Screens[screen], step =>
        {
            screen = Wrap(Math.Max(screen, 0) + step, Screens.Length);
            var (w, h) = DevicePreset.Parse(Screens[screen])!.Value;
            resize(w, h);
        }));
        if (phone is not null)
        {
            menu.Items.Add(new DeviceMenuItem("Network", () => phone.Profile.networkReachable ? "on" : "off",
                _ => phone.Profile.networkReachable = !phone.Profile.networkReachable));
            menu.Items.Add(new DeviceMenuItem("Ad fill", () => phone.Profile.adFill, step =>
                phone.Profile.adFill = AdFills[Wrap(Array.IndexOf(AdFills, phone.Profile.adFill) + step, AdFills.Length)]));
        }
        var platform = Array.IndexOf(Platforms, options.Platform);
        menu.Items.Add(new DeviceMenuItem("Platform", () => Name(Platforms[platform]), step =>
        {
            platform = Wrap(platform + step, Platforms.Length);
            menu.Note = Platforms[platform] == options.Platform ? "" : $"{Name(Platforms[platform])} needs a relaunch: pick Relaunch and press Enter";
        }));
        menu.Items.Add(new DeviceMenuItem("Relaunch", () => "press Enter", _ => menu.Note = relaunch(Platforms[platform]) ?? ""));
    }

    /// <summary>The command line of a relaunch on <paramref name="platform"/> over the same data root (its own device profile).</summary>
    public static List<string> RelaunchArguments(PlayerOptions options, PlatformKind platform, string dataRoot)
    {
        var args = new List<string>();
        for (var i = 0; i < options.Arguments.Count; i++)
        {
            var a = options.Arguments[i];
            if (a is "--platform" or "--data-root" or "--device" or "--screenshot" or "--frames" or "--seconds")
            {
                i++;
                continue;
            }
            if (a is not "--fresh" and not "--device-menu")
            {
                args.Add(a);
            }
        }
        args.AddRange(["--platform", Name(platform), "--data-root", dataRoot]);
        return args;
    }

    private static string? Relaunch(PlayerOptions options, PlatformKind platform, string dataRoot)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(PlayerMain).Assembly.Location);
        }
        foreach (var a in RelaunchArguments(options, platform, dataRoot))
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            Process.Start(start)?.Dispose();
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "the relaunch did not start: " + e.Message;
        }
    }

    /// <summary>Runs one console line in the app's script runtime and returns what to show.</summary>
    public static string Evaluate(Corvane.Engine.Engine engine, string line)
    {
        engine.MakeCurrent();
        return LuaManager.IsInited && LuaManager.Instance.Lua is { } lua ? Evaluate(lua, line) : "error: the script runtime is not running";
    }

    /// <summary>Runs one console line in <paramref name="lua"/>: an expression shows its values, statements "ok", a failure "error: " and why.</summary>
    public static string Evaluate(Corvane.Lua.LuaState lua, string line)
    {
        try
        {
            using var run = (LuaFunction)lua.DoString(ConsoleChunk, "=console")[0]!;
            return lua.Call(run, line) is [string text, ..] ? text : "error: the line gave nothing back";
        }
        catch (Corvane.Lua.LuaScriptException e)
        {
            return "error: " + e.Message;
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static string Name(PlatformKind p) => p switch
    {
        PlatformKind.IOS => "ios",
        PlatformKind.Desktop => "desktop",
        _ => "android",
    };
}
