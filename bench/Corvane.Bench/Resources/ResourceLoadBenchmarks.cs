using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;

namespace Corvane.Bench.Resources;

/// <summary>
/// 200 PNG sprites (256×256) from the persistent data folder: a group load through the resource manager
/// with 5 and 20 loads at once, beside reading and decoding the same files one after another on one
/// thread (the baseline). The group is driven by stepping frames as the app does; the cleanup prints the
/// longest frame seen during a group load next to the time of one image's read and decode, which the
/// longest frame must not exceed (a frame in which the collector ran is reported apart).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
[MemoryDiagnoser]
public class ResourceLoadBenchmarks
{
    private const int Count = 200;
    private const int Side = 256;

    private HeadlessHost _host = null!;
    private string[] _files = null!;
    private double _oneDecodeMs;
    private double _longestFrameMs;
    private double _longestFrameWithoutGcMs;
    private int _frames;
    private int _framesOverOneDecode;
    private readonly List<double> _longestPerRun = [];
    private readonly List<double> _longestCpuPerRun = [];

    // The main thread's own CPU time: a frame's work without the time the system gave other threads.
    private static double ThreadCpuMs() => ThreadCpuClock.Seconds() is var s && double.IsNaN(s) ? 0 : s * 1e3;

    [Params(5, 20)]
    public int MaxLoadingCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var folder = Path.Combine(_host.Engine.Paths.PersistentDataFolder, "sprites");
        Directory.CreateDirectory(folder);
        var random = new Random(11);
        _files = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            var texture = new Texture2D(Side, Side);
            var pixels = new Color32[Side * Side];
            for (var p = 0; p < pixels.Length; p++)
            {
                // Smooth gradients with some noise: compresses like drawn art, not like random bytes.
                pixels[p] = new Color32((byte)(p % Side), (byte)(p / Side), (byte)random.Next(0, 32), 255);
            }
            texture.SetPixels32(pixels);
            _files[i] = "sprites/s" + i.ToString(CultureInfo.InvariantCulture) + ".png";
            File.WriteAllBytes(Path.Combine(_host.Engine.Paths.PersistentDataFolder, _files[i]), texture.EncodeToPNG());
        }
        var manager = ResManager.Instance;
        manager.debug = false;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Count; i++)
        {
            Decode(i);
        }
        _oneDecodeMs = watch.Elapsed.TotalMilliseconds / Count;
    }

    private Texture2D Decode(int i)
    {
        var texture = new Texture2D(2, 2);
        texture.LoadImage(File.ReadAllBytes(Path.Combine(_host.Engine.Paths.PersistentDataFolder, _files[i])), markNonReadable: true);
        return texture;
    }

    [Benchmark(Baseline = true)]
    public int PlainDecodeLoop()
    {
        var width = 0;
        for (var i = 0; i < Count; i++)
        {
            width += Decode(i).width;
        }
        return width;
    }

    [Benchmark]
    public int LoadGroup()
    {
        var manager = ResManager.Instance;
        manager.maxLoadingCount = MaxLoadingCount;
        var group = new ResManager.Asset[Count];
        for (var i = 0; i < Count; i++)
        {
            group[i] = new ResManager.Asset(_files[i], ResManager.AssetType.Sprite, ResManager.AssetPath.PersistentData);
        }
        var done = false;
        manager.LoadGroup(group, _ => done = true);
        var frame = new Stopwatch();
        var longest = 0.0;
        var longestCpu = 0.0;
        while (!done)
        {
            var collections = GC.CollectionCount(0);
            var cpu = ThreadCpuMs();
            frame.Restart();
            _host.Step();
            var ms = frame.Elapsed.TotalMilliseconds;
            longestCpu = Math.Max(longestCpu, ThreadCpuMs() - cpu);
            _longestFrameMs = Math.Max(_longestFrameMs, ms);
            longest = Math.Max(longest, ms);
            if (GC.CollectionCount(0) == collections)
            {
                _longestFrameWithoutGcMs = Math.Max(_longestFrameWithoutGcMs, ms);
            }
            _framesOverOneDecode += ms > _oneDecodeMs ? 1 : 0;
            _frames++;
        }
        _longestPerRun.Add(longest);
        _longestCpuPerRun.Add(longestCpu);
        var loaded = manager.LoadedAssets.Count;
        manager.DisposeAll(true);
        return loaded;
    }

    private static string Join(List<double> values) => string.Join(" ", values.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture)));

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// maxLoadingCount {MaxLoadingCount}: one image read and decoded in {_oneDecodeMs:0.00} ms; longest frame during group loads {_longestFrameMs:0.00} ms ({_longestFrameWithoutGcMs:0.00} ms without a collection in it); {_framesOverOneDecode} of {_frames} frames longer than one decode; longest frame of each run, the first being the warm-up (ms): {Join(_longestPerRun)}; its main-thread CPU (ms): {Join(_longestCpuPerRun)}"));
        _host.Dispose();
    }
}
