namespace Corvane.Engine;

/// <summary>A clock that moves only when told: the headless host's real time.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
