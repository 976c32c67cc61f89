using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench.Core;

/// <summary>
/// The cost of components coming and going: a frame in which 1,000 objects with an each-frame component are
/// made and destroyed at its end, and one in which 1,000 running components are switched off and on again.
/// </summary>
[MemoryDiagnoser]
public class LifecycleBenchmarks
{
    private HeadlessHost _churn = null!;
    private HeadlessHost _toggle = null!;
    private readonly List<Ticker> _tickers = [];

    [GlobalSetup]
    public void Setup()
    {
        _churn = new HeadlessHost();
        _toggle = new HeadlessHost();
        for (var i = 0; i < 1_000; i++)
        {
            _tickers.Add(new SceneObject("t" + i).AddComponent<Ticker>());
        }
        _toggle.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _churn.Dispose();
        _toggle.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void MakeAndDestroyAThousandObjects()
    {
        _churn.Engine.MakeCurrent();
        for (var i = 0; i < 1_000; i++)
        {
            SceneObject.Destroy(new SceneObject("o").AddComponent<Ticker>().SceneObject);
        }
        _churn.Step();
    }

    [Benchmark]
    public void SwitchAThousandComponentsOffAndOn()
    {
        _toggle.Engine.MakeCurrent();
        foreach (var t in _tickers)
        {
            t.Enabled = false;
            t.Enabled = true;
        }
        _toggle.Step();
    }

    private sealed class Ticker : Component
    {
        private int _frames;

        protected override void OnFrame() => _frames++;
    }
}
