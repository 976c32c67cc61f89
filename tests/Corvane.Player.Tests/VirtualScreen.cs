using System.Diagnostics;

namespace Corvane.Player.Tests;

/// <summary>
/// An X display for the windowed runs: DISPLAY when set; otherwise an Xvfb server of its own on a free
/// display number (stopped at the end); otherwise <see cref="SkipReason"/> says why windowed tests skip.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualScreen()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            Display = display;
            return;
        }
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            SkipReason = "windowed tests skipped: DISPLAY is not set and Xvfb is not on the PATH";
            return;
        }
        for (var n = 200; n < 300; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            // "-terminate 10": the server goes by itself should this process die without disposing it.
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp -terminate 10")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        SkipReason = "windowed tests skipped: Xvfb did not start on any display from :200 to :299";
    }

    public string Display { get; } = "";

    public string? SkipReason { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false } p)
        {
            p.Kill();
            p.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}
