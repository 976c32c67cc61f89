namespace Corvane.Engine;

/// <summary>The real-time clock of a host, in seconds since the host started.</summary>
public interface IClock
{
    double Seconds { get; }
}
