/*
 * Steps two headless engines, one without objects and one with 10,000 spinning components, so that
 * the difference between the benchmarks is the cost of the hooks.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench.Core;

/// <summary>The cost of the frame loop itself: an empty frame, and one where 10,000 objects each run an each-frame hook.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _empty = null!;
    private HeadlessHost _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost();
        _busy = new HeadlessHost();
        // These objects name no host: they go to the current engine, so _busy has to be the host
        // made last.
        for (var i = 0; i < 10_000; i++)
        {
            new SceneObject("o" + i).AddComponent<Spinner>();
        }
        // Takes the components' first frame outside the measurement.
        _busy.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _busy.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        // Both hosts live in one process, so each benchmark selects its own engine before
        // stepping.
        _empty.Engine.MakeCurrent();
        _empty.Step();
    }

    [Benchmark]
    public void TenThousandEachFrameComponents()
    {
        _busy.Engine.MakeCurrent();
        _busy.Step();
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnFrame() => _angle += Engine.Time.DeltaTime;
    }
}
