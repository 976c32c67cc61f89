using BenchmarkDotNet.Attributes;
using Corvane.Bench.Core;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Physics;

namespace Corvane.Bench.Physics;

/// <summary>
/// 10,000 static box colliders scattered over a 200 × 200 area and 1,000 point queries, as a touch
/// router and drag components do each frame. The baseline walks every collider and tests its shape.
/// Figures are per query.
/// </summary>
[MemoryDiagnoser]
public class PointQueryBenchmark : HeadlessBenchmark
{
    private const int Colliders = 10_000;
    private const int Queries = 1_000;

    private PhysicsWorld2D _world = null!;
    private Collider2D[] _all = null!;
    private Vector2[] _points = null!;

    [GlobalSetup]
    public void Setup()
    {
        Host = new HeadlessHost();
        var random = new Random(7);
        _all = new Collider2D[Colliders];
        for (var i = 0; i < Colliders; i++)
        {
            var obj = new SceneObject("c" + i) { Layer = i % 4 };
            obj.Transform.position = new Vector3(random.NextSingle() * 200f, random.NextSingle() * 200f, random.NextSingle() * 10f);
            obj.Transform.eulerAngles = new Vector3(0f, 0f, random.NextSingle() * 360f);
            var box = obj.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.5f + random.NextSingle() * 1.5f, 0.5f + random.NextSingle() * 1.5f);
            _all[i] = box;
        }
        _points = new Vector2[Queries];
        for (var i = 0; i < Queries; i++)
        {
            _points[i] = new Vector2(random.NextSingle() * 200f, random.NextSingle() * 200f);
        }
        _world = PhysicsWorld2D.Of(Host.Engine);
        Host.Step();
        for (var i = 0; i < Queries; i++)
        {
            if (_world.OverlapPoint(_points[i]) != BruteForceQuery(_points[i]))
            {
                throw new InvalidOperationException($"the indexed and the brute-force query disagree at {_points[i]}");
            }
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int BruteForce()
    {
        var found = 0;
        foreach (var p in _points)
        {
            if (BruteForceQuery(p) is not null)
            {
                found++;
            }
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapPoint()
    {
        var found = 0;
        foreach (var p in _points)
        {
            if (_world.OverlapPoint(p) is not null)
            {
                found++;
            }
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapPointAllOnTwoLayers()
    {
        var found = 0;
        foreach (var p in _points)
        {
            found += _world.OverlapPointAll(p, 1 << 1 | 1 << 2, -100f, 100f).Length;
        }
        return found;
    }

    /// <summary>Every collider's own shape test, keeping the nearest (then newest) as the world's order does.</summary>
    private Collider2D? BruteForceQuery(Vector2 p)
    {
        Collider2D? best = null;
        foreach (var c in _all)
        {
            // Later colliders win ties of depth, as the newest-first order says.
            if (c.OverlapPoint(p) && (best is null || c.depth <= best.depth))
            {
                best = c;
            }
        }
        return best;
    }
}
