/*
 * Runs SingleStreamingWebRequest, MultiWebrequest and SimpleDownload against a LocalCdn that can
 * be told to refuse, drop or shorten its replies. A test creates a request, lets a Waiter
 * component yield on it as a task would, and steps frames through StepUntil until the Waiter
 * resumes. Only then are the error flag, the bytes, the progress values and the log compared.
 * xUnit creates the class anew for each test case, so server options and logs do not carry over
 * from one to the next.
 */
using Corvane.Testing;
using System.Collections;
using Corvane.Content.Serve;
using Corvane.Engine;

namespace Corvane.Shell.Tests.content;

public sealed class StreamingRequestTests : IDisposable
{
    private readonly LocalCdn _cdn = new();

    public void Dispose() => _cdn.Dispose();

    /// <summary>
    /// Resumed turns true only once the engine continues the task after the yield, so it shows that
    /// the object works as something to wait on, not merely that the transfer has ended.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Resumed;

        public IEnumerator WaitFor(object wait)
        {
            yield return wait;
            Resumed = true;
        }
    }

    /// <summary>Waits on <paramref name="request"/> in a task as callers do, then disposes it.</summary>
    private void Run(BaseCustomWebRequest request)
    {
        var waiter = new SceneObject().AddComponent<Waiter>();
        waiter.StartTask(waiter.WaitFor(request));
        Assert.True(_cdn.StepUntil(() => waiter.Resumed));
        // The tests read IsError and the downloaded file after this call, so both must outlast
        // Dispose.
        request.Dispose();
    }

    [Fact]
    public void StreamsTheFileToDiskAndReachesFullProgress()
    {
        var file = _cdn.AddFile("pkg.zip", 700_000);
        var local = _cdn.Local("pkg.zip");
        File.WriteAllText(local, "an older copy");
        var progress = new List<float>();
        var request = new SingleStreamingWebRequest(_cdn.Url("pkg.zip"), local, 0) { OnProgress = progress.Add };
        Run(request);
        Assert.False(request.IsError);
        Assert.Equal(file, File.ReadAllBytes(local));
        Assert.Equal(1f, progress[^1]);
        // Sorting leaves the list as it is only if progress never falls.
        Assert.Equal(progress.Order(), progress);
        // Exactly one request is made, and it asks for no compression, so the bytes received are
        // the bytes of the file and can be counted against its length.
        Assert.Equal("", Assert.Single(_cdn.Server.Requests).AcceptEncoding);
    }

    /// <summary>
    /// Without a length from the server the caller's size is the divisor. 700,000 bytes of an
    /// assumed 1,400,000 give at most 0.5 while data arrives, and the last report jumps to 1. With
    /// a size of 0 there is nothing to divide by, and the value stays 0 throughout.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1_400_000)]
    public void WithoutAContentLengthProgressFollowsTheCallersSize(int callerSize)
    {
        var file = _cdn.AddFile("pkg.zip", 700_000);
        _cdn.Server.Options.OmitContentLength = true;
        var local = _cdn.Local("pkg.zip");
        var progress = new List<float>();
        var request = new SingleStreamingWebRequest(_cdn.Url("pkg.zip"), local, callerSize) { OnProgress = progress.Add };
        Run(request);
        Assert.False(request.IsError);
        Assert.Equal(file, File.ReadAllBytes(local));
        if (callerSize == 0)
        {
            Assert.All(progress, p => Assert.Equal(0f, p));
        }
        else
        {
            Assert.All(progress[..^1], p => Assert.InRange(p, 0f, 0.5f));
            Assert.Equal(1f, progress[^1]);
        }
    }

    /// <summary>
    /// The status code follows the prefix. "truncate" shows 200 because the headers were fine and
    /// only the body fell short; "refused" shows 0 because no reply came. 206 counts as an error
    /// here although HTTP treats it as a success. For "drop" only the prefix is fixed.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        // fault, expected start of the error line
        { "206", SingleStreamingWebRequest.ErrorLog + "206" },
        { "404", SingleStreamingWebRequest.ErrorLog + "404" },
        { "drop", SingleStreamingWebRequest.ErrorLog },
        { "truncate", SingleStreamingWebRequest.ErrorLog + "200 " },
        { "refused", SingleStreamingWebRequest.ErrorLog + "0 " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresEndTheWaitWithTheErrorFlagAndLeaveThePartialFile(string fault, string logLine)
    {
        _cdn.AddFile("pkg.zip", 700_000);
        var url = _cdn.Url("pkg.zip");
        switch (fault)
        {
            case "206":
                _cdn.Server.Options.FailRules = [new FailRule("pkg.zip", 206)];
                break;
            case "404":
                url = _cdn.Url("absent.zip");
                break;
            case "drop":
                _cdn.Server.Options.DropAfter = 300_000;
                break;
            case "truncate":
                _cdn.Server.Options.TruncateTo = 300_000;
                break;
            case "refused":
                url = LocalCdn.DeadUrl();
                break;
        }
        var local = _cdn.Local("pkg.zip");
        var request = new SingleStreamingWebRequest(url, local, 0);
        Run(request);
        Assert.True(request.IsError);
        var line = Assert.Single(_cdn.Log, l => l.StartsWith(SingleStreamingWebRequest.ErrorLog, StringComparison.Ordinal));
        Assert.StartsWith(logLine, line);
        // For a plain status error the line ends right after the code, so the whole line is
        // compared.
        if (fault is "404" or "206")
        {
            Assert.Equal(logLine, line);
        }
        // The file exists even when the connection was refused, so finding it says nothing about
        // success; a caller has to look at IsError.
        Assert.True(File.Exists(local));
        Assert.True(new FileInfo(local).Length < 700_000);
    }

    [Fact]
    public void ThreePartsOfAThousandBytesAskForTheirRangesAndFillOneFile()
    {
        var file = _cdn.AddFile("pkg.zip", 1000);
        var local = _cdn.Local("sub/folder/pkg.zip");
        var progress = new List<float>();
        var request = new MultiWebrequest(_cdn.Url("pkg.zip"), local, 1000, 3) { OnProgress = progress.Add };
        // These lines are there before any frame is stepped, so the constructor plans the parts.
        // 1000 / 3 rounded up is 334, which leaves 1000 - 668 = 332 for the last part.
        Assert.Equal(["   start:0  total:334", "   start:334  total:334", "   start:668  total:332"], _cdn.Log);
        Run(request);
        Assert.False(request.IsError);
        Assert.Equal(file, File.ReadAllBytes(local));
        // HTTP ranges include both ends, hence 0-333 for 334 bytes. They are sorted because the
        // parts may reach the server in any order.
        Assert.Equal(["bytes=0-333", "bytes=334-667", "bytes=668-999"], _cdn.Server.Requests.Select(r => r.Range).Order());
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void APartThatFailsEndsTheWholeWaitWithTheErrorFlag()
    {
        _cdn.AddFile("pkg.zip", 1000);
        var request = new MultiWebrequest(_cdn.Url("absent.zip"), _cdn.Local("pkg.zip"), 1000, 2);
        Run(request);
        Assert.True(request.IsError);
        // Both parts ask for the absent file, yet just one error line may be logged.
        var line = Assert.Single(_cdn.Log, l => l.StartsWith(MultiWebrequest.ErrorLog, StringComparison.Ordinal));
        Assert.Contains("404", line);
        Assert.EndsWith("  False", line);
    }

    [Fact]
    public void AWholeFileAnsweredToALaterRangeIsAnErrorNotAnOverwrite()
    {
        // A local file ignores the Range header, as a server without range support would.
        var file = _cdn.AddFile("pkg.zip", 1000);
        var local = _cdn.Local("copy.zip");
        var request = new MultiWebrequest(new Uri(Path.Combine(_cdn.Folder, "pkg.zip")).AbsoluteUri, local, 1000, 3);
        Run(request);
        Assert.True(request.IsError);
        Assert.Contains(MultiWebrequest.ErrorLog + "200", _cdn.Log);
        var written = File.ReadAllBytes(local);
        // The first part may keep its own 334 bytes of the full reply. The later parts must write
        // nothing, because a reply that begins at byte 0 would land at offsets 334 and 668;
        // whatever lies beyond the first part is therefore zero.
        Assert.Equal(file[..334], written[..334]);
        Assert.DoesNotContain(written.Skip(334), b => b != 0);
    }

    /// <summary>
    /// The constructor itself throws. Size 9 in 4 parts rounds up to 3 bytes each, so three parts
    /// use up all 9 and the fourth would get none; size 0 and a count of 0 leave nothing to share
    /// out.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 0)]
    public void PartCountsThatLeaveAPartEmptyAreRefused(int size, int parts)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new MultiWebrequest(_cdn.Url("x"), _cdn.Local("x"), size, parts));
    }

    [Theory]
    [InlineData("ok", false)]
    [InlineData("404", true)]
    [InlineData("truncate", true)]
    public void SimpleDownloadFlagsEveryIncompleteBody(string fault, bool isError)
    {
        var file = _cdn.AddFile("a.txt", 100_000);
        // -1 switches truncation off, while 50,000 cuts the body to half its length.
        _cdn.Server.Options.TruncateTo = fault == "truncate" ? 50_000 : -1;
        var download = new SimpleDownload(_cdn.Url(fault == "404" ? "b.txt" : "a.txt"), null);
        // Loading begins in the constructor, before any task waits on the object.
        Assert.True(download.isLoading);
        var waiter = new SceneObject().AddComponent<Waiter>();
        waiter.StartTask(waiter.WaitFor(download));
        Assert.True(_cdn.StepUntil(() => waiter.Resumed));
        Assert.False(download.isLoading);
        Assert.Equal(isError, download.isError);
        if (!isError)
        {
            Assert.Equal(file, download.Data);
        }
        download.Dispose();
    }
}
