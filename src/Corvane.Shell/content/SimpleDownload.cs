using Corvane.Engine;
using Corvane.Engine.Net;

namespace CustomDownloader;

/// <summary>
/// One GET with the whole body in memory, for small files. Any failure, including a transfer that ends
/// without a complete answer, stalls, runs too long or grows beyond the store's limit for one file, sets
/// <see cref="BaseDownloader.isError"/>, so a partial body is never taken for the file.
/// </summary>
public sealed class SimpleDownload : BaseDownloader
{
    public const string ErrorLog = "SimpleDownload: ";

    private readonly Engine _engine;
    private readonly MemoryReceiver _receiver;
    private WebRequest? _request;

    public bool isLoading;

    /// <param name="onProgress">Accepted for callers that pass one; no progress is reported.</param>
    public SimpleDownload(string url, Action<float>? onProgress)
    {
        _engine = Engine.Require();
        var limits = Corvane.Shell.Content.TransferLimits.Of(_engine);
        _receiver = new MemoryReceiver { MaxLength = limits.MaxFileBytes };
        _request = new WebRequest(url, _receiver)
        {
            DisposeReceiverWithRequest = true,
            StallTimeoutSeconds = limits.StallSeconds,
            TimeoutSeconds = limits.TimeoutFor(limits.MaxFileBytes),
            TimeoutForLength = limits.TimeoutFor,
        };
        _request.SetRequestHeader("Accept-Encoding", string.Empty);
        _request.Send();
        isLoading = true;
    }

    /// <summary>The bytes received.</summary>
    public byte[] Data => _receiver.Data;

    public override bool KeepWaiting
    {
        get
        {
            if (!isLoading || _request is not { } request)
            {
                return false;
            }
            if (!request.IsDone && !request.IsError)
            {
                return true;
            }
            if (request.IsError)
            {
                isError = true;
                _engine.Log.Warning(ErrorLog + request.Url + " " + request.Error);
            }
            isLoading = false;
            return false;
        }
    }

    public override void Dispose()
    {
        _request?.Dispose();
        _request = null;
        base.Dispose();
    }
}
