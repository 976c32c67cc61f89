using System.Diagnostics;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench.Startup;

/// <summary>
/// The start of the app on a fresh data root: the shipped main app (a 100 MB "mainapp.zip" of 2,000
/// files, beside small "lua.zip" and "mainappraw.zip") copied and unpacked into the persistent data
/// folder, with `unzip -o -q` of the same package as the yardstick; and a second start on a data root
/// that holds the unpacked content already, which skips the extraction. Beside them the unpack task alone
/// (the store's verified extraction of the same package, as a task and called alone) and a bare parallel
/// extraction with the same number of workers that checks nothing, which is what the machine can do.
/// Every iteration starts with the disk written back. The process is precompiled as the player is
/// (<see cref="PrecompiledConfig"/>): the app unpacks once, from precompiled code, not after warming up.
/// </summary>
[Config(typeof(PrecompiledConfig))]
public class FirstRunBenchmarks
{
    private const int Files = 2000;
    private const int FileSize = 100 * 1024 * 1024 / Files;
    private const string Config = """{"resVersion": 1}""";

    private string _folder = null!;
    private string _packaged = null!;
    private string _freshRoot = null!;
    private string _extractedRoot = null!;
    private string _unzipTarget = null!;
    private string _unpackTarget = null!;
    private string _bareTarget = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "corvane-bench-start-" + Guid.NewGuid().ToString("N"));
        _packaged = Path.Combine(_folder, "packaged");
        _freshRoot = Path.Combine(_folder, "fresh");
        _extractedRoot = Path.Combine(_folder, "extracted");
        _unzipTarget = Path.Combine(_folder, "unzip");
        _unpackTarget = Path.Combine(_folder, "unpack");
        _bareTarget = Path.Combine(_folder, "bare");
        Directory.CreateDirectory(_packaged);
        var random = new Random(11);
        var bytes = new byte[FileSize];
        var listing = new System.Text.StringBuilder();
        using (var zip = ZipFile.Open(Path.Combine(_packaged, "mainapp.zip"), ZipArchiveMode.Create))
        {
            for (var i = 0; i < Files; i++)
            {
                // Bundles hold mostly compressed images and sounds: random bytes with a compressible header.
                random.NextBytes(bytes);
                bytes.AsSpan(0, FileSize / 8).Fill((byte)(i % 251));
                var name = $"mainapp/bundle_{i / 100:00}/asset_{i:0000}.vexa";
                using (var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open())
                {
                    s.Write(bytes);
                }
                listing.Append(name).Append("|00000000000000000000000000000000\n");
            }
        }
        WriteSmallZip(Path.Combine(_packaged, "lua.zip"), "lua/lua.vexa");
        WriteSmallZip(Path.Combine(_packaged, "mainappraw.zip"), "mainappraw/readme.txt");
        File.WriteAllText(Path.Combine(_packaged, "mainapp.txt"), listing.ToString());
        Start(_extractedRoot);
        _host = new HeadlessHost(new EngineOptions { DataRoot = Path.Combine(_folder, "unpack-root"), PackagedContentFolder = _packaged });
    }

    private static void WriteSmallZip(string path, string entry)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using var s = zip.CreateEntry(entry).Open();
        s.Write(new byte[4096]);
    }

    [IterationSetup]
    public void Clear()
    {
        foreach (var folder in new[] { _freshRoot, _unzipTarget, _unpackTarget, _bareTarget })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        // The 100 MB that the iteration before wrote are still being written back to the disk; left to
        // that, they slow down whichever iteration comes next, each benchmark by another amount.
        using var sync = Process.Start(new ProcessStartInfo("sync") { UseShellExecute = false })!;
        sync.WaitForExit();
    }

    [Benchmark(Baseline = true)]
    public void UnzipTool()
    {
        using var unzip = Process.Start(new ProcessStartInfo("unzip", ["-o", "-q", Path.Combine(_packaged, "mainapp.zip"), "-d", _unzipTarget])
        {
            UseShellExecute = false,
        })!;
        unzip.WaitForExit();
        if (unzip.ExitCode != 0)
        {
            throw new InvalidOperationException("unzip failed with " + unzip.ExitCode);
        }
    }

    [Benchmark]
    public void FirstRun()
    {
        var frames = Start(_freshRoot);
        if (!File.Exists(Path.Combine(_freshRoot, "persistent", "mainapp", "bundle_19", "asset_1999.vexa")) || frames < 2)
        {
            throw new InvalidOperationException("the first run did not unpack the main app");
        }
    }

    [Benchmark]
    public void UnpackTask()
    {
        _host.Engine.MakeCurrent();
        var running = AppUpdateAndDownloader.Instance.StartTask(AppUpdateAndDownloader.Instance.UnZip(Path.Combine(_packaged, "mainapp.zip"), _unpackTarget));
        while (!running.IsDone)
        {
            _host.Step();
            Thread.Yield();
        }
        if (!File.Exists(Path.Combine(_unpackTarget, "mainapp", "bundle_19", "asset_1999.vexa")))
        {
            throw new InvalidOperationException("the unpack task did not unpack the main app");
        }
    }

    /// <summary>The store's verified extraction called directly, without the task and its frames around it.</summary>
    [Benchmark]
    public void UnzipFileAlone()
    {
        _host.Engine.MakeCurrent();
        if (!ZipUtility.UnzipFile(Path.Combine(_packaged, "mainapp.zip"), _unpackTarget))
        {
            throw new InvalidOperationException("the extraction failed");
        }
    }

    /// <summary>Every worker opens the package and extracts every n-th entry, as fast as the library goes.</summary>
    [Benchmark]
    public void BareParallelExtraction()
    {
        var package = Path.Combine(_packaged, "mainapp.zip");
        var workers = Math.Min(8, Environment.ProcessorCount);
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            using var zip = ZipFile.OpenRead(package);
            for (var i = w; i < zip.Entries.Count; i += workers)
            {
                var entry = zip.Entries[i];
                var target = Path.Combine(_bareTarget, entry.FullName);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                entry.ExtractToFile(target, overwrite: true);
            }
        });
    }

    [Benchmark]
    public void SecondRun()
    {
        if (Start(_extractedRoot) != 0)
        {
            throw new InvalidOperationException("the second run unpacked again");
        }
    }

    /// <summary>Runs the main-app extraction on <paramref name="dataRoot"/> until it reports; returns the frames it took.</summary>
    private int Start(string dataRoot)
    {
        using var host = new HeadlessHost(new EngineOptions { DataRoot = dataRoot, PackagedContentFolder = _packaged });
        AppConst.SetConfig(Config);
        var store = AppUpdateAndDownloader.Instance;
        var done = false;
        store.OnComplete = _ => done = true;
        store.InitGame();
        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (!done)
        {
            host.Step();
            Thread.Yield();
            frames++;
            // Headless frames take microseconds: the bound is in time, not frames.
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new InvalidOperationException("the extraction never reported");
            }
        }
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
