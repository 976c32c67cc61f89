using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvane.Testing;

/// <summary>
/// A virtual X display of the test run's own: Xvfb on the first free display number of a range, stopped
/// when disposed, and also by itself ("-terminate") should the test process die first.
/// </summary>
public sealed partial class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The display name, such as ":90".</summary>
    public string Display { get; }

    /// <summary>Starts Xvfb on a free display from <paramref name="first"/> on; null and the reason when it cannot.</summary>
    public static (XvfbServer? Server, string Reason) TryStart(int first, int count = 100)
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return (null, "DISPLAY is not set and Xvfb is not on the PATH (install xvfb, or run under xvfb-run)");
        }
        for (var n = first; n < first + count; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            // "-terminate 10": ten seconds after its last client left, the server goes by itself.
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
                return (new XvfbServer(p, $":{n}"), "");
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        return (null, $"Xvfb did not start on any display from :{first} to :{first + count - 1}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // SIGTERM lets the server remove its lock and socket files; a killed one leaves them behind
                // and the display number stays taken for later runs.
                _ = Kill(_process.Id, SigTerm);
                if (!_process.WaitForExit(5000))
                {
                    _process.Kill();
                    _process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone: nothing to stop.
        }
        _process.Dispose();
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
