using Corvane.Engine.Render;

namespace Corvane.Engine.Net;

/// <summary>
/// Receives a PNG or JPEG body and decodes it into a new texture when it is complete, on the main thread.
/// Bytes that are no picture fail the request with a data error. The texture belongs to whoever reads it:
/// disposing the receiver leaves it alone.
/// </summary>
public sealed class TextureReceiver(bool nonReadable = false) : DownloadReceiver
{
    private readonly MemoryReceiver _body = new();

    /// <summary>The decoded texture once the request succeeded, else null.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The body as received.</summary>
    public byte[] Data => _body.Data;

    protected internal override void ReceiveContentLength(long contentLength) => _body.ReceiveContentLength(contentLength);

    protected internal override bool ReceiveChunk(ReadOnlySpan<byte> chunk) => _body.ReceiveChunk(chunk);

    protected internal override void CompleteContent()
    {
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(_body.Data, nonReadable))
        {
            throw new InvalidDataException($"{nameof(TextureReceiver)}: the body ({_body.Length} bytes) is not a PNG or JPEG picture");
        }
        Texture = texture;
    }

    public override float GetProgress() => _body.GetProgress();
}
