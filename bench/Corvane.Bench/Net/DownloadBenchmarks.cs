/*
 * Times three ways of fetching one large file from a CDN server in this process, and tracks how
 * far this process's memory rises meanwhile. Setup writes the file, starts the server and makes
 * the engine whose frames drive the two engine requests. Around each iteration the memory peak is
 * reset and then read, and the length of the written file is checked. The largest growth is kept
 * across iterations and printed by the cleanup.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvane.Content.Serve;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench.Net;

/// <summary>
/// A 200 MB file from the local CDN server into a file: curl as the yardstick, then the single-stream
/// request and a four-part request, each driven by stepping frames as the app does. Beside the times,
/// the cleanup prints the largest growth of the process's peak resident memory over one transfer
/// (Linux), which shows that the body is streamed and never held.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    /// <summary>
    /// A whole number of the 1 MiB chunks written in the setup (200), so the file comes out at
    /// exactly this length.
    /// </summary>
    private const int FileSize = 200 * 1024 * 1024;

    private string _folder = null!;
    private CdnServer _server = null!;
    private HeadlessHost _host = null!;
    private string _url = null!;
    private string _target = null!;
    private long _residentAtStart;
    private long _largestGrowth;
    /// <summary>
    /// Name of the benchmark that ran, for the cleanup's line; BenchmarkDotNet runs the setup and
    /// cleanup around each benchmark separately.
    /// </summary>
    private string _measured = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "corvane-bench-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "cdn"));
        var chunk = new byte[1 << 20];
        // The fixed seed gives the same bytes in every run.
        new Random(7).NextBytes(chunk);
        using (var file = File.Create(Path.Combine(_folder, "cdn", "big.zip")))
        {
            for (var written = 0; written < FileSize; written += chunk.Length)
            {
                file.Write(chunk);
            }
        }
        _server = new CdnServer(Path.Combine(_folder, "cdn"));
        _server.StartAsync().GetAwaiter().GetResult();
        _url = _server.UrlOf("big.zip").ToString();
        _host = new HeadlessHost();
        _target = Path.Combine(_folder, "out.zip");
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet invokes the benchmark once per iteration, so a peak
    /// belongs to a single transfer.
    /// </summary>
    [IterationSetup]
    public void ResetPeak()
    {
        // Clears earlier garbage first, so that it does not raise the starting size. If the reset
        // below is refused, the run goes on with the old peak.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Writing 5 to clear_refs resets the peak resident size the kernel reports for this process.
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        _residentAtStart = StatusKilobytes("VmRSS:");
    }

    [IterationCleanup]
    public void ReadPeak()
    {
        // Peak minus starting size, in kB: 90,000 after a start at 82,000 gives 8,000, printed as
        // 7.8 MB.
        var growth = StatusKilobytes("VmHWM:") - _residentAtStart;
        _largestGrowth = Math.Max(_largestGrowth, growth);
        // Catches a transfer that ended short without reporting an error; it compares the length
        // only, not the content.
        if (new FileInfo(_target).Length != FileSize)
        {
            throw new InvalidOperationException($"the transfer wrote {new FileInfo(_target).Length} of {FileSize} bytes");
        }
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        _measured = nameof(Curl);
        // Curl is a child process, so its own memory is not in the growth; the server's is, as in
        // the other two cases.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", _target, _url]) { UseShellExecute = false })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException("curl failed with " + curl.ExitCode);
        }
    }

    [Benchmark]
    public void SingleStream()
    {
        _measured = nameof(SingleStream);
        _host.Engine.MakeCurrent();
        Drive(new SingleStreamingWebRequest(_url, _target, 0));
    }

    [Benchmark]
    public void FourParts()
    {
        _measured = nameof(FourParts);
        _host.Engine.MakeCurrent();
        Drive(new MultiWebrequest(_url, _target, FileSize, 4));
    }

    private void Drive(BaseCustomWebRequest request)
    {
        // The request is polled once per frame and there is no time limit here: the loop ends only
        // when the request stops waiting.
        while (request.KeepWaiting)
        {
            _host.Step(0f);
        }
        request.Dispose();
        // Read after Dispose, so a request has to keep its error state once disposed.
        if (request.IsError)
        {
            throw new InvalidOperationException("the transfer failed");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {_measured}: largest peak resident growth over one transfer: {_largestGrowth / 1024.0:0.0} MB (this process)"));
        // The host and the server go before the folder, which holds the file being served and the
        // target.
        _host.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Finds the field's line in the kernel's status text and strips the name, blanks and unit:
    /// "VmRSS:   82000 kB" becomes 82000.
    /// </summary>
    private static long StatusKilobytes(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        // Without that file or field the answer is 0, so on other systems the growth is 0 and the
        // benchmark still runs.
        return 0;
    }
}
