namespace Corvane.Engine.Input;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Touched the screen this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>Left the screen this frame; reported once, at its last position.</summary>
    Ended,
}
