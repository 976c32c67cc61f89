using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Player;

/// <summary>The player's two ways to run: in a window, or stepped without one.</summary>
internal static class PlayerRun
{
    private const double HeadlessSeconds = 3.0;

    public static int Window(PlayerOptions options)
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
                DataRoot = options.DataRoot,
                LogToConsole = true,
                LogToFile = options.DataRoot is not null,
                // On desktop raylib mirrors the mouse into touch 0, so the mouse alone is the pointer.
                Systems = [() => new InputSystem(new RaylibPointerSource(readTouches: false))],
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            host.Engine.Application.TargetFrameRate = options.FrameRate > 0 ? options.FrameRate : -1;
            host.Overlay.Visible = options.Overlay;
            var errors = CountErrors(host.Engine);
            DemoScene.Build(host.Engine, host.Render);
            try
            {
                host.Run(options.Frames, options.Seconds, options.Screenshot);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"screenshot not written to {options.Screenshot}: {e.Message}");
                return 1;
            }
            if (options.Screenshot is not null && !File.Exists(options.Screenshot))
            {
                return 1;
            }
            Console.WriteLine($"ran {host.FramesRun} frames in {host.Seconds:0.00} s; {host.Overlay.Text}");
            return errors() == 0 ? 0 : 1;
        }
    }

    public static int Headless(PlayerOptions options)
    {
        using var host = new HeadlessHost(new EngineOptions
        {
            DataRoot = options.DataRoot,
            ScreenWidth = options.Size.Width,
            ScreenHeight = options.Size.Height,
            LogToConsole = true,
        });
        var errors = CountErrors(host.Engine);
        var render = host.Engine.AddSystem(new RenderSystem());
        render.AddPass(new UIRenderer(host.Engine));
        var scene = DemoScene.Build(host.Engine, render);
        if (options.Frames is { } frames)
        {
            host.StepFrames(frames);
        }
        else
        {
            host.StepSeconds(options.Seconds ?? HeadlessSeconds);
        }
        var world = scene.Camera.ScreenToWorldPoint(new Vector3(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f, 10f));
        Console.WriteLine($"headless: {host.Engine.Time.FrameCount} frames, {host.Engine.Time.FrameTime:0.00} s of game time");
        Console.WriteLine($"  screen {host.Engine.Screen.Width}x{host.Engine.Screen.Height}; its centre is world point {world}");
        Console.WriteLine($"  {render.RenderersDrawn} renderers sorted for the camera in the last frame (no GL: nothing drawn)");
        Console.WriteLine($"  painter stamped {scene.Painter.Stamps} dots (without GL the stamps have no effect)");
        Console.WriteLine($"  music '{scene.Music.clip?.name}' playing: {scene.Music.isPlaying}, at {scene.Music.time:0.00} s of {scene.Music.clip?.length:0.00} s (silent)");
        return errors() == 0 ? 0 : 1;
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
