using Corvane.Engine.Render;

namespace Corvane.Engine.Hosting;

/// <summary>
/// What runs an engine frame by frame: the window host in real time, the headless host on a clock it moves
/// itself. Code that only runs frames (the player's loop) works on either without knowing which.
/// </summary>
public interface IEngineHost : IDisposable
{
    Engine Engine { get; }

    /// <summary>The render system, with the UI drawn after the cameras; null when the host renders nothing.</summary>
    RenderSystem? Render { get; }

    /// <summary>The frames this host has run.</summary>
    int FramesRun { get; }

    /// <summary>Real seconds since the host opened, on the host's own clock.</summary>
    double Seconds { get; }

    /// <summary>Whether the run should end: the app asked to quit, or the user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Runs one engine frame (and, in a window, presents its picture).</summary>
    void RunFrame();
}
