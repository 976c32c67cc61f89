/*
 * Runs WebRequest against a local server, local files and a raw socket, and checks results, status
 * codes, errors and the calls its receivers get. Send returns at once; the tests then step the
 * host, mostly through StepUntil, until IsDone, because the receiver is called on the main thread.
 * Faults are set on the server's options before sending. RecordingReceiver logs the order of
 * calls, which shows whether a body was completed or cut short.
 */
using Corvane.Testing;
using System.Collections;
using Corvane.Content.Serve;
using Corvane.Engine.Net;

namespace Corvane.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly LocalCdn _cdn = new();

    public void Dispose() => _cdn.Dispose();

    /// <summary>Records every call with the thread it came on.</summary>
    private sealed class RecordingReceiver(int bufferSize) : StreamingReceiver(new byte[bufferSize])
    {
        /// <summary>
        /// Holds "length N", "data" and "complete" in order of arrival, with a run of data calls
        /// kept as one entry.
        /// </summary>
        public readonly List<string> Calls = [];
        /// <summary>
        /// A set, so a second thread calling in would show up as a second id.
        /// </summary>
        public readonly HashSet<int> Threads = [];
        public readonly MemoryStream Body = new();
        public int LargestChunk;

        protected internal override void ReceiveContentLength(long contentLength)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            Calls.Add("length " + contentLength);
        }

        protected override bool ReceiveData(byte[]? data, int dataLength)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            // The number of chunks depends on the buffer size and the body; merging neighbours
            // lets tests compare the list exactly.
            if (Calls.Count == 0 || Calls[^1] != "data")
            {
                Calls.Add("data");
            }
            LargestChunk = Math.Max(LargestChunk, dataLength);
            // Copies the bytes out during the call, as the buffer handed over at construction may
            // be filled again for the next chunk.
            Body.Write(data!, 0, dataLength);
            return true;
        }

        protected internal override void CompleteContent()
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            Calls.Add("complete");
        }
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays -1 until the coroutine resumes, which no real frame number equals.
        /// </summary>
        public int ResumedInFrame = -1;

        public IEnumerator WaitFor(WebRequest request)
        {
            yield return request;
            ResumedInFrame = Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void StreamsTheBodyInChunksOfTheCallersSizeOnTheMainThread()
    {
        var file = _cdn.AddFile("big.bin", 300_000);
        var receiver = new RecordingReceiver(4096);
        using var request = new WebRequest(_cdn.Url("big.bin"), receiver).Send();
        // Completion is not possible yet: no frame has run since Send.
        Assert.False(request.IsDone);

        Assert.True(_cdn.StepUntil(() => request.IsDone));
        Assert.Equal(RequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(["length 300000", "data", "complete"], receiver.Calls);
        // 300,000 bytes are 73 full chunks of 4096 and a rest of 992, so the largest must be
        // exactly the buffer size.
        Assert.Equal(4096, receiver.LargestChunk);
        Assert.Equal(file, receiver.Body.ToArray());
        Assert.Equal([_cdn.Engine.MainThread], receiver.Threads);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void ATaskResumesInTheFrameTheRequestIsDone()
    {
        _cdn.AddFile("a.bin", 10);
        var waiter = new SceneObject().AddComponent<Waiter>();
        var request = new WebRequest(_cdn.Url("a.bin"), new MemoryReceiver()).Send();
        waiter.StartTask(waiter.WaitFor(request));
        var doneInFrame = -1;
        Assert.True(_cdn.StepUntil(() =>
        {
            // Keeps the first frame in which the request is seen as done, so later polls could not
            // move it.
            if (request.IsDone && doneInFrame < 0)
            {
                doneInFrame = _cdn.Engine.Time.FrameCount;
            }
            return doneInFrame >= 0;
        }));
        // Equal numbers mean the waiting task is resumed without losing a frame.
        Assert.Equal(doneInFrame, waiter.ResumedInFrame);
    }

    [Fact]
    public void SendsTheHeadersItIsGiven()
    {
        var file = _cdn.AddFile("a.bin", 100);
        var receiver = new MemoryReceiver();
        using var request = new WebRequest(_cdn.Url("a.bin") + "?ran=7", receiver);
        request.SetRequestHeader("Accept-Encoding", "");
        request.SetRequestHeader("Range", "bytes=10-19");
        request.Send();
        Assert.True(_cdn.StepUntil(() => request.IsDone));
        Assert.Equal(206, request.StatusCode);
        // An HTTP range includes both ends, while a C# range leaves out its end: bytes 10-19 are
        // file[10..20], ten bytes.
        Assert.Equal(file[10..20], receiver.Data);
        // Asked for in lower case, as header names do not depend on case.
        Assert.Equal("bytes 10-19/100", request.GetResponseHeader("content-range"));
        // The server logs the path without its query, and exactly one request reached it.
        Assert.Equal(new ServedRequest("a.bin", "bytes=10-19", ""), Assert.Single(_cdn.Server.Requests));
        // A request can be sent once; another transfer needs a new object.
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    /// <summary>
    /// A status of -1 means it is not checked. With 0 no response arrived, and "truncate" keeps 200
    /// because the headers came through before the body was cut.
    /// </summary>
    public static TheoryData<string, RequestResult, long> Failures => new()
    {
        // fault, result, status
        { "404", RequestResult.ProtocolError, 404 },
        { "500", RequestResult.ProtocolError, 500 },
        { "drop", RequestResult.ConnectionError, -1 },
        { "truncate", RequestResult.ConnectionError, 200 },
        { "refused", RequestResult.ConnectionError, 0 },
        { "timeout", RequestResult.ConnectionError, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryIncompleteTransferEndsAsAnError(string fault, RequestResult result, long status)
    {
        // Larger than the 70,000 bytes at which two of the faults cut in, so that they strike in
        // the middle of the body.
        _cdn.AddFile("a.bin", 200_000);
        var url = _cdn.Url("a.bin");
        var options = _cdn.Server.Options;
        switch (fault)
        {
            case "404":
                url = _cdn.Url("missing.bin");
                break;
            case "500":
                options.FailRules = [new FailRule("a.bin", 500)];
                break;
            case "drop":
                options.DropAfter = 70_000;
                break;
            case "truncate":
                options.TruncateTo = 70_000;
                break;
            case "refused":
                url = LocalCdn.DeadUrl();
                break;
            case "timeout":
                // Ten seconds against a limit of one, so the timeout comes well before any answer.
                options.DelayMs = 10_000;
                break;
        }
        var receiver = new RecordingReceiver(65536);
        using var request = new WebRequest(url, receiver) { TimeoutSeconds = fault == "timeout" ? 1 : 0 }.Send();
        Assert.True(_cdn.StepUntil(() => request.IsDone));
        Assert.True(request.IsError);
        Assert.Equal(result, request.Result);
        if (status >= 0)
        {
            Assert.Equal(status, request.StatusCode);
        }
        Assert.False(string.IsNullOrEmpty(request.Error));
        if (fault == "timeout")
        {
            Assert.Equal(WebRequest.TimeoutError, request.Error);
        }
        // Data may already have been delivered when the transfer fails, so the missing "complete"
        // is what tells a receiver that its body is not whole.
        Assert.DoesNotContain("complete", receiver.Calls);
    }

    [Fact]
    public void AbortEndsTheRequestAtOnceAndNothingArrivesAfterIt()
    {
        _cdn.AddFile("a.bin", 1000);
        // Leaves a window in which the server has logged the request but not yet answered it.
        _cdn.Server.Options.DelayMs = 300;
        var receiver = new RecordingReceiver(1024);
        var request = new WebRequest(_cdn.Url("a.bin"), receiver).Send();
        // Waits for the server to see the request, so the abort hits a transfer that is really
        // under way.
        Assert.True(_cdn.StepUntil(() => _cdn.Server.Requests.Count == 1));
        request.Abort();
        // No frame has run since Abort, so the request must have ended inside the call.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        Assert.Equal(RequestResult.Aborted, request.Result);
        // At least 500 ms of frames, longer than the 300 ms delay, so a late answer would have had
        // time to show up.
        for (var i = 0; i < 50; i++)
        {
            _cdn.Host.Step();
            Thread.Sleep(10);
        }
        Assert.Empty(receiver.Calls);
        Assert.Equal(0, NetSystem.Of(_cdn.Engine).ActiveRequestCount);
    }

    [Fact]
    public void FileUrlsReadLocalFilesThroughTheSameClient()
    {
        var file = _cdn.AddFile("local/x.bin", 5000);
        var receiver = new MemoryReceiver();
        // Uri escapes the path and adds the file scheme, so the test works with whatever folder
        // the server uses.
        using var found = new WebRequest(new Uri(Path.Combine(_cdn.Folder, "local", "x.bin")).AbsoluteUri, receiver).Send();
        using var missing = new WebRequest(new Uri(Path.Combine(_cdn.Folder, "none.bin")).AbsoluteUri).Send();
        Assert.True(_cdn.StepUntil(() => found.IsDone && missing.IsDone));
        Assert.Equal((RequestResult.Success, 200L), (found.Result, found.StatusCode));
        Assert.Equal(file, receiver.Data);
        Assert.True(missing.IsError);
        // File requests borrow HTTP codes: 200 for a file that was read and 404 for one that is
        // absent.
        Assert.Equal(404, missing.StatusCode);
    }

    [Theory]
    [InlineData("7 words of text", RequestResult.Success)]
    [InlineData("not a number", RequestResult.DataError)]
    public void ADecodingReceiverTurnsTheBodyIntoItsValueOrFailsTheRequest(string content, RequestResult result)
    {
        File.WriteAllText(Path.Combine(_cdn.Folder, "n.txt"), content);
        // Parses the first word: "7 words of text" gives "7", while "not" makes int.Parse throw,
        // which the request reports as a DataError with no value.
        var receiver = new DecodingReceiver<string>(bytes => int.Parse(System.Text.Encoding.UTF8.GetString(bytes).Split(' ')[0]).ToString());
        using var request = new WebRequest(_cdn.Url("n.txt"), receiver).Send();
        Assert.True(_cdn.StepUntil(() => request.IsDone));
        Assert.Equal(result, request.Result);
        Assert.Equal(result == RequestResult.Success ? "7" : null, receiver.Value);
    }

    [Fact]
    public void ALaggingMainThreadHoldsTheReaderBack()
    {
        // Four times what may be in flight, so the reader cannot fetch the whole body before the
        // main thread has taken some of it.
        const int size = 4 * WebRequest.BytesInFlight;
        const int chunk = 16 * 1024;
        _cdn.AddFile("big.bin", size);
        var chunks = 0;
        using var request = new WebRequest(_cdn.Url("big.bin"), new CountingReceiver(() => chunks++)).Send();
        // The frame bound ends the loop if the transfer hangs; the check on Result then fails.
        for (var frame = 0; frame < 2000 && !request.IsDone; frame++)
        {
            _cdn.Host.Step();
            // Slows the main thread down so that the network side gets ahead and has to wait for
            // free buffers.
            Thread.Sleep(20);
        }
        Assert.Equal(RequestResult.Success, request.Result);
        // Each chunk arrives full, though the socket may deliver the bytes in other portions.
        Assert.Equal(size / chunk, chunks);
        // Buffers are used again: their number stays within the in-flight limit, however many
        // chunks pass through.
        Assert.InRange(request.BuffersMade, 1, WebRequest.ChunksInFlight(chunk));
    }

    /// <summary>
    /// Its buffer must be as large as the chunk constant in the test above, from which the expected
    /// count is worked out.
    /// </summary>
    private sealed class CountingReceiver(Action onChunk) : StreamingReceiver(new byte[16 * 1024])
    {
        protected override bool ReceiveData(byte[]? data, int dataLength)
        {
            onChunk();
            return true;
        }
    }

    [Fact]
    public void DisposingTheEngineAbortsWhatIsInFlight()
    {
        _cdn.AddFile("a.bin", 10);
        // Keeps the request waiting for its answer while the engine is disposed.
        _cdn.Server.Options.DelayMs = 2000;
        var request = new WebRequest(_cdn.Url("a.bin")).Send();
        _cdn.Engine.Dispose();
        // Nothing steps the host after Dispose, so Dispose itself has to finish the request.
        Assert.True(request.IsDone);
        Assert.Equal(RequestResult.Aborted, request.Result);
    }

    /// <summary>
    /// A server on 127.0.0.1 that announces <paramref name="pieces"/> × <paramref name="pieceBytes"/> bytes and
    /// sends them one piece every <paramref name="pauseMs"/> ms, going quiet after <paramref name="quietAfter"/> pieces.
    /// </summary>
    private static string Trickle(int pieces, int pieceBytes, int pauseMs, int quietAfter, CancellationToken stop)
    {
        // Port 0 lets the system pick a free port; the listener must be started before
        // LocalEndpoint can tell which one.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Serves one client in the background, so the URL can be returned at once. A client that
        // connects before the accept waits in the listener's queue.
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync(stop);
            await using var stream = client.GetStream();
            var header = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {pieces * pieceBytes}\r\n\r\n");
            await stream.WriteAsync(header, stop);
            for (var i = 0; i < pieces; i++)
            {
                // Stops sending but keeps the connection open, so the client sees silence and not
                // a closed socket. With int.MaxValue this is never reached.
                if (i == quietAfter)
                {
                    await Task.Delay(Timeout.Infinite, stop);
                }
                await stream.WriteAsync(new byte[pieceBytes], stop);
                await Task.Delay(pauseMs, stop);
            }
            listener.Stop();
        }, stop);
        return $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/body";
    }

    /// <summary>
    /// Row one pauses 250 ms between pieces, within the 1 s stall limit, and succeeds. Row two goes
    /// silent after three pieces and stalls. Row three keeps receiving, but its 1 s overall limit
    /// ends it before the 2.5 s body is through.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0, RequestResult.Success, null)]
    [InlineData(3, 0, RequestResult.ConnectionError, WebRequest.StalledError)]
    [InlineData(int.MaxValue, 1, RequestResult.ConnectionError, WebRequest.TimeoutError)]
    public void EveryPieceCountsAgainstTheStallLimitAndTheAnnouncedLengthSetsTheOverallOne(int quietAfter, int secondsForTheLength, RequestResult result, string? error)
    {
        using var stop = new CancellationTokenSource();
        // A 64 KiB chunk takes 8 pieces, 2 s, to fill: far longer than the limit, yet the transfer is alive.
        var url = Trickle(pieces: 10, pieceBytes: 8 * 1024, pauseMs: 250, quietAfter, stop.Token);
        // The callback returns the short limit just for the exact length of 81,920 bytes. Any
        // other value would get 100 s and let the third row succeed, so that row also checks the
        // length passed in.
        var request = new WebRequest(url, new MemoryReceiver())
        {
            StallTimeoutSeconds = 1,
            // The overall limit for the announced length, when there is one; the whole body takes 2.5 s.
            TimeoutForLength = secondsForTheLength > 0 ? length => length == 10 * 8 * 1024 ? secondsForTheLength : 100 : null,
        }.Send();

        Assert.True(_cdn.StepUntil(() => request.IsDone));
        // Releases the server task, which in the silent case would otherwise wait on.
        stop.Cancel();

        Assert.Equal(result, request.Result);
        Assert.Equal(error, request.Error);
    }
}
