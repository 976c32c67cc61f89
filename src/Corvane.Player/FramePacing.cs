using System.Diagnostics;

namespace Corvane.Player;

/// <summary>
/// How the player's loop spaces its frames: a window waits for its frame rate when it presents a frame, a
/// headless run of the app waits for the wall clock to catch up with its fixed steps (so that transfers and
/// time-outs relate as they do in a window), and a headless run of the demo or of the bare engine runs as
/// fast as it can.
/// </summary>
internal abstract class FramePacing
{
    /// <summary>The window's own pacing: presenting the frame waits for the target frame rate.</summary>
    public static readonly FramePacing Window = new NoWait();

    public static readonly FramePacing Unpaced = new NoWait();

    /// <summary>Fixed steps of 1/<paramref name="frameRate"/> s, each run no earlier than its time on the wall clock.</summary>
    public static FramePacing Clock(int frameRate) => new ToClock(frameRate);

    /// <summary>Call once, right before the first frame.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Call after each frame that is not the last, with the frames run since <see cref="Start"/>.</summary>
    public virtual void Wait(int frames)
    {
    }

    private sealed class NoWait : FramePacing;

    private sealed class ToClock(int frameRate) : FramePacing
    {
        private readonly Stopwatch _clock = new();

        public override void Start() => _clock.Restart();

        public override void Wait(int frames)
        {
            var ahead = TimeSpan.FromSeconds((double)frames / frameRate) - _clock.Elapsed;
            if (ahead > TimeSpan.Zero)
            {
                Thread.Sleep(ahead);
            }
        }
    }
}
