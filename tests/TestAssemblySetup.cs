using System.Runtime.CompilerServices;

namespace Corvane.Tests;

internal static class TestAssemblySetup
{
    /// <summary>
    /// The tests run side by side, and many of them wait on a pool thread while their engine's background
    /// work (file reads, decoding, transfers) needs pool threads too. Starting with enough threads keeps
    /// the pool from starving while it would otherwise add them one at a time.
    /// </summary>
    [ModuleInitializer]
    internal static void GiveThePoolRoom()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
