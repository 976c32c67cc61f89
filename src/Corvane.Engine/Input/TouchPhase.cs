namespace Corvane.Engine.Input;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Touched the screen this frame.</summary>
    Down,
    Moved,
    /// <summary>On the screen, not moved since the last frame.</summary>
    Still,
    /// <summary>Left the screen this frame; reported once, at its last position.</summary>
    Up,
}
