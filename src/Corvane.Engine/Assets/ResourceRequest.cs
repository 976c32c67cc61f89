namespace Corvane.Engine.Assets;

/// <summary>An asynchronous load of a built-in resource; a cooperative task can wait on it. <see cref="Asset"/> is null when nothing was found.</summary>
public sealed class ResourceRequest : IRequestHandle
{
    internal ResourceRequest(string path) => Path = path;

    public string Path { get; }

    public bool IsDone { get; private set; }

    public object? Asset { get; private set; }

    /// <summary>The error that stopped the load (an unreadable file, a damaged payload), or null.</summary>
    public Exception? Error { get; private set; }

    internal void Complete(object? asset, Exception? error = null)
    {
        Asset = asset;
        Error = error;
        IsDone = true;
    }
}
