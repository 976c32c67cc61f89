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

    protected internal override void ReceiveContentLength(long contentLength)
    {
        _expected = contentLength;
        Grow((int)Math.Min(contentLength, MaxReserve));
    }

    protected internal override bool ReceiveChunk(ReadOnlySpan<byte> chunk)
    {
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
