using System.Net;
using Corvane.Content.Serve;

namespace Corvane.Content.Tests.Serve;

public sealed class CdnServerTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-serve-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _file = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7 + 3)).ToArray();
    private readonly HttpClient _client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });
    private CdnServer _server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "sub"));
        await File.WriteAllBytesAsync(Path.Combine(_folder, "sub", "a.bin"), _file);
        await File.WriteAllBytesAsync(Path.Combine(_folder, "pkg.zip"), _file);
        _server = new CdnServer(_folder);
        await _server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _client.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task<(HttpResponseMessage? Response, byte[] Body, Exception? Failure)> GetAsync(string path, string? range = null, string? encoding = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.UrlOf(path));
        if (range is not null)
        {
            request.Headers.TryAddWithoutValidation("Range", range);
        }
        if (encoding is not null)
        {
            request.Headers.TryAddWithoutValidation("Accept-Encoding", encoding);
        }
        HttpResponseMessage? response = null;
        var body = new MemoryStream();
        Exception? failure = null;
        try
        {
            response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            await (await response.Content.ReadAsStreamAsync()).CopyToAsync(body);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            failure = e;
        }
        return (response, body.ToArray(), failure);
    }

    public static TheoryData<string?, int, int, int> Ranges => new()
    {
        // Range header, status, first byte, byte count
        { null, 200, 0, 1000 },
        { "bytes=0-333", 206, 0, 334 },
        { "bytes=334-667", 206, 334, 334 },
        { "bytes=668-999", 206, 668, 332 },
        { "bytes=900-", 206, 900, 100 },
        { "bytes=-10", 206, 990, 10 },
        { "bytes=990-5000", 206, 990, 10 },
        { "bytes=1000-", 416, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task AnswersRangesWithTheirBytesAndExactLengths(string? range, int status, int first, int count)
    {
        var (response, body, failure) = await GetAsync("sub/a.bin?ran=20260101", range);
        Assert.Null(failure);
        Assert.Equal(status, (int)response!.StatusCode);
        Assert.Equal(_file.AsSpan(first, count).ToArray(), body);
        if (status == 206)
        {
            Assert.Equal(count, response.Content.Headers.ContentLength);
            Assert.Equal($"bytes {first}-{first + count - 1}/1000", response.Content.Headers.ContentRange?.ToString());
        }
        else if (status == 416)
        {
            Assert.Equal("bytes */1000", response.Content.Headers.ContentRange?.ToString());
        }
        else
        {
            Assert.Equal(1000, response.Content.Headers.ContentLength);
        }
    }

    [Theory]
    [InlineData("missing.bin")]
    [InlineData("sub")]
    [InlineData("%2E%2E/escape.bin")]
    public async Task AnswersWhatIsNotAFileUnderTheFolderWith404(string path)
    {
        await File.WriteAllTextAsync(Path.Combine(Path.GetDirectoryName(_folder)!, "escape.bin"), "outside");
        var (response, _, _) = await GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response!.StatusCode);
    }

    [Fact]
    public async Task CompressesOnlyForAClientThatAsks()
    {
        var (plain, plainBody, _) = await GetAsync("sub/a.bin", encoding: "");
        Assert.Empty(plain!.Content.Headers.ContentEncoding);
        Assert.Equal(_file, plainBody);

        var (zipped, zippedBody, _) = await GetAsync("sub/a.bin", encoding: "gzip");
        Assert.Equal(["gzip"], zipped!.Content.Headers.ContentEncoding);
        using var unzip = new System.IO.Compression.GZipStream(new MemoryStream(zippedBody), System.IO.Compression.CompressionMode.Decompress);
        var back = new MemoryStream();
        await unzip.CopyToAsync(back);
        Assert.Equal(_file, back.ToArray());
    }

    [Fact]
    public async Task FailRulesAnswerMatchingPathsAndCanChangeWhileRunning()
    {
        _server.Options.FailRules = [new FailRule("*.zip", 503)];
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await GetAsync("pkg.zip?ran=1")).Response!.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync("sub/a.bin")).Response!.StatusCode);

        _server.Options.FailRules = [FailRule.Parse("sub/?.bin=404")];
        Assert.Equal(HttpStatusCode.OK, (await GetAsync("pkg.zip")).Response!.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync("sub/a.bin")).Response!.StatusCode);
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("truncate")]
    public async Task CutBodiesEndEarly(string fault)
    {
        if (fault == "drop")
        {
            _server.Options.DropAfter = 300;
        }
        else
        {
            _server.Options.TruncateTo = 300;
        }
        var (response, body, failure) = await GetAsync("sub/a.bin");
        Assert.NotNull(failure);
        if (fault == "truncate")
        {
            Assert.Equal(1000, response!.Content.Headers.ContentLength);
            Assert.Equal(_file.AsSpan(0, 300).ToArray(), body);
        }
        else
        {
            // The connection is reset: what the client still reads is at most the first 300 bytes.
            Assert.True(body.Length <= 300);
            Assert.Equal(_file.AsSpan(0, body.Length).ToArray(), body);
        }

        _server.Options.DropAfter = -1;
        _server.Options.TruncateTo = -1;
        var (_, whole, none) = await GetAsync("sub/a.bin");
        Assert.Null(none);
        Assert.Equal(_file, whole);
    }

    [Fact]
    public async Task OmittingTheLengthSendsTheWholeBodyChunked()
    {
        _server.Options.OmitContentLength = true;
        var (response, body, failure) = await GetAsync("sub/a.bin");
        Assert.Null(failure);
        Assert.Null(response!.Content.Headers.ContentLength);
        Assert.True(response.Headers.TransferEncodingChunked);
        Assert.Equal(_file, body);
    }

    [Fact]
    public async Task DelayHoldsEveryAnswerBack()
    {
        _server.Options.DelayMs = 5000;
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync(_server.UrlOf("sub/a.bin")));

        _server.Options.DelayMs = 0;
        Assert.Equal(_file, (await GetAsync("sub/a.bin")).Body);
    }

    [Fact]
    public async Task RecordsEachRequestWithoutItsQuery()
    {
        await GetAsync("sub/a.bin?ran=5", "bytes=1-2", "");
        var seen = Assert.Single(_server.Requests);
        Assert.Equal(new ServedRequest("sub/a.bin", "bytes=1-2", ""), seen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--port")]
    [InlineData("folder --delay-ms x")]
    [InlineData("folder --fail nostatus")]
    [InlineData("folder other")]
    public async Task TheCommandRejectsBadArgumentsWithStatus2(string line)
    {
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, await ServeCommand.RunAsync(args));
    }

    [Theory]
    [InlineData("inside/a.bin", 200)]
    [InlineData("outside.bin", 404)]
    [InlineData("away/secret.bin", 404)]
    [InlineData("sub/../away/secret.bin", 404)]
    public async Task LinksAreFollowedOnlyWhileTheyStayInsideTheFolder(string path, int status)
    {
        var elsewhere = _folder + "-elsewhere";
        Directory.CreateDirectory(elsewhere);
        try
        {
            await File.WriteAllBytesAsync(Path.Combine(elsewhere, "secret.bin"), _file);
            Directory.CreateSymbolicLink(Path.Combine(_folder, "inside"), Path.Combine(_folder, "sub"));
            File.CreateSymbolicLink(Path.Combine(_folder, "outside.bin"), Path.Combine(elsewhere, "secret.bin"));
            Directory.CreateSymbolicLink(Path.Combine(_folder, "away"), elsewhere);

            var (response, body, _) = await GetAsync(path);

            Assert.Equal(status, (int)response!.StatusCode);
            Assert.Equal(status == 200 ? _file : [], body);
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public async Task AStallRuleSendsItsBytesThenNothingUntilTheClientGivesUp()
    {
        _server.Options.StallRules = [new StallRule("sub/*", 100)];
        using var impatient = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        using var response = await impatient.GetAsync(_server.UrlOf("sub/a.bin"), HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var buffer = new byte[1000];
        var read = 0;
        while (read < 100)
        {
            read += await body.ReadAsync(buffer.AsMemory(read));
        }
        using var wait = new CancellationTokenSource(300);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await body.ReadExactlyAsync(buffer.AsMemory(read), wait.Token));
        Assert.Equal(_file[..100], buffer[..100]);
        Assert.Equal(_file, (await GetAsync("pkg.zip")).Body);
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task TheServeCommandStopsOnSigtermAndSigint(string signal)
    {
        // A process started in the background of a shell without job control inherits SIGINT ignored, and
        // the runtime keeps an ignored SIGINT ignored (as nohup intends): the signal cannot be tried then.
        Skip.If(signal == "INT" && SigintIgnored(), "SIGINT is ignored by this test run (started in the background), so a child cannot receive it");
        var tool = typeof(CdnServer).Assembly.Location;
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", ["exec", tool, "serve", _folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var address = System.Text.RegularExpressions.Regex.Match(line ?? "", @"http://127\.0\.0\.1:[0-9]+/").Value;
            Assert.NotEmpty(address);
            Assert.Equal(_file, await _client.GetByteArrayAsync(address + "sub/a.bin"));

            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    private static bool SigintIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << 1)) != 0;
    }
}
