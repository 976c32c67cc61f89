namespace Corvane.Engine.Net;

/// <summary>
/// Takes the body of a <see cref="WebRequest"/> as it arrives. Every call runs on the main thread during
/// a frame, in this order: <see cref="ReceiveContentLength"/> (only when the response announces a
/// length), <see cref="ReceiveChunk"/> for each chunk, then <see cref="CompleteContent"/> when the whole
/// body arrived without an error. A transfer that fails never reaches <see cref="CompleteContent"/>.
/// </summary>
public abstract class DownloadReceiver : IDisposable
{
    /// <summary>The most bytes handed over in one <see cref="ReceiveChunk"/> call.</summary>
    protected internal virtual int ChunkSize => 64 * 1024;

    protected internal virtual void ReceiveContentLength(long contentLength) { }

    /// <summary>Takes one non-empty chunk; answering false stops the transfer (it then ends as aborted).</summary>
    protected internal abstract bool ReceiveChunk(ReadOnlySpan<byte> chunk);

    protected internal virtual void CompleteContent() { }

    /// <summary>How much of the body arrived, 0 to 1, as far as the receiver knows.</summary>
    public virtual float GetProgress() => 0f;

    /// <summary>Releases what the receiver holds. The request calls it when it is disposed, unless told not to.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
