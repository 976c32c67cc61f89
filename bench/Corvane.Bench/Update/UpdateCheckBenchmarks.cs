using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Corvane.ContentFormats;

namespace Corvane.Bench.Update;

/// <summary>
/// The update check of an app of 5,000 files (200 MB) that is up to date: address check, signed listing,
/// and the MD5 of every local file compared with it, driven by stepping frames until "no update". The
/// yardstick is md5sum over the same files on every core (beside one md5sum). The cleanup prints the
/// longest frame during the checks and the frame with the most main-thread processor time, each with both
/// times, so that a frame the machine pre-empted is told apart from one whose own work was long. The process is
/// precompiled as the player is (<see cref="PrecompiledConfig"/>; six checks after one): the first check's frames
/// are then those of the app's first check, not those of compiling the store's code on first use.
/// </summary>
[Config(typeof(PrecompiledConfig))]
public class UpdateCheckBenchmarks
{
    private const int FileCount = 5000;
    private const int FileSize = 40 * 1024;

    private UpdateBenchSite _site = null!;
    private string[] _files = null!;

    [GlobalSetup]
    public void Setup()
    {
        _site = new UpdateBenchSite("update");
        var random = new Random(11);
        var listed = new Dictionary<string, byte[]>();
        _files = new string[FileCount];
        for (var i = 0; i < FileCount; i++)
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"mainapp/d{i / 100:00}/f{i:0000}.bin");
            var data = new byte[FileSize];
            random.NextBytes(data);
            _files[i] = _site.Persistent(path);
            Directory.CreateDirectory(Path.GetDirectoryName(_files[i])!);
            File.WriteAllBytes(_files[i], data);
            listed[path] = data;
        }
        var listing = FileListing.Format(listed);
        File.WriteAllBytes(_site.Persistent("mainapp.txt"), listing);
        _site.WriteCdn("ios/test/0/mainapp.txt", listing, signed: true);
        _site.WriteCdn("ios/test/0/mainapp.zip.txt", "00000000000000000000000000000000|0"u8.ToArray(), signed: true);
    }

    /// <summary>md5sum on every core: the file list on standard input, 100 files to a process.</summary>
    [Benchmark(Baseline = true)]
    public void ParallelMd5sum()
    {
        var start = new ProcessStartInfo("xargs", ["-0", "-n", "100", "-P", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture), "md5sum"])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        using var xargs = Process.Start(start)!;
        var output = xargs.StandardOutput.ReadToEndAsync();
        xargs.StandardInput.Write(string.Join('\0', _files));
        xargs.StandardInput.Close();
        output.GetAwaiter().GetResult();
        xargs.WaitForExit();
        if (xargs.ExitCode != 0)
        {
            throw new InvalidOperationException("xargs md5sum failed with " + xargs.ExitCode);
        }
    }

    [Benchmark]
    public void Md5sum()
    {
        var start = new ProcessStartInfo("md5sum") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var file in _files)
        {
            start.ArgumentList.Add(file);
        }
        using var md5sum = Process.Start(start)!;
        md5sum.StandardOutput.ReadToEnd();
        md5sum.WaitForExit();
        if (md5sum.ExitCode != 0)
        {
            throw new InvalidOperationException("md5sum failed with " + md5sum.ExitCode);
        }
    }

    [Benchmark]
    public void UpdateCheck()
    {
        var outcome = "";
        _site.Store.OnNoUpdate = () => outcome = "no update";
        _site.Store.OnComplete = app => outcome = "complete " + app;
        _site.Store.OnFail = app => outcome = "fail " + app;
        _site.Host.Engine.MakeCurrent();
        _site.Store.UpdateGame("mainapp", -1);
        _site.StepUntil(() => outcome.Length > 0);
        if (outcome != "no update")
        {
            throw new InvalidOperationException("the check ended with " + outcome);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_site.LongestFrames is [var first, .. var later])
        {
            var longest = later.Select(f => f.Longest).DefaultIfEmpty().MaxBy(f => f.WallMs);
            var busiest = later.Select(f => f.Busiest).DefaultIfEmpty().MaxBy(f => f.CpuMs);
            Console.WriteLine($"// update checks, first check: longest frame {first.Longest}, most processor time {first.Busiest}");
            Console.WriteLine($"// update checks, the {later.Count} later ones: longest frame {longest}, most processor time {busiest}");
            Console.WriteLine("// each later check's longest frame: " + string.Join("; ", later.Select(f => f.Longest)));
        }
        _site.Dispose();
    }
}
