namespace Corvane.Engine;

/// <summary>
/// A clock that moves only when told: the headless host's real time. Its wall-clock time starts at the
/// moment given (by default the real time of its creation) and moves with <see cref="Seconds"/>.
/// </summary>
public sealed class ManualClock(DateTimeOffset? start = null) : IClock
{
    private readonly DateTimeOffset _start = start ?? DateTimeOffset.UtcNow;

    public double Seconds { get; private set; }

    public DateTimeOffset UtcNow => _start + TimeSpan.FromSeconds(Seconds);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
