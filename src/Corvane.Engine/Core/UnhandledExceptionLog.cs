using System.Collections.Concurrent;

namespace Corvane.Engine;

/// <summary>
/// Writes exceptions that nothing caught (on any thread, or in a task nobody awaited) into the log of every live
/// engine. The process-wide handlers are hooked once, when the first engine starts.
/// </summary>
internal static class UnhandledExceptionLog
{
    private static readonly ConcurrentDictionary<Engine, byte> LiveEngines = new();
    private static int s_hooked;

    public static void Add(Engine engine)
    {
        LiveEngines[engine] = 0;
        if (Interlocked.Exchange(ref s_hooked, 1) == 1)
        {
            return;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                LogEverywhere(ex);
            }
        };
        TaskScheduler.UnobservedTaskException += (_, e) => LogEverywhere(e.Exception);
    }

    public static void Remove(Engine engine) => LiveEngines.TryRemove(engine, out _);

    private static void LogEverywhere(Exception e)
    {
        foreach (var engine in LiveEngines.Keys)
        {
            engine.Log.Exception(e);
        }
    }
}
