using BenchmarkDotNet.Attributes;
using Corvane.Engine.Hosting;

namespace Corvane.Bench.Core;

/// <summary>A benchmark on a headless engine that its global set-up makes and that is disposed when the benchmark ends.</summary>
public abstract class HeadlessBenchmark
{
    protected HeadlessHost Host { get; set; } = null!;

    [GlobalCleanup]
    public void Cleanup() => Host.Dispose();
}
