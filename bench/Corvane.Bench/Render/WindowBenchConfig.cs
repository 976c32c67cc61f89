using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Corvane.Bench.Render;

/// <summary>
/// Drawing benchmarks run inside the process that owns the window (raylib holds one per process and its GL
/// context belongs to the thread that made it), so they use the in-process toolchain and open their window
/// in their global set-up, on the thread that runs them. They need a display: run them under xvfb-run.
/// </summary>
public sealed class WindowBenchConfig : ManualConfig
{
    public WindowBenchConfig()
    {
        // GPU timings under a software renderer wander; more iterations than a short run keep the ratio steady.
        AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(20).WithToolchain(InProcessEmitToolchain.Instance).WithId("window"));
        AddColumn(BaselineRatioColumn.RatioMean);
        Options |= ConfigOptions.DisableOptimizationsValidator;
    }
}
