using Corvane.Engine.Hosting;

namespace Corvane.Player;

/// <summary>The player's one frame loop, the same on every host and for everything it runs.</summary>
internal static class PlayerLoop
{
    /// <summary>
    /// Frames until the host should close or the <paramref name="limit"/> is reached; with an --exec file also
    /// until the file failed, or, without a limit asked for, as soon as it ran. In a window the last frame's
    /// picture goes to <paramref name="screenshot"/>, and so does the frame in which the app quits.
    /// </summary>
    /// <exception cref="IOException">The screenshot could not be written.</exception>
    /// <remarks>In a window, <paramref name="frameTimes"/> (when given) gets each frame's number, the seconds it kept the main thread busy and the main thread's processor seconds in them.</remarks>
    public static void Run(IEngineHost host, FramePacing pacing, RunLimit limit, ExecRunner? exec = null, DevLoop? dev = null, string? screenshot = null,
        List<(int Frame, double Busy, double Cpu)>? frameTimes = null)
    {
        var window = host as WindowHost;
        if (window is not null)
        {
            window.ScreenshotOnQuit = screenshot;
        }
        var start = host.FramesRun;
        var end = limit.Seconds is { } s ? host.Seconds + s : double.MaxValue;
        pacing.Start();
        while (!host.ShouldClose)
        {
            var last = (limit.Frames is { } n && host.FramesRun - start + 1 >= n) || host.Seconds >= end;
            RunFrame(host, window, last ? screenshot : null);
            if (window is not null)
            {
                frameTimes?.Add((host.Engine.Time.FrameCount, window.LastFrameBusySeconds, window.LastFrameThreadCpuSeconds));
            }
            var quitInFrame = host.Engine.Application.QuitRequested;
            exec?.AfterFrame(host.Engine);
            dev?.AfterFrame();
            if (!quitInFrame && host.Engine.Application.QuitRequested && screenshot is not null)
            {
                // The file asked to quit between frames: one more frame, so the picture shows where it left the app.
                RunFrame(host, window, screenshot);
            }
            if (last || host.ShouldClose || (exec is not null && (exec.Failed || (exec.Status is not null && !limit.Asked))))
            {
                break;
            }
            pacing.Wait(host.FramesRun - start);
        }
    }

    private static void RunFrame(IEngineHost host, WindowHost? window, string? screenshot)
    {
        if (screenshot is null)
        {
            host.RunFrame();
            return;
        }
        (window ?? throw new NotSupportedException("a host without a window draws no picture to write")).RunFrame(screenshot);
    }
}
