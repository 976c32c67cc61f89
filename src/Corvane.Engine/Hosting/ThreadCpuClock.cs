using System.Runtime.InteropServices;

namespace Corvane.Engine.Hosting;

/// <summary>
/// The processor time the calling thread has used, from the system's per-thread clock: unlike the wall
/// clock it does not count the time the thread waited or was kept off a core by other work on the machine.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeClock = 3;

    /// <summary>Seconds of processor time the calling thread has used, or NaN where there is no such clock.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }
        return clock_gettime(ThreadCpuTimeClock, out var time) == 0 ? time.Seconds + time.Nanoseconds / 1e9 : double.NaN;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
