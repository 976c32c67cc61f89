using Corvane.Engine;

namespace CustomDownloader;

/// <summary>
/// A transfer into a file that a cooperative task waits on. The engine asks <see cref="CustomWait.KeepWaiting"/>
/// once per frame; that is where progress is reported and errors are seen. After the wait: <see cref="Dispose"/>,
/// then read <see cref="IsError"/>.
/// </summary>
public abstract class BaseCustomWebRequest : CustomWait, IDisposable
{
    /// <summary>Called once per frame while waiting, with <see cref="Progress"/>.</summary>
    public Action<float>? OnProgress;

    /// <summary>False until the transfer failed.</summary>
    public bool IsError { get; protected set; }

    /// <summary>0 to 1.</summary>
    public abstract float Progress { get; }

    /// <summary>Closes the file and releases the requests; the file stays on disk. Never throws.</summary>
    public abstract void Dispose();
}
