using Corvane.Engine.Net;

namespace CustomDownloader;

/// <summary>Appends a single-stream body to its file; <see cref="total"/> is the caller's size until the response announces one.</summary>
public sealed class SingleStreamingDownloader : StreamingReceiver
{
    public const int BufferSize = 262144;

    private readonly FileStream _fs;

    public int total;
    public int receivedLen;

    /// <summary>The most bytes taken (the size the caller trusts); beyond it the transfer stops and fails. 0: no limit.</summary>
    public long maxLength;

    public SingleStreamingDownloader(FileStream fs, byte[] buffer, int total)
        : base(buffer)
    {
        _fs = fs;
        this.total = total;
    }

    public float Progress => GetProgress();

    public bool IsComplete => total > 0 && receivedLen >= total;

    public override float GetProgress() => total == 0 ? 0f : receivedLen < total ? (float)receivedLen / total : 1f;

    protected override void ReceiveContentLength(long contentLength)
    {
        if (maxLength > 0 && contentLength > maxLength)
        {
            throw new InvalidDataException($"{contentLength} bytes announced, larger than the {maxLength} expected");
        }
        total = (int)Math.Min(contentLength, int.MaxValue);
    }

    protected override bool ReceiveData(byte[]? data, int dataLength)
    {
        if (data is null || dataLength < 1)
        {
            return false;
        }
        if (maxLength > 0 && receivedLen + (long)dataLength > maxLength)
        {
            throw new InvalidDataException($"the body goes beyond the {maxLength} bytes expected");
        }
        _fs.Write(data, 0, dataLength);
        receivedLen += dataLength;
        return true;
    }

    protected override void CompleteContent() => receivedLen = total;
}
