using System.Text;

namespace Corvane.Engine.Net;

/// <summary>Keeps the whole body in memory: for small files, texts and listings.</summary>
public sealed class MemoryReceiver : DownloadReceiver
{
    // An announced length is a hint, not a promise: never reserve more than this up front.
    private const int MaxReserve = 16 * 1024 * 1024;

    private byte[] _buffer = [];
    private int _length;
    private long _expected;
    private byte[]? _data;

    /// <summary>The bytes received so far (a copy, kept until more arrive).</summary>
    public byte[] Data => _data ??= _buffer.AsSpan(0, _length).ToArray();

    /// <summary>The bytes received so far read as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            var span = _buffer.AsSpan(0, _length);
            if (span.StartsWith(Encoding.UTF8.Preamble))
            {
                span = span[Encoding.UTF8.Preamble.Length..];
            }
            return Encoding.UTF8.GetString(span);
        }
    }

    public int Length => _length;

    /// <summary>
    /// The most bytes taken; a body announced or arriving beyond it stops the transfer, which then fails
    /// (so a caller never holds a cut body as a whole one). 0: up to the largest array.
    /// </summary>
    public int MaxLength { get; init; }

    protected internal override void ReceiveContentLength(long contentLength)
    {
        if (MaxLength > 0 && contentLength > MaxLength)
        {
            throw new InvalidDataException($"{nameof(MemoryReceiver)}: {contentLength} bytes announced, at most {MaxLength} taken");
        }
        _expected = contentLength;
        Grow((int)Math.Min(contentLength, MaxReserve));
    }

    protected internal override bool ReceiveChunk(ReadOnlySpan<byte> chunk)
    {
        if (MaxLength > 0 && (long)_length + chunk.Length > MaxLength)
        {
            throw new InvalidDataException($"{nameof(MemoryReceiver)}: the body goes beyond {MaxLength} bytes");
        }
        if ((long)_length + chunk.Length > Array.MaxLength)
        {
            throw new InvalidOperationException($"{nameof(MemoryReceiver)}: a body over {Array.MaxLength} bytes does not fit in memory");
        }
        Grow(_length + chunk.Length);
        chunk.CopyTo(_buffer.AsSpan(_length));
        _length += chunk.Length;
        _data = null;
        return true;
    }

    public override float GetProgress() => _expected > 0 ? (float)Math.Min(1.0, (double)_length / _expected) : 0f;

    private void Grow(int needed)
    {
        if (needed <= _buffer.Length)
        {
            return;
        }
        var size = (int)Math.Min(Array.MaxLength, Math.Max(needed, Math.Max(4096L, _buffer.Length * 2L)));
        Array.Resize(ref _buffer, size);
    }
}
