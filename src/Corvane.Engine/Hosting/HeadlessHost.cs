using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Engine.Hosting;

/// <summary>
/// Runs an engine without a window: frames are stepped by the caller, and real time is a
/// <see cref="ManualClock"/> that moves by each step's length (or by <see cref="AdvanceRealTime"/>).
/// Everything that depends on frames, seconds, physics steps or the end of the frame can be driven from here.
/// </summary>
public sealed class HeadlessHost : IEngineHost
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <param name="options">The engine's options (an <see cref="EngineOptions"/> converts), its systems and whether it renders; its clock is always this host's <see cref="Clock"/>.</param>
    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        Clock = new ManualClock();
        options ??= new HeadlessHostOptions();
        Engine = new Engine(options.Engine with { Clock = Clock });
        options.AddSystemsTo(Engine);
        if (options.Render)
        {
            Render = Engine.AddSystem(new RenderSystem());
            Render.AddPass(new UIRenderer(Engine));
        }
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    /// <summary>Null unless the options asked for rendering.</summary>
    public RenderSystem? Render { get; }

    public int FramesRun { get; private set; }

    /// <summary>The <see cref="Clock"/>'s seconds.</summary>
    public double Seconds => Clock.Seconds;

    /// <summary>Whether the app asked to quit.</summary>
    public bool ShouldClose => Engine.Application.QuitRequested;

    /// <summary>One frame of <see cref="DefaultFrameTime"/>.</summary>
    public void RunFrame() => Step();

    /// <summary>One frame of <paramref name="seconds"/> (real and unscaled).</summary>
    public void Step(float seconds = DefaultFrameTime)
    {
        Clock.Advance(seconds);
        Engine.Step(seconds);
        FramesRun++;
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
