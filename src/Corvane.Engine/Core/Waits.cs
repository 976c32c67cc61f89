namespace Corvane.Engine;

/// <summary>Yielded by a task: resume in the next frame (yielding null does the same).</summary>
public sealed class WaitForFrame
{
    public static readonly WaitForFrame Instance = new();

    private WaitForFrame() { }
}

/// <summary>Yielded by a task: resume once this many scaled seconds have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a task: resume once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a task: resume at the end of this frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded by a task: resume after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>
/// A wait object of the caller's: a task that yields it resumes in the first frame (after the one it
/// yielded in) where <see cref="KeepWaiting"/> reads false. Asked once per frame.
/// </summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>A custom wait that lasts while its condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => condition();
}

/// <summary>A custom wait that lasts until its condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => !condition();
}
