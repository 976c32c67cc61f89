namespace Corvane.Engine.Assets;

/// <summary>The outcome of unloading unused built-in resources. The work is done when it is returned; tasks may still wait on it.</summary>
public sealed class ResourceUnloadRequest(int unloaded) : IRequestHandle
{
    public bool IsDone => true;

    /// <summary>How many loaded resources nothing referenced any more.</summary>
    public int UnloadedCount { get; } = unloaded;
}
