using Corvane.Engine;
using Corvane.Engine.Net;

namespace CustomDownloader;

/// <summary>
/// Writes one byte range of a <see cref="MultiWebrequest"/> at its own offset of the shared file. It takes
/// no more than its range: a server that ignores the range and sends more stops the part once it is full,
/// instead of writing over the next part.
/// </summary>
public sealed class MultiCustomDownloader : StreamingReceiver
{
    public const int BufferSize = 65536;

    private readonly FileStream _fs;

    public long start;
    public int total;
    public int receivedLen;

    public MultiCustomDownloader(FileStream fs, long start, int total, byte[] buffer)
        : base(buffer)
    {
        _fs = fs;
        this.start = start;
        this.total = total;
        Engine.Require().Log.Info("   start:" + start + "  total:" + total);
    }

    /// <summary>Asked before each write: false refuses the body (a whole file answered to a later range).</summary>
    internal Func<bool>? AcceptsBody { get; set; }

    public float Progress => GetProgress();

    public bool IsComplete => total > 0 && receivedLen >= total;

    public override float GetProgress() => total == 0 ? 0f : receivedLen < total ? (float)receivedLen / total : 1f;

    protected override bool ReceiveData(byte[]? data, int dataLength)
    {
        if (data is null || dataLength < 1 || AcceptsBody?.Invoke() == false)
        {
            return false;
        }
        var n = Math.Min(dataLength, total - receivedLen);
        if (n <= 0)
        {
            return false;
        }
        _fs.Seek(start, SeekOrigin.Begin);
        _fs.Write(data, 0, n);
        receivedLen += n;
        start += n;
        return receivedLen < total;
    }

    protected override void CompleteContent() => receivedLen = total;
}
