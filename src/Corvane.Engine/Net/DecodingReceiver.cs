namespace Corvane.Engine.Net;

/// <summary>
/// Receives the body in memory and turns it into a <typeparamref name="T"/> (an image, a sound) when
/// it is complete, on the main thread. A decoder that throws fails the request with a data error.
/// </summary>
public sealed class DecodingReceiver<T>(Func<byte[], T> decode) : DownloadReceiver
    where T : class
{
    private readonly MemoryReceiver _body = new();

    /// <summary>The decoded value once the request succeeded; null before and after a failure.</summary>
    public T? Value { get; private set; }

    protected internal override void ReceiveContentLength(long contentLength) => _body.ReceiveContentLength(contentLength);

    protected internal override bool ReceiveChunk(ReadOnlySpan<byte> chunk) => _body.ReceiveChunk(chunk);

    protected internal override void CompleteContent() => Value = decode(_body.Data);

    public override float GetProgress() => _body.GetProgress();

    public override void Dispose()
    {
        (Value as IDisposable)?.Dispose();
        Value = null;
        base.Dispose();
    }
}
