using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Net;

namespace CustomDownloader;

/// <summary>
/// Streams one GET straight into a file, with progress against the expected size. Any status other
/// than 200 is an error, and so is a transfer that ends without a complete answer (no connection, a
/// time-out, a body cut off or shorter than announced): the partial file then stays for the caller.
/// </summary>
public sealed class SingleStreamingWebRequest : BaseCustomWebRequest
{
    public const string ErrorLog = "SingleStreamingWebRequest:";

    private readonly Engine _engine;
    private FileStream? _fileStream;
    private WebRequest? _request;
    private readonly SingleStreamingDownloader _downloader;

    /// <summary>
    /// Deletes and recreates <paramref name="localFile"/> and sends the request. The transfer fails when it
    /// receives nothing for the store's stall time, when it runs beyond the time its size allows, and when a
    /// size was given and the body is larger.
    /// </summary>
    /// <param name="totalSize">The expected byte count, or 0; an announced content length replaces it.</param>
    /// <exception cref="IOException">The file cannot be created (its folder is missing, it is locked, it reappeared).</exception>
    public SingleStreamingWebRequest(string webUrl, string localFile, int totalSize)
    {
        _engine = Engine.Require();
        if (File.Exists(localFile))
        {
            File.Delete(localFile);
        }
        _fileStream = new FileStream(localFile, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
        try
        {
            var limits = Corvane.Shell.Content.TransferLimits.Of(_engine);
            _downloader = new SingleStreamingDownloader(_fileStream, new byte[SingleStreamingDownloader.BufferSize], totalSize) { maxLength = Math.Max(0, totalSize) };
            _request = new WebRequest(webUrl, _downloader)
            {
                DisposeReceiverWithRequest = true,
                StallTimeoutSeconds = limits.StallSeconds,
                TimeoutSeconds = totalSize > 0 ? limits.TimeoutFor(totalSize) : 0,
                TimeoutForLength = limits.TimeoutFor,
            };
            _request.SetRequestHeader("Accept-Encoding", string.Empty);
            _request.Send();
        }
        catch
        {
            _fileStream.Dispose();
            throw;
        }
    }

    public override float Progress => _downloader.GetProgress();

    public override bool KeepWaiting
    {
        get
        {
            OnProgress?.Invoke(Progress);
            if (_request is not { } request)
            {
                return false;
            }
            if (request.Result != RequestResult.ProtocolError && request.StatusCode is 200 or <= 0)
            {
                if (!request.IsDone)
                {
                    return true;
                }
                if (!request.IsError)
                {
                    return false;
                }
                // Done, yet without a complete answer: the file holds only part of the body.
                _engine.Log.Error(string.Create(CultureInfo.InvariantCulture, $"{ErrorLog}{request.StatusCode} {request.Error}"));
                IsError = true;
                return false;
            }
            _engine.Log.Error(ErrorLog + request.StatusCode.ToString(CultureInfo.InvariantCulture));
            IsError = true;
            return false;
        }
    }

    public override void Dispose()
    {
        try
        {
            _fileStream?.Dispose();
            _fileStream = null;
        }
        catch (IOException)
        {
        }
        try
        {
            _request?.Dispose();
            _request = null;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
