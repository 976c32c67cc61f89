namespace Corvane.Engine;

/// <summary>
/// Time as the frame loop sees it. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not;
/// real time comes from the host's clock. Inside a physics step <see cref="DeltaTime"/> reads the step length.
/// </summary>
public sealed class EngineTime
{
    private readonly IClock _clock;
    private readonly double _clockStart;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    internal EngineTime(IClock clock)
    {
        _clock = clock;
        _clockStart = clock.Seconds;
    }

    /// <summary>Scaled seconds of the current frame (the step length inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up, as of the start of this frame (or of this physics step).</summary>
    public double Time => InPhysicsStep ? FixedTime : FrameTime;

    public double FrameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time of the physics steps taken so far.</summary>
    public double FixedTime { get; private set; }

    public double RealtimeSinceStartup => _clock.Seconds - _clockStart;

    /// <summary>
    /// The wall-clock time from the host's clock: what every time stamp and every wall-clock timer reads,
    /// so that a stepped host drives them too. Unlike the frame times it moves while a frame stalls.
    /// </summary>
    public DateTimeOffset UtcNow => _clock.UtcNow;

    /// <summary>Whole milliseconds from 1970-01-01 00:00:00 UTC to <see cref="UtcNow"/>.</summary>
    public long UnixMilliseconds => _clock.UtcNow.ToUnixTimeMilliseconds();

    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>The longest frame the loop accounts for; a longer pause counts as this much.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be positive");
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale cannot be negative");
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(MathF.Max(unscaledDelta, 0f), MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        FrameTime += FrameDeltaTime;
        UnscaledTime += UnscaledDeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += _fixedDeltaTime;
}
