namespace Corvane.Engine.Net;

/// <summary>
/// A receiver that game code writes: each chunk is copied into the buffer given at construction and
/// handed to <see cref="ReceiveData"/> with its length, so a transfer of any size uses only that one buffer.
/// </summary>
public abstract class StreamingReceiver : DownloadReceiver
{
    private readonly byte[] _buffer;

    /// <param name="preallocatedBuffer">Chunks are delivered in this buffer; its length is the largest chunk.</param>
    protected StreamingReceiver(byte[] preallocatedBuffer)
    {
        ArgumentNullException.ThrowIfNull(preallocatedBuffer);
        if (preallocatedBuffer.Length == 0)
        {
            throw new ArgumentException("a chunk buffer needs at least one byte", nameof(preallocatedBuffer));
        }
        _buffer = preallocatedBuffer;
    }

    protected internal sealed override int ChunkSize => _buffer.Length;

    protected internal sealed override bool ReceiveChunk(ReadOnlySpan<byte> chunk)
    {
        while (!chunk.IsEmpty)
        {
            var n = Math.Min(chunk.Length, _buffer.Length);
            chunk[..n].CopyTo(_buffer);
            if (!ReceiveData(_buffer, n))
            {
                return false;
            }
            chunk = chunk[n..];
        }
        return true;
    }

    /// <summary>Takes <paramref name="dataLength"/> bytes at the start of <paramref name="data"/>; false stops the transfer.</summary>
    protected abstract bool ReceiveData(byte[]? data, int dataLength);
}
