using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Corvane.Engine.Hosting;
using Corvane.Testing;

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
    private readonly XvfbServer? _xvfb;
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

    private static (XvfbServer? Server, string Reason) StartXvfb()
    {
        var (xvfb, reason) = XvfbServer.TryStart(first: 90);
        if (xvfb is null)
        {
            return (null, "GL tests skipped: " + reason);
        }
        // The native window library reads the C environment, which Environment.SetEnvironmentVariable does not change.
        Environment.SetEnvironmentVariable("DISPLAY", xvfb.Display);
        _ = SetEnv("DISPLAY", xvfb.Display, 1);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => xvfb.Dispose();
        return (xvfb, "");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        _work.CompleteAdding();
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(10));
        }
        _xvfb?.Dispose();
    }
}
