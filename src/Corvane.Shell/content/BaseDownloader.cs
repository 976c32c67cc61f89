using Corvane.Engine;

namespace CustomDownloader;

/// <summary>A transfer into memory that a cooperative task waits on; read <see cref="isError"/> after the wait.</summary>
public abstract class BaseDownloader : CustomWait, IDisposable
{
    public bool isError;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
