namespace Corvane.Engine;

/// <summary>The real-time clock of a host: seconds since the host started, and the wall-clock time.</summary>
public interface IClock
{
    double Seconds { get; }

    /// <summary>The wall-clock time, for time stamps and for timers that must run on while frames stall.</summary>
    DateTimeOffset UtcNow { get; }
}
