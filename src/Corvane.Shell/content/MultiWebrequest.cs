using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Net;

namespace CustomDownloader;

/// <summary>
/// Fetches one file as <see cref="blockCount"/> byte ranges in parallel, each written at its own offset
/// of the one destination file (no part files, no merge). The shared file stream is safe because every
/// chunk is written on the main thread, each write seeking first. A part answered with the whole file
/// instead of its range is an error unless it starts at byte 0, and no part writes past its range.
/// </summary>
public sealed class MultiWebrequest : BaseCustomWebRequest
{
    public const string ErrorLog = "MultiWebRequest:";

    private readonly Engine _engine;
    private FileStream? _fileStream;
    private List<(WebRequest Request, MultiCustomDownloader Receiver, long First)>? _parts;

    public readonly int blockCount;

    /// <exception cref="ArgumentOutOfRangeException">The size is not positive, or the count leaves a part empty.</exception>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public MultiWebrequest(string webUrl, string localFile, int totalSize, int blockCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(totalSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(blockCount);
        var partSize = (int)((totalSize + (long)blockCount - 1) / blockCount);
        var lastCount = totalSize - (long)partSize * (blockCount - 1);
        if (lastCount <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(blockCount), blockCount,
                $"{blockCount} parts of {partSize} bytes leave the last part of a {totalSize}-byte file empty");
        }
        _engine = Engine.Require();
        this.blockCount = blockCount;
        if (File.Exists(localFile))
        {
            File.Delete(localFile);
        }
        if (Path.GetDirectoryName(Path.GetFullPath(localFile)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        _fileStream = new FileStream(localFile, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
        _parts = new(blockCount);
        for (var i = 0; i < blockCount; i++)
        {
            long first = (long)i * partSize;
            var last = i == blockCount - 1 ? totalSize - 1L : (i + 1L) * partSize - 1;
            var count = (int)(last - first + 1);
            var receiver = new MultiCustomDownloader(_fileStream, first, count, new byte[MultiCustomDownloader.BufferSize]);
            var request = new WebRequest(webUrl, receiver) { DisposeReceiverWithRequest = true };
            request.SetRequestHeader("Accept-Encoding", string.Empty);
            request.SetRequestHeader("Range", string.Create(CultureInfo.InvariantCulture, $"bytes={first}-{last}"));
            receiver.AcceptsBody = () => BodyFits(request.StatusCode, first);
            _parts.Add((request, receiver, first));
            request.Send();
        }
    }

    public override float Progress
    {
        get
        {
            if (_parts is null)
            {
                return 1f;
            }
            var sum = 0f;
            foreach (var (_, receiver, _) in _parts)
            {
                sum += receiver.GetProgress();
            }
            return sum / blockCount;
        }
    }

    public override bool KeepWaiting
    {
        get
        {
            OnProgress?.Invoke(Progress);
            if (_parts is null)
            {
                return false;
            }
            foreach (var (request, receiver, _) in _parts)
            {
                if (receiver.IsComplete)
                {
                    request.Abort();
                }
            }
            foreach (var (request, receiver, first) in _parts)
            {
                if (receiver.IsComplete)
                {
                    continue;
                }
                if (!request.IsError || request.Error == WebRequest.AbortedError)
                {
                    if (BodyFits(request.StatusCode, first))
                    {
                        if (!request.IsDone)
                        {
                            return true;
                        }
                        // Ended without filling its range: the file has a hole.
                        _engine.Log.Error(ErrorLog + (request.Error ?? "the part ended early") + "  " + receiver.IsComplete);
                        IsError = true;
                        return false;
                    }
                    _engine.Log.Error(ErrorLog + request.StatusCode.ToString(CultureInfo.InvariantCulture));
                    IsError = true;
                    return false;
                }
                _engine.Log.Error(ErrorLog + request.Error + "  " + receiver.IsComplete);
                IsError = true;
                return false;
            }
            return false;
        }
    }

    // A whole file (200) is the right body only for the part that starts at byte 0.
    private static bool BodyFits(long status, long first) => status is <= 0 or 206 || (status == 200 && first == 0);

    public override void Dispose()
    {
        try
        {
            _fileStream?.Dispose();
        }
        catch (IOException)
        {
        }
        if (_parts is null)
        {
            return;
        }
        foreach (var (request, _, _) in _parts)
        {
            try
            {
                request.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        }
        _parts = null;
    }
}
