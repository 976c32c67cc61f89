using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Launch;

/// <summary>
/// A one-interval timer that its owner polls once per frame. It fires at the first frame at which either the
/// wall clock or the summed frame times reach the interval, so a paused or stalled app still times out by the
/// clock and a stepped test host times out by its frames. It fires again on later frames until the owner stops it.
/// The wall clock is the engine's (<see cref="Corvane.Engine.EngineTime.UtcNow"/>), which a stepped host moves as well.
/// </summary>
public sealed class MyTimer
{
    private readonly CorvaneEngine _engine;

    /// <summary>The interval in milliseconds.</summary>
    public double interval;

    /// <summary>What runs when the interval has passed.</summary>
    public Action? callback;

    /// <summary>Summed frame time since the start, in milliseconds.</summary>
    public double elapsed_time;

    public bool started;

    /// <summary>Wall-clock start, milliseconds since 1970-01-01 UTC.</summary>
    public long startTimestamp;

    /// <summary>How often the wall-clock test has fired.</summary>
    public int eventTimes;

    /// <summary>A stopped timer of the current engine.</summary>
    /// <exception cref="InvalidOperationException">No engine is current.</exception>
    public MyTimer(double interval)
    {
        _engine = CorvaneEngine.Require();
        this.interval = interval;
    }

    public void StartTimer()
    {
        started = true;
        elapsed_time = 0;
        eventTimes = 0;
        startTimestamp = TimeStamp(_engine, false);
    }

    public void StopTimer()
    {
        started = false;
        callback = null;
        elapsed_time = 0;
    }

    public void Update()
    {
        if (!started)
        {
            return;
        }
        if (TimeStamp(_engine, false) - startTimestamp >= interval && eventTimes <= 0)
        {
            eventTimes++;
            callback?.Invoke();
            return;
        }
        elapsed_time += _engine.Time.DeltaTime * 1000.0;
        if (elapsed_time >= interval)
        {
            callback?.Invoke();
        }
    }

    /// <summary>Time since 1970-01-01 00:00:00 UTC by the current engine's clock, in whole seconds or milliseconds, rounded to the nearest unit.</summary>
    /// <exception cref="InvalidOperationException">No engine is current.</exception>
    public static long GetTimeStamp(bool isSecond) => TimeStamp(CorvaneEngine.Require(), isSecond);

    private static long TimeStamp(CorvaneEngine engine, bool isSecond)
    {
        var span = engine.Time.UtcNow - DateTimeOffset.UnixEpoch;
        return (long)Math.Round(isSecond ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.AwayFromZero);
    }
}
