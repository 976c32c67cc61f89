using Corvane.Device;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Player;

/// <summary>
/// What a run of the player starts on its host once the log, the phone and the window's tools are in place:
/// the app from its launch scene (<see cref="PlayerAppScene"/>) or the demo (<see cref="PlayerDemoScene"/>).
/// </summary>
internal abstract class PlayerScene
{
    /// <summary>How many frames a headless run lasts without --frames or --seconds.</summary>
    public abstract int HeadlessFrames { get; }

    /// <summary>Whether a headless run keeps its frames to the wall clock (see <see cref="FramePacing"/>).</summary>
    public abstract bool HeadlessPaced { get; }

    /// <summary>The data root the app keeps between runs; null: the engine's own.</summary>
    public virtual string? DataRoot => null;

    /// <summary>The engine's options; the screen is the command line's size (a window replaces it with its own).</summary>
    public virtual EngineOptions Engine(PlayerOptions options) => new()
    {
        Platform = options.Platform,
        ScreenWidth = options.Size.Width,
        ScreenHeight = options.Size.Height,
    };

    /// <summary>Starts on the host's engine; false, with the reason written, when it cannot.</summary>
    public abstract bool Start(IEngineHost host, PlayerOptions options);

    /// <summary>The script author's loop for this run, when the options ask for one.</summary>
    public virtual DevLoop? StartDevLoop(PlayerOptions options, DeviceProfile? profile, Corvane.Engine.Engine engine, ToastOverlay? toast, TextWriter output) => null;

    /// <summary>The lines that end a headless run, after its frame count.</summary>
    public abstract void Summarize(IEngineHost host, PlayerOptions options, SimulatedPhone? phone, TextWriter output);
}
