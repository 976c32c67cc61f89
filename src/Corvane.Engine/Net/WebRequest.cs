using System.Globalization;
using System.Net.Http.Headers;

namespace Corvane.Engine.Net;

/// <summary>
/// One GET of an "http://", "https://" or "file://" address. The transfer runs on background threads;
/// everything it produces (status and headers, each chunk for the receiver, the end) is delivered on
/// the main thread in the posted-work phase of a frame, so a cooperative task that yields the request
/// resumes in the frame in which <see cref="IsDone"/> became true. The body is streamed: the reader
/// stops while <see cref="BytesInFlight"/> bytes of chunks wait for the main thread, so one frame takes
/// at most that much of one request.
/// Create, configure and read it on the main thread only.
/// </summary>
public sealed class WebRequest : IRequestHandle, IDisposable
{
    public const string AbortedError = "Request aborted";
    public const string TimeoutError = "Request timeout";
    public const string StalledError = "Request stalled";

    /// <summary>How far the background reader may run ahead of the main thread (at least two chunks).</summary>
    public const int BytesInFlight = 4 * 1024 * 1024;

    private readonly Engine _engine;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private SemaphoreSlim _slots = null!;
    private int _buffersMade;
    // Chunk buffers of this request, made on demand: never more than there are slots.
    private readonly System.Collections.Concurrent.ConcurrentBag<byte[]> _buffers = [];
    private Dictionary<string, string>? _responseHeaders;
    private CancellationTokenSource? _cancel;
    private NetSystem? _net;
    private volatile bool _abortRequested;
    private Stall? _stall;
    private long _sentAt;
    private bool _sent;
    private bool _disposed;

    public WebRequest(string url, DownloadReceiver? receiver = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        _engine = Engine.Require();
        Url = url;
        Receiver = receiver;
    }

    public string Url { get; }

    /// <summary>Where the body goes; null: it is read and dropped. Set before <see cref="Send"/>.</summary>
    public DownloadReceiver? Receiver { get; set; }

    /// <summary>Whether <see cref="Dispose"/> disposes <see cref="Receiver"/> as well.</summary>
    public bool DisposeReceiverWithRequest { get; set; } = true;

    /// <summary>Seconds the whole transfer may take; 0: no limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>
    /// When set and the response announces its length, the whole transfer may take this many seconds for
    /// that length (counted from <see cref="Send"/>) instead of <see cref="TimeoutSeconds"/>.
    /// </summary>
    public Func<long, int>? TimeoutForLength { get; set; }

    /// <summary>
    /// Seconds the transfer may go without receiving a byte (before the answer and within the body); 0: no
    /// limit. Time in which received chunks wait for the main thread does not count.
    /// </summary>
    public double StallTimeoutSeconds { get; set; }

    /// <summary>The HTTP status; 0 until the response headers arrived. A local file reads 200, a missing one 404.</summary>
    public long StatusCode { get; private set; }

    /// <summary>The length the response announced, or null.</summary>
    public long? ContentLength { get; private set; }

    /// <summary>Body bytes delivered to the receiver so far.</summary>
    public long BytesReceived { get; private set; }

    public RequestResult Result { get; private set; } = RequestResult.InProgress;

    public bool IsDone { get; private set; }

    /// <summary>True on any failure: no answer, a cut-off or mismatched body, a status of 400 or more, an abort.</summary>
    public bool IsError => Result is not (RequestResult.InProgress or RequestResult.Success);

    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The receiver's progress, or the share of the announced length that arrived.</summary>
    public float Progress
    {
        get
        {
            if (Receiver?.GetProgress() is > 0f and var fromReceiver)
            {
                return fromReceiver;
            }
            if (ContentLength is > 0 and var length)
            {
                return (float)Math.Min(1.0, (double)BytesReceived / length);
            }
            return Result == RequestResult.Success ? 1f : 0f;
        }
    }

    /// <summary>Adds a request header (an empty value is sent as empty). Call before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfSent();
        _headers.Add(new(name, value ?? string.Empty));
    }

    /// <summary>A response header, or null (names are matched without regard to case).</summary>
    public string? GetResponseHeader(string name) =>
        _responseHeaders is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the transfer and returns at once.</summary>
    /// <exception cref="InvalidOperationException">Sent before, or disposed.</exception>
    /// <exception cref="UriFormatException">The address is not an absolute URL.</exception>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfSent();
        var uri = new Uri(Url, UriKind.Absolute);
        _sent = true;
        _net = NetSystem.Of(_engine);
        _net.Started(this);
        _cancel = new CancellationTokenSource();
        _sentAt = System.Diagnostics.Stopwatch.GetTimestamp();
        if (TimeoutSeconds > 0)
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }
        var token = _cancel.Token;
        var client = _net.Client;
        var chunkSize = Math.Max(1, Receiver?.ChunkSize ?? 64 * 1024);
        var slots = ChunksInFlight(chunkSize);
        _slots = new SemaphoreSlim(slots, slots);
        var headers = _headers.ToArray();
        _stall = StallTimeoutSeconds > 0 ? new Stall(TimeSpan.FromSeconds(StallTimeoutSeconds), _cancel) : null;
        _ = Task.Run(() => RunAsync(uri, client, headers, chunkSize, token), CancellationToken.None);
        return this;
    }

    /// <summary>Chunk buffers this request made; the slots bound it.</summary>
    internal int BuffersMade => Volatile.Read(ref _buffersMade);

    /// <summary>How many chunks of <paramref name="chunkSize"/> bytes may wait for the main thread at once.</summary>
    public static int ChunksInFlight(int chunkSize) => Math.Max(2, BytesInFlight / Math.Max(1, chunkSize));

    /// <summary>Stops the transfer: the request is done at once with <see cref="AbortedError"/>, unless it was done already.</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }
        _abortRequested = true;
        Finish(RequestResult.Aborted, AbortedError);
    }

    /// <summary>Aborts a transfer still running and, unless told otherwise, disposes the receiver.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Abort();
        if (DisposeReceiverWithRequest)
        {
            Receiver?.Dispose();
        }
    }

    private void ThrowIfSent()
    {
        if (_sent)
        {
            throw new InvalidOperationException($"{nameof(WebRequest)} for '{Url}' was sent already; a request is used once");
        }
    }

    private async Task RunAsync(Uri uri, HttpClient client, KeyValuePair<string, string>[] headers, int chunkSize, CancellationToken token)
    {
        try
        {
            if (uri.IsFile)
            {
                await ReadFileAsync(uri.LocalPath, chunkSize, token).ConfigureAwait(false);
                return;
            }
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            foreach (var (name, value) in headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            _stall?.Arm();
            var status = (int)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            if (length is { } announced && TimeoutForLength is { } timeoutFor)
            {
                var left = TimeSpan.FromSeconds(timeoutFor(announced)) - System.Diagnostics.Stopwatch.GetElapsedTime(_sentAt);
                _cancel!.CancelAfter(left > TimeSpan.Zero ? left : TimeSpan.Zero);
            }
            var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            Collect(response.Headers, all);
            Collect(response.Content.Headers, all);
            var reason = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {status} {response.ReasonPhrase}");
            _engine.Post(() => OnHeaders(status, length, all, reason));
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await PumpAsync(body, length, chunkSize, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException && token.IsCancellationRequested)
        {
            if (!_abortRequested)
            {
                var error = _stall?.Fired == true ? StalledError : TimeoutError;
                _engine.Post(() => Finish(RequestResult.ConnectionError, error));
            }
        }
        catch (Exception e)
        {
            // Whatever stopped the transfer, the request must end: a caller waits on it.
            var text = e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;
            _engine.Post(() => Finish(RequestResult.ConnectionError, text));
        }
    }

    private async Task ReadFileAsync(string path, int chunkSize, CancellationToken token)
    {
        if (!File.Exists(path))
        {
            _engine.Post(() =>
            {
                if (!IsDone)
                {
                    StatusCode = 404;
                    Finish(RequestResult.ConnectionError, "Cannot open file: " + path);
                }
            });
            return;
        }
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        var length = file.Length;
        _engine.Post(() => OnHeaders(200, length, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), null));
        await PumpAsync(file, length, chunkSize, token).ConfigureAwait(false);
    }

    private async Task PumpAsync(Stream body, long? announced, int chunkSize, CancellationToken token)
    {
        long total = 0;
        while (true)
        {
            // Back-pressure: the reader waits here while the main thread has BytesInFlight bytes to take.
            _stall?.Pause();
            await _slots.WaitAsync(token).ConfigureAwait(false);
            _stall?.Arm();
            if (!_buffers.TryTake(out var buffer))
            {
                buffer = new byte[chunkSize];
                Interlocked.Increment(ref _buffersMade);
            }
            var read = 0;
            try
            {
                // A whole chunk, or what is left; every piece that arrives counts as a sign of life.
                while (read < chunkSize)
                {
                    var piece = await body.ReadAsync(buffer.AsMemory(read, chunkSize - read), token).ConfigureAwait(false);
                    if (piece == 0)
                    {
                        break;
                    }
                    read += piece;
                    _stall?.Arm();
                }
            }
            catch
            {
                Release(buffer);
                throw;
            }
            if (read == 0)
            {
                Release(buffer);
                break;
            }
            total += read;
            _engine.Post(() => OnChunk(buffer, read));
        }
        if (announced is { } expected && total != expected)
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"the body ended after {total} of {expected} announced bytes");
            _engine.Post(() => Finish(RequestResult.DataError, text));
        }
        else
        {
            _engine.Post(OnBodyEnd);
        }
    }

    private void Release(byte[] buffer)
    {
        _buffers.Add(buffer);
        _slots.Release();
    }

    private void OnHeaders(int status, long? length, Dictionary<string, string> headers, string? reason)
    {
        if (IsDone)
        {
            return;
        }
        StatusCode = status;
        ContentLength = length;
        _responseHeaders = headers;
        if (status >= 400)
        {
            Result = RequestResult.ProtocolError;
            Error = reason;
        }
        if (length is { } n)
        {
            CallReceiver(() => Receiver?.ReceiveContentLength(n));
        }
    }

    private void OnChunk(byte[] buffer, int length)
    {
        try
        {
            if (IsDone)
            {
                return;
            }
            BytesReceived += length;
            if (Receiver is { } receiver)
            {
                var goOn = true;
                if (CallReceiver(() => goOn = receiver.ReceiveChunk(buffer.AsSpan(0, length))) && !goOn)
                {
                    Abort();
                }
            }
        }
        finally
        {
            Release(buffer);
        }
    }

    private void OnBodyEnd()
    {
        if (IsDone)
        {
            return;
        }
        if (Result == RequestResult.ProtocolError)
        {
            Finish(RequestResult.ProtocolError, Error);
            return;
        }
        if (CallReceiver(() => Receiver?.CompleteContent()))
        {
            Finish(RequestResult.Success, null);
        }
    }

    /// <summary>Runs a receiver call; when it throws, logs it, ends the request with a data error and returns false.</summary>
    private bool CallReceiver(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
            _abortRequested = true;
            Finish(RequestResult.DataError, "the receiver failed: " + e.Message);
            return false;
        }
    }

    private void Finish(RequestResult result, string? error)
    {
        if (IsDone)
        {
            return;
        }
        Result = result;
        Error = error;
        IsDone = true;
        _stall?.Stop();
        _net?.Ended(this);
        if (result != RequestResult.Success)
        {
            _cancel?.Cancel();
        }
    }

    /// <summary>Cancels the transfer once it went <c>limit</c> without progress; armed again at each sign of life.</summary>
    private sealed class Stall
    {
        private readonly TimeSpan _limit;
        private readonly Timer _timer;
        private volatile bool _fired;

        public Stall(TimeSpan limit, CancellationTokenSource cancel)
        {
            _limit = limit;
            _timer = new Timer(_ =>
            {
                _fired = true;
                try
                {
                    cancel.Cancel();
                }
                catch (ObjectDisposedException)
                {
                }
            });
            Arm();
        }

        public bool Fired => _fired;

        public void Arm() => Change(_limit);

        public void Pause() => Change(Timeout.InfiniteTimeSpan);

        private void Change(TimeSpan due)
        {
            try
            {
                _timer.Change(due, Timeout.InfiniteTimeSpan);
            }
            catch (ObjectDisposedException)
            {
            }
        }

        public void Stop() => _timer.Dispose();
    }

    private static void Collect(HttpHeaders from, Dictionary<string, string> into)
    {
        foreach (var (name, values) in from)
        {
            into[name] = string.Join(", ", values);
        }
    }
}
