using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Corvane.Shell.Content;

/// <summary>
/// Long file work spread over threads of its own that run below the main thread's priority: a job that keeps
/// every core busy (the checksums of an update check) then never keeps a frame waiting for a core, whatever
/// else the machine runs.
/// </summary>
internal static partial class BackgroundThreads
{
    /// <summary>The threads' nice value on Linux, that of a phone's background threads.</summary>
    private const int BackgroundNice = 10;

    private const int PrioProcess = 0;

    /// <summary>
    /// Runs <paramref name="work"/> for every item, on at most <paramref name="threads"/> new background
    /// threads, and returns once all items are done. The first exception that <paramref name="work"/>
    /// throws stops the items not yet started and is thrown here.
    /// </summary>
    public static void ForEach<T>(IReadOnlyList<T> items, int threads, Action<T> work)
    {
        if (items.Count == 0)
        {
            return;
        }
        var next = -1;
        Exception? failed = null;
        var workers = new Thread[Math.Clamp(threads, 1, items.Count)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(() =>
            {
                LowerPriority();
                try
                {
                    for (var k = Interlocked.Increment(ref next); k < items.Count; k = Interlocked.Increment(ref next))
                    {
                        work(items[k]);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failed, e, null);
                    Interlocked.Exchange(ref next, items.Count);
                }
            })
            {
                IsBackground = true,
                Name = "Corvane background work",
            };
            workers[i].Start();
        }
        foreach (var worker in workers)
        {
            worker.Join();
        }
        if (failed is not null)
        {
            ExceptionDispatchInfo.Throw(failed);
        }
    }

    /// <summary>Lowers the calling thread's priority; where that is refused the thread runs as it was.</summary>
    private static void LowerPriority()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = SetPriority(PrioProcess, GetThreadId(), BackgroundNice);
        }
        else if (OperatingSystem.IsWindows())
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
