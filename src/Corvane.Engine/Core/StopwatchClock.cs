using System.Diagnostics;

namespace Corvane.Engine;

/// <summary>The wall clock, for hosts that run in real time.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
