using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.GL.Tests;

/// <summary>
/// One hidden window for the whole run, on a thread of its own that owns the GL context. It uses
/// DISPLAY when set; otherwise it starts Xvfb on a free display number when Xvfb is on the PATH (and stops
/// it at the end); otherwise <see cref="SkipReason"/> says why the GL tests skip.
/// </summary>
public sealed partial class GLDisplay : IDisposable
{
    public const int WindowSize = 256;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly Process? _xvfb;
    private readonly TaskCompletionSource<string?> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WindowHost? _host;

    public GLDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var (xvfb, reason) = StartXvfb();
            if (xvfb is null)
            {
                SkipReason = reason;
                _thread = new Thread(() => { });
                return;
            }
            _xvfb = xvfb;
        }
        _thread = new Thread(Loop) { IsBackground = true, Name = "GL" };
        _thread.Start();
        SkipReason = _ready.Task.GetAwaiter().GetResult();
    }

    /// <summary>Why GL tests cannot run here, or null when they can.</summary>
    public string? SkipReason { get; }

    /// <summary>Runs <paramref name="test"/> on the GL thread with the window's engine current, and waits for it.</summary>
    public void Run(Action<WindowHost> test)
    {
        Skip.If(SkipReason is not null, SkipReason);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                test(_host!);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        done.Task.GetAwaiter().GetResult();
    }

    private void Loop()
    {
        try
        {
            _host = new WindowHost(new WindowHostOptions { Width = WindowSize, Height = WindowSize, Hidden = true, Resizable = false, Title = "GL tests" });
        }
        catch (Exception e)
        {
            _ready.SetResult($"GL tests skipped: no window could be opened ({e.Message})");
            return;
        }
        _ready.SetResult(null);
        foreach (var item in _work.GetConsumingEnumerable())
        {
            _host.Engine.MakeCurrent();
            item();
        }
        _host.Dispose();
    }

    private static (Process? Process, string Reason) StartXvfb()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return (null, "GL tests skipped: DISPLAY is not set and Xvfb is not on the PATH (install xvfb, or run under xvfb-run)");
        }
        for (var n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            // "-terminate 10": the server also goes when this process dies without disposing the fixture,
            // ten seconds after its window's connection dropped.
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
                // The native window library reads the C environment, which Environment.SetEnvironmentVariable does not change.
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                _ = SetEnv("DISPLAY", $":{n}", 1);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(p);
                return (p, "");
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        return (null, "GL tests skipped: Xvfb did not start on any display from :90 to :189");
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        _work.CompleteAdding();
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(10));
        }
        if (_xvfb is not null)
        {
            Stop(_xvfb);
        }
    }

    private static void Stop(Process xvfb)
    {
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone and disposed: nothing to stop.
        }
    }
}
