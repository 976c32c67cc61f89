/*
 * Compares the store's package download with curl and unzip on the same bytes, which Setup builds
 * in memory and publishes on the local site. The package, its metadata and its listing come from
 * one set of files, so they agree with each other. The store reports through callbacks while
 * frames are stepped, whereas the tools run as child processes and report by exit code. Either
 * route throws when it fails, so a broken run can't pass for a fast one.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvane.ContentFormats;

namespace Corvane.Bench.Update;

/// <summary>
/// A sub-app package of 50 MB from the local CDN: address check, signed metadata, streamed transfer,
/// checksum, unpacking on a worker and the signed listing, driven by stepping frames until complete.
/// The yardstick is curl followed by unzip of the same package.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class PackageDownloadBenchmarks
{
    /// <summary>
    /// The check in DownloadSonApp names the last entry, f49.bin, so it has to change with this
    /// count.
    /// </summary>
    private const int EntryCount = 50;
    private const int EntrySize = 1024 * 1024;

    private UpdateBenchSite _site = null!;
    private string _packageUrl = null!;
    private string _curlTarget = null!;
    private string _unzipFolder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _site = new UpdateBenchSite("package");
        // The fixed seed gives the same package content in every run.
        var random = new Random(5);
        var files = new Dictionary<string, byte[]>();
        for (var i = 0; i < EntryCount; i++)
        {
            var data = new byte[EntrySize];
            random.NextBytes(data);
            files[string.Create(CultureInfo.InvariantCulture, $"game/f{i:00}.bin")] = data;
        }
        using var memory = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so the bytes may be taken only
        // after this block; leaveOpen keeps the memory stream usable for that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, data) in files)
            {
                using var s = zip.CreateEntry(path, CompressionLevel.NoCompression).Open();
                s.Write(data);
            }
        }
        var package = memory.ToArray();
        _site.WriteCdn("ios/test/1/game.zip", package);
        _site.WriteCdn("ios/test/1/game.zip.txt", PackageMetadata.Format(package), signed: true);
        // The listing is made from the unpacked files, the metadata above from the zip itself. The
        // 1 in these paths is the version that DownloadSonApp asks for.
        _site.WriteCdn("ios/test/1/game.txt", FileListing.Format(files), signed: true);
        _packageUrl = _site.Server.UrlOf("ios/test/1/game.zip").ToString();
        _curlTarget = Path.Combine(_site.Folder, "curl.zip");
        _unzipFolder = Path.Combine(_site.Folder, "unzipped");
    }

    [Benchmark(Baseline = true)]
    public void CurlAndUnzip()
    {
        // With -f curl exits with an error on an HTTP failure, so Run throws instead of handing an
        // error page to unzip.
        Run("curl", "-s", "-f", "-o", _curlTarget, _packageUrl);
        Run("unzip", "-o", "-q", _curlTarget, "-d", _unzipFolder);
        File.Delete(_curlTarget);
    }

    [Benchmark]
    public void DownloadSonApp()
    {
        // Empty means still running. Both callbacks are set before the download starts, and
        // StepUntil steps frames until one of them has written here.
        var outcome = "";
        _site.Store.OnComplete = app => outcome = "complete " + app;
        _site.Store.OnFail = app => outcome = "fail " + app;
        _site.Host.Engine.MakeCurrent();
        _site.Store.DownloadSonApp("game", 1);
        _site.StepUntil(() => outcome.Length > 0);
        if (outcome != "complete game" || !File.Exists(_site.Persistent("game/f49.bin")))
        {
            throw new InvalidOperationException("the download ended with " + outcome);
        }
    }

    private static void Run(string tool, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, arguments) { UseShellExecute = false })!;
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(tool + " failed with " + process.ExitCode);
        }
    }

    /// <summary>
    /// The curl target and the unzip folder lie inside the site's folder, so they are deleted with
    /// it.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _site.Dispose();
}
