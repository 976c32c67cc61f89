using System.Globalization;
using Corvane.Device;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;

namespace Corvane.Player;

/// <summary>
/// A run of the player: a host (a window, or none), the same set-up on it (the console log, the error count,
/// the phone), the scene, and the one frame loop with the host's pacing; then the run's summary.
/// </summary>
internal static class PlayerRun
{
    /// <summary>The fixed steps of a run without a window, per second.</summary>
    public const int HeadlessFrameRate = 60;

    /// <param name="profileRead">The simulated phone's profile (none on desktop), which may still be being read.</param>
    public static int Run(PlayerOptions options, Task<DeviceProfile?> profileRead, PlayerScene scene, TextWriter output, TextWriter errors)
    {
        IEngineHost host;
        try
        {
            host = Open(options, scene.Engine(options));
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            var window = host as WindowHost;
            PlayerConsoleLog.Attach(host.Engine, output, errors);
            var errorCount = CountErrors(host.Engine);
            var profile = profileRead.GetAwaiter().GetResult();
            var phone = PlayerSetup.Install(host.Engine, profile);
            if (window is not null)
            {
                window.Engine.Application.TargetFrameRate = options.FrameRate > 0 ? options.FrameRate : -1;
                window.Overlay.Visible = options.Overlay;
                PlayerWindowTools.Install(window, options, phone, scene.DataRoot ?? host.Engine.Paths.DataRoot);
            }
            if (!scene.Start(host, options))
            {
                return 1;
            }
            var exec = options.Exec is { } file ? new ExecRunner(host.Engine, file, options.KeepGoing, output, errors) : null;
            using var dev = scene.StartDevLoop(options, profile, host.Engine, window?.Toast, output);
            var (pacing, limit) = window is not null
                ? (FramePacing.Window, RunLimit.Window(options))
                : (scene.HeadlessPaced ? FramePacing.Clock(HeadlessFrameRate) : FramePacing.Unpaced, RunLimit.Stepped(options, HeadlessFrameRate, scene.HeadlessFrames));
            var times = window is not null && options.FrameTimes is not null ? new List<(int Frame, double Busy, double Cpu)>() : null;
            try
            {
                PlayerLoop.Run(host, pacing, limit, exec, dev, options.Screenshot, times);
            }
            catch (IOException e) when (window is not null)
            {
                errors.WriteLine($"screenshot not written to {options.Screenshot}: {e.Message}");
                return 1;
            }
            if (times is not null)
            {
                File.WriteAllLines(options.FrameTimes!, times.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Frame} {t.Busy * 1000.0:0.000} {t.Cpu * 1000.0:0.000}")));
            }
            if (window is not null)
            {
                if (options.Screenshot is not null && !File.Exists(options.Screenshot))
                {
                    return 1;
                }
                output.WriteLine($"ran {window.FramesRun} frames in {window.Seconds:0.00} s; {window.Overlay.Text}");
            }
            else
            {
                host.Engine.MakeCurrent();
                output.WriteLine($"headless: {host.Engine.Time.FrameCount} frames, {host.Engine.Time.FrameTime:0.00} s of game time");
                scene.Summarize(host, options, phone, output);
            }
            return exec?.ExitStatus() ?? (errorCount() == 0 ? 0 : 1);
        }
    }

    /// <summary>An engine with no scene, stepped for the frames asked (one by default): what starting costs before any content.</summary>
    public static int Bare(PlayerOptions options, TextWriter output)
    {
        using var host = new HeadlessHost(new EngineOptions { Platform = options.Platform });
        PlayerLoop.Run(host, FramePacing.Unpaced, RunLimit.Stepped(options, HeadlessFrameRate, 1));
        output.WriteLine($"bare: {host.Engine.Time.FrameCount} empty frames");
        return 0;
    }

    /// <summary>
    /// A window with the raylib input, or without one the input a --exec file drives through a scripted
    /// source; either with the render system and its UI pass.
    /// </summary>
    /// <exception cref="InvalidOperationException">No window can be opened.</exception>
    private static IEngineHost Open(PlayerOptions options, EngineOptions engine)
    {
        if (options.Headless)
        {
            return new HeadlessHost(new HeadlessHostOptions
            {
                Engine = engine,
                Systems = [() => new InputSystem(new ScriptedPointerSource())],
                Render = true,
            });
        }
        return new WindowHost(new WindowHostOptions
        {
            Width = options.Size.Width,
            Height = options.Size.Height,
            Hidden = options.Hidden,
            Audio = options.Audio,
            Engine = engine,
            // On desktop raylib mirrors the mouse into touch 0, so the mouse alone is the pointer.
            Systems = [() => new InputSystem(new RaylibPointerSource(readTouches: false))],
        });
    }

    /// <summary>What the simulated phone shows on top of the app, in words.</summary>
    public static string Describe(PhoneOverlay o)
    {
        var parts = new List<string>();
        if (o.BannerVisible)
        {
            parts.Add($"banner {o.BannerSize.x:0}x{o.BannerSize.y:0}");
        }
        if (o.FullScreenAdType == SimulatedAds.Rewarded)
        {
            parts.Add($"rewarded video, {o.RewardedSecondsLeft:0.0} s left");
        }
        else if (o.FullScreenAdVisible)
        {
            parts.Add($"full-screen ad {o.FullScreenAdType}");
        }
        parts.AddRange(o.Toasts.Select(t => $"toast \"{t}\""));
        if (o.Alert is not null)
        {
            parts.Add($"alert \"{o.Alert}\"");
        }
        if (o.LoadingViewVisible)
        {
            parts.Add("loading view");
        }
        if (o.MoreGamesPageVisible)
        {
            parts.Add("more-games page");
        }
        return parts.Count == 0 ? "nothing on screen" : string.Join(", ", parts);
    }

    private static Func<int> CountErrors(Corvane.Engine.Engine engine)
    {
        var count = 0;
        engine.Log.MessageReceived += e =>
        {
            if (e.Level >= LogLevel.Error)
            {
                Interlocked.Increment(ref count);
            }
        };
        return () => Volatile.Read(ref count);
    }
}
