namespace Corvane.Engine.Hosting;

/// <summary>
/// Runs an engine without a window: frames are stepped by the caller, and real time is a
/// <see cref="ManualClock"/> that moves by each step's length (or by <see cref="AdvanceRealTime"/>).
/// Everything that depends on frames, seconds, physics steps or the end of the frame can be driven from here.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null)
    {
        Clock = new ManualClock();
        var o = options ?? new EngineOptions();
        Engine = new Engine(new EngineOptions
        {
            DataRoot = o.DataRoot,
            PackagedContentFolder = o.PackagedContentFolder,
            Platform = o.Platform,
            ScreenWidth = o.ScreenWidth,
            ScreenHeight = o.ScreenHeight,
            ScreenDpi = o.ScreenDpi,
            LogToConsole = o.LogToConsole,
            LogToFile = o.LogToFile,
            LogFileMaxBytes = o.LogFileMaxBytes,
            LogFilesKept = o.LogFilesKept,
            Clock = Clock,
        });
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    /// <summary>One frame of <paramref name="seconds"/> (real and unscaled).</summary>
    public void Step(float seconds = DefaultFrameTime)
    {
        Clock.Advance(seconds);
        Engine.Step(seconds);
    }

    public void StepFrames(int frames, float seconds = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Frames of <paramref name="frameTime"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds, float frameTime = DefaultFrameTime)
    {
        var end = Clock.Seconds + seconds - 1e-9;
        while (Clock.Seconds < end)
        {
            Step(frameTime);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(frameTime);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, yielding the thread a moment after each frame
    /// so that work on other threads (network, file reads) gets to run; false once <paramref name="timeout"/>
    /// of wall-clock time has passed. The time-out is a safety net, not a timing expectation.
    /// </summary>
    public bool WaitFor(Func<bool> condition, TimeSpan? timeout = null, float frameTime = DefaultFrameTime)
    {
        var end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Step(frameTime);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Moves real time without a frame (a slow frame, a stall).</summary>
    public void AdvanceRealTime(double seconds) => Clock.Advance(seconds);

    public void Dispose() => Engine.Dispose();
}
