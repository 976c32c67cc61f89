using System.Globalization;
using Corvane.Device;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Render;
using Corvane.Engine.UI;
using Corvane.Shell;

namespace Corvane.Player;

/// <summary>The player's two ways to run: in a window, or stepped without one; each with the app or the demo.</summary>
internal static class PlayerRun
{
    private const double HeadlessSeconds = 3.0;

    /// <summary>How long a headless run of the app lasts without --frames or --seconds (it ends sooner once --exec ran).</summary>
    private const double HeadlessAppSeconds = 30.0;

    private const int HeadlessFrameRate = 60;

    /// <param name="launch">The app's start; null: the demo.</param>
    public static int Window(PlayerOptions options, DeviceProfile? profile, PlayerLaunch? launch, TextWriter output, TextWriter errors)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions
            {
                Width = options.Size.Width,
                Height = options.Size.Height,
                Hidden = options.Hidden,
                Audio = options.Audio,
                DataRoot = launch?.DataRoot ?? options.DataRoot,
                PackagedContentFolder = launch?.Content.Packaged,
                Platform = options.Platform,
                LogToConsole = false,
                LogToFile = launch is not null || options.DataRoot is not null,
                // On desktop raylib mirrors the mouse into touch 0, so the mouse alone is the pointer.
                Systems = [() => new InputSystem(new RaylibPointerSource(readTouches: false))],
            });
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            host.Engine.Application.TargetFrameRate = options.FrameRate > 0 ? options.FrameRate : -1;
            host.Overlay.Visible = options.Overlay;
            PlayerConsoleLog.Attach(host.Engine, output, errors);
            var errorCount = CountErrors(host.Engine);
            var phone = PlayerSetup.Install(host.Engine, profile);
            PlayerWindowTools.Install(host, options, phone, launch?.DataRoot ?? host.Engine.Paths.DataRoot);
            if (launch is null && options.DemoPaint)
            {
                PaintDemo.Build();
            }
            else if (launch is null && options.DemoPaint3D)
            {
                Paint3DDemo.Build();
            }
            else if (launch is null)
            {
                PlayerSetup.StartDemo(host.Engine, host.Render, options);
            }
            else if (!launch.Start(host.Engine))
            {
                return 1;
            }
            var exec = options.Exec is { } file ? new ExecRunner(host.Engine, file, options.KeepGoing, output, errors) : null;
            using var dev = launch is null ? null : DevLoop.Start(options, launch, profile, host.Engine, host.Toast, output);
            try
            {
                RunFrames(host, options, exec, dev);
            }
            catch (IOException e)
            {
                errors.WriteLine($"screenshot not written to {options.Screenshot}: {e.Message}");
                return 1;
            }
            if (options.Screenshot is not null && !File.Exists(options.Screenshot))
            {
                return 1;
            }
            output.WriteLine($"ran {host.FramesRun} frames in {host.Seconds:0.00} s; {host.Overlay.Text}");
            return exec?.ExitStatus() ?? (errorCount() == 0 ? 0 : 1);
        }
    }

    /// <summary>
    /// Frames until the window closes, the app quits or a limit is reached; with --exec also until the file
    /// failed, or, without a limit, as soon as it ran. The last frame's picture goes to the screenshot.
    /// </summary>
    private static void RunFrames(WindowHost host, PlayerOptions options, ExecRunner? exec, DevLoop? dev)
    {
        var start = host.FramesRun;
        var end = options.Seconds is { } s ? host.Seconds + s : double.MaxValue;
        var limited = options.Frames is not null || options.Seconds is not null;
        host.ScreenshotOnQuit = options.Screenshot;
        var times = options.FrameTimes is null ? null : new List<(int Frame, double Cpu)>();
        while (!host.ShouldClose)
        {
            var last = (options.Frames is { } n && host.FramesRun - start + 1 >= n) || host.Seconds >= end;
            host.RunFrame(last ? options.Screenshot : null);
            times?.Add((host.Engine.Time.FrameCount, host.LastFrameCpuSeconds));
            var quitInFrame = host.Engine.Application.QuitRequested;
            exec?.AfterFrame(host.Engine);
            dev?.AfterFrame();
            if (!quitInFrame && host.Engine.Application.QuitRequested && options.Screenshot is not null)
            {
                // The file asked to quit between frames: one more frame, so the picture shows where it left the app.
                host.RunFrame(options.Screenshot);
            }
            if (last || (exec is not null && (exec.Failed || (exec.Status is not null && !limited))))
            {
                break;
            }
        }
        if (times is not null)
        {
            File.WriteAllLines(options.FrameTimes!, times.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Frame} {t.Cpu * 1000.0:0.000}")));
        }
    }

    /// <summary>
    /// The app without a window: frames of 1/60 s paced to the wall clock, so that transfers and time-outs
    /// relate as they do in a window. It ends early when the app quits.
    /// </summary>
    public static int HeadlessApp(PlayerOptions options, DeviceProfile? profile, PlayerLaunch launch, TextWriter output, TextWriter errors)
    {
        using var host = new HeadlessHost(new EngineOptions
        {
            DataRoot = launch.DataRoot,
            PackagedContentFolder = launch.Content.Packaged,
            ScreenWidth = options.Size.Width,
            ScreenHeight = options.Size.Height,
            Platform = options.Platform,
            LogToFile = true,
        });
        PlayerConsoleLog.Attach(host.Engine, output, errors);
        var errorCount = CountErrors(host.Engine);
        // No device to read; an --exec file can drive the pointer and the keys through a scripted source.
        host.Engine.AddSystem(new InputSystem(new ScriptedPointerSource()));
        var render = host.Engine.AddSystem(new RenderSystem());
        render.AddPass(new UIRenderer(host.Engine));
        var phone = PlayerSetup.Install(host.Engine, profile);
        if (!launch.Start(host.Engine))
        {
            return 1;
        }
        var exec = options.Exec is { } file ? new ExecRunner(host.Engine, file, options.KeepGoing, output, errors) : null;
        using var dev = DevLoop.Start(options, launch, profile, host.Engine, null, output);
        var limited = options.Frames is not null || options.Seconds is not null;
        var frames = options.Frames ?? (int)Math.Ceiling((options.Seconds ?? HeadlessAppSeconds) * HeadlessFrameRate);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Step(1f / HeadlessFrameRate);
            exec?.AfterFrame(host.Engine);
            dev?.AfterFrame();
            if (host.Engine.Application.QuitRequested || (exec is not null && (exec.Failed || (exec.Status is not null && !limited))))
            {
                break;
            }
            var ahead = TimeSpan.FromSeconds((i + 1.0) / HeadlessFrameRate) - clock.Elapsed;
            if (ahead > TimeSpan.Zero)
            {
                Thread.Sleep(ahead);
            }
        }
        host.Engine.MakeCurrent();
        output.WriteLine($"headless: {host.Engine.Time.FrameCount} frames, {host.Engine.Time.FrameTime:0.00} s of game time");
        output.WriteLine($"  scene '{host.Engine.Scenes.ActiveScene.Name}'; main script {(LuaManager.IsInited && LuaManager.Instance.loop is not null ? "running" : "not running")}");
        if (phone is not null)
        {
            output.WriteLine($"  simulated phone '{phone.Profile.name}': {Describe(phone.Overlay)}; analytics in {phone.Analytics.FilePath}");
        }
        return exec?.ExitStatus() ?? (errorCount() == 0 ? 0 : 1);
    }

    /// <summary>An engine with no scene, stepped for the frames asked (one by default): what starting costs before any content.</summary>
    public static int HeadlessBare(PlayerOptions options, TextWriter output)
    {
        using var host = new HeadlessHost(new EngineOptions { Platform = options.Platform });
        host.StepFrames(options.Frames ?? 1);
        output.WriteLine($"bare: {host.Engine.Time.FrameCount} empty frames");
        return 0;
    }

    public static int HeadlessDemo(PlayerOptions options, DeviceProfile? profile, TextWriter output)
    {
        using var host = new HeadlessHost(new EngineOptions
        {
            DataRoot = options.DataRoot,
            ScreenWidth = options.Size.Width,
            ScreenHeight = options.Size.Height,
            Platform = options.Platform,
            LogToConsole = true,
        });
        var errors = CountErrors(host.Engine);
        var render = host.Engine.AddSystem(new RenderSystem());
        render.AddPass(new UIRenderer(host.Engine));
        var phone = PlayerSetup.Install(host.Engine, profile);
        var scene = PlayerSetup.StartDemo(host.Engine, render, options);
        if (options.Frames is { } frames)
        {
            host.StepFrames(frames);
        }
        else
        {
            host.StepSeconds(options.Seconds ?? HeadlessSeconds);
        }
        var world = scene.Camera.ScreenToWorldPoint(new Vector3(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f, 10f));
        output.WriteLine($"headless: {host.Engine.Time.FrameCount} frames, {host.Engine.Time.FrameTime:0.00} s of game time");
        output.WriteLine($"  screen {host.Engine.Screen.Width}x{host.Engine.Screen.Height}; its centre is world point {world}");
        output.WriteLine($"  {render.RenderersDrawn} renderers sorted for the camera in the last frame (no GL: nothing drawn)");
        output.WriteLine($"  painter stamped {scene.Painter.Stamps} dots (without GL the stamps have no effect)");
        output.WriteLine($"  music '{scene.Music.clip?.name}' playing: {scene.Music.isPlaying}, at {scene.Music.time:0.00} s of {scene.Music.clip?.length:0.00} s (silent{(AudioListener.pause ? ", paused for an ad" : "")})");
        output.WriteLine(phone is null
            ? $"  platform {options.Platform}: no simulated phone"
            : $"  platform {options.Platform}, simulated phone '{phone.Profile.name}': {Describe(phone.Overlay)}; rewards {scene.Interface.Rewards}");
        return errors() == 0 ? 0 : 1;
    }

    private static string Describe(PhoneOverlay o)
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
