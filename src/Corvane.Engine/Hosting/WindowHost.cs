using System.Diagnostics;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Input;
using Corvane.Engine.Render;
using Corvane.Engine.UI;
using Rl = Raylib_cs;

namespace Corvane.Engine.Hosting;

/// <summary>
/// Runs an engine in a raylib window in real time: one engine frame per window frame, paced at
/// <see cref="Application.TargetFrameRate"/>, with <see cref="Screen"/> following the window's size and
/// pause and focus following the window. Its engine imports the media kinds of bundles (textures, sprites,
/// shaders, materials, meshes, audio) and draws the UI after the cameras. raylib holds one window per process, so there is at most one
/// window host at a time. Main thread only.
/// </summary>
public sealed class WindowHost : IEngineHost
{
    public const KeyCode OverlayKey = KeyCode.F3;

    /// <summary>Shows and hides the <see cref="Console"/>.</summary>
    public const KeyCode ConsoleKey = KeyCode.F1;

    /// <summary>Shows and hides the <see cref="DeviceMenu"/>.</summary>
    public const KeyCode DeviceMenuKey = KeyCode.F2;

    private static int s_open;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private int _appliedFrameRate = int.MinValue;
    private bool _disposed;

    /// <exception cref="InvalidOperationException">Another window host is open, or no window can be opened (no display).</exception>
    public WindowHost(WindowHostOptions? options = null)
    {
        options ??= new WindowHostOptions();
        if (Interlocked.Exchange(ref s_open, 1) == 1)
        {
            throw new InvalidOperationException("a window host is already open in this process; raylib holds one window");
        }
        try
        {
            if (DisplayProbe.WhyNoDisplay() is { } reason)
            {
                throw new InvalidOperationException($"no window can be opened: {reason} (run under xvfb-run, or use --headless)");
            }
            RaylibSetup.Once();
            var flags = (options.Resizable ? Rl.ConfigFlags.ResizableWindow : 0) | (options.Hidden ? Rl.ConfigFlags.HiddenWindow : 0);
            Rl.Raylib.SetConfigFlags(flags);
            Rl.Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Rl.Raylib.IsWindowReady())
            {
                throw new InvalidOperationException($"no window could be opened ({options.Width}x{options.Height}); is there a display (DISPLAY, xvfb-run)?");
            }
            Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
            GraphicsDevice.ContextCreated();
            if (options.Audio)
            {
                AudioDevice.Open();
            }
            Engine = new Engine(options.Engine with { ScreenWidth = Rl.Raylib.GetScreenWidth(), ScreenHeight = Rl.Raylib.GetScreenHeight() });
            options.AddSystemsTo(Engine);
            Render = Engine.AddSystem(new RenderSystem());
            Render.AddPass(new UIRenderer(Engine));
            Overlay = new FrameStatsOverlay();
            Render.AddPass(Overlay);
            Toast = new ToastOverlay();
            Render.AddPass(Toast);
            Console = new ConsoleOverlay(Engine);
            Render.AddPass(Console);
            DeviceMenu = new DeviceMenuOverlay();
            Render.AddPass(DeviceMenu);
        }
        catch
        {
            CloseWindow();
            throw;
        }
    }

    public Engine Engine { get; } = null!;

    /// <summary>Never null in a window.</summary>
    public RenderSystem Render { get; } = null!;

    /// <summary>The frame-time overlay; <see cref="OverlayKey"/> shows and hides it.</summary>
    public FrameStatsOverlay Overlay { get; } = null!;

    /// <summary>The engine log and a prompt; <see cref="ConsoleKey"/> shows and hides it.</summary>
    public ConsoleOverlay Console { get; } = null!;

    /// <summary>The device choices; <see cref="DeviceMenuKey"/> shows and hides it.</summary>
    public DeviceMenuOverlay DeviceMenu { get; } = null!;

    /// <summary>Short messages at the bottom of the window.</summary>
    public ToastOverlay Toast { get; } = null!;

    public int FramesRun { get; private set; }

    /// <summary>
    /// Seconds the last frame kept the main thread busy: window events, the engine step with its drawing
    /// calls and the overlays, not the wait for the picture to be presented nor the frame pacing.
    /// </summary>
    public double LastFrameBusySeconds { get; private set; }

    /// <summary>
    /// Of the same stretch as <see cref="LastFrameBusySeconds"/>, the processor time the main thread used:
    /// without the time it waited or was kept off a core by other work on the machine (NaN where the system
    /// has no per-thread clock).
    /// </summary>
    public double LastFrameThreadCpuSeconds { get; private set; }

    /// <summary>Where the picture of the frame in which the app asks to quit is written (PNG); null: nowhere.</summary>
    public string? ScreenshotOnQuit { get; set; }

    /// <summary>Real seconds since the host opened.</summary>
    public double Seconds => _watch.Elapsed.TotalSeconds;

    /// <summary>Whether the user closed the window or the app asked to quit.</summary>
    public bool ShouldClose => Rl.Raylib.WindowShouldClose() || Engine.Application.QuitRequested;

    void IEngineHost.RunFrame() => RunFrame();

    /// <summary>
    /// Runs one frame: window events, one engine step of the real time since the last frame, the picture.
    /// With <paramref name="screenshotPath"/> the finished picture is also written there as PNG.
    /// </summary>
    public void RunFrame(string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        var rate = Engine.Application.TargetFrameRate;
        if (rate != _appliedFrameRate)
        {
            Rl.Raylib.SetTargetFPS(rate > 0 ? rate : 0);
            _appliedFrameRate = rate;
        }
        var w = Rl.Raylib.GetScreenWidth();
        var h = Rl.Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Engine.Screen.Width || h != Engine.Screen.Height))
        {
            Engine.Screen.Resize(w, h);
        }
        Engine.SetPaused(Rl.Raylib.IsWindowMinimized());
        Engine.SetFocused(Rl.Raylib.IsWindowFocused() || Rl.Raylib.IsWindowHidden());
        var now = Seconds;
        var dt = _lastFrameStart < 0 ? 1.0 / (rate > 0 ? rate : 60) : now - _lastFrameStart;
        _lastFrameStart = now;
        var work = Stopwatch.GetTimestamp();
        var workCpu = ThreadCpuClock.Seconds();
        Rl.Raylib.BeginDrawing();
        Engine.Step((float)dt);
        if (Engine.GetSystem<InputSystem>()?.GetKeyDown(OverlayKey) == true)
        {
            Overlay.Visible = !Overlay.Visible;
        }
        if (Engine.GetSystem<InputSystem>()?.GetKeyDown(ConsoleKey) == true)
        {
            Console.Visible = !Console.Visible;
        }
        if (Engine.GetSystem<InputSystem>()?.GetKeyDown(DeviceMenuKey) == true)
        {
            DeviceMenu.Visible = !DeviceMenu.Visible;
        }
        Console.ReadKeys();
        if (!Console.Visible)
        {
            DeviceMenu.ReadKeys();
        }
        LastFrameBusySeconds = Stopwatch.GetElapsedTime(work).TotalSeconds;
        LastFrameThreadCpuSeconds = ThreadCpuClock.Seconds() - workCpu;
        if ((screenshotPath ?? (Engine.Application.QuitRequested ? ScreenshotOnQuit : null)) is { } path)
        {
            WriteScreenshot(path);
        }
        Rl.Raylib.EndDrawing();
        FramesRun++;
    }

    /// <summary>Gives the window a new size; the engine's screen follows in the next frame.</summary>
    public void Resize(int width, int height) => Rl.Raylib.SetWindowSize(width, height);

    /// <summary>Writes what the screen shows now (before it is presented) as PNG.</summary>
    public static void WriteScreenshot(string path)
    {
        byte[] rgba;
        int width, height;
        using (var pixels = GraphicsDevice.ReadActiveTarget())
        {
            (width, height) = (pixels.Width, pixels.Height);
            rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var c = pixels[x, y];
                    var i = (y * width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, c.a);
                }
            }
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        File.WriteAllBytes(path, ImageCodec.EncodePng(width, height, rgba));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Engine?.Dispose();
        CloseWindow();
    }

    private static void CloseWindow()
    {
        if (Rl.Raylib.IsWindowReady())
        {
            GraphicsDevice.ContextClosing();
            Rl.Raylib.CloseWindow();
        }
        AudioDevice.Close();
        Interlocked.Exchange(ref s_open, 0);
    }
}
