namespace Corvane.Engine.Tweening;

public enum TweenState
{
    /// <summary>Created, its delay still running.</summary>
    Waiting,
    Running,
    /// <summary>Reached its end value; its completion callback ran.</summary>
    Complete,
    /// <summary>Stopped before its end (killed, or its target was destroyed).</summary>
    Killed,
}
