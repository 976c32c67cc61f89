namespace Corvane.Bench.Lua;

/// <summary>What the boundary benchmarks call from scripts.</summary>
public sealed class BoundaryTarget
{
    private int _sum;

    public int Count { get; set; } = 3;

    public int Add(int value) => _sum += value;

    public static int Twice(int value) => value * 2;
}
