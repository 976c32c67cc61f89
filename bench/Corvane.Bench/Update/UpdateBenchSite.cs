using System.Text.Json;
using Corvane.Content.Serve;
using Corvane.Content.Signing;
using Corvane.ContentFormats;
using Corvane.Engine;
using Corvane.Engine.Hosting;

namespace Corvane.Bench.Update;

/// <summary>
/// A data root with a signed local CDN on 127.0.0.1 and a headless engine whose package store points at
/// it; frames are stepped as fast as the work allows, and the longest ones are remembered, with the main
/// thread's own processor time in them: a frame that the machine kept off its core shows a long wall time
/// with little processor time, one whose own work is long shows both.
/// </summary>
internal sealed class UpdateBenchSite : IDisposable
{
    private readonly string _keyFile;

    public UpdateBenchSite(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), "corvane-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        CdnFolder = Path.Combine(Folder, "cdn");
        Directory.CreateDirectory(CdnFolder);
        Server = new CdnServer(CdnFolder);
        Server.StartAsync().GetAwaiter().GetResult();
        Host = new HeadlessHost(new EngineOptions { DataRoot = Path.Combine(Folder, "root") });
        _keyFile = Path.Combine(Folder, "key.pem");
        Signer = ContentSigner.LoadOrCreate(_keyFile, _ => { });
        Directory.CreateDirectory(Host.Engine.Paths.PackagedContentFolder);
        File.WriteAllText(Path.Combine(Host.Engine.Paths.PackagedContentFolder, "config.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["contentPublicKey"] = Signer.PublicKey }));
        var baseUrl = Server.BaseAddress.ToString();
        CdnAddresses.Override(Host.Engine, new CdnAddresses(baseUrl, baseUrl, baseUrl));
        AppConst.UpdateMode = true;
        Store = AppUpdateAndDownloader.Instance;
    }

    public string Folder { get; }
    public string CdnFolder { get; }
    public CdnServer Server { get; }
    public HeadlessHost Host { get; }
    public ContentSigner Signer { get; }
    public AppUpdateAndDownloader Store { get; }

    /// <summary>Of each <see cref="StepUntil"/> in turn (the first is the first use of the code it runs): its longest frame and the frame with the most processor time.</summary>
    public List<(FrameTime Longest, FrameTime Busiest)> LongestFrames { get; } = [];

    public string Persistent(string relative) => Path.Combine(Host.Engine.Paths.PersistentDataFolder, relative);

    public void WriteCdn(string relative, byte[] data, bool signed = false)
    {
        var path = Path.Combine(CdnFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        if (signed)
        {
            File.WriteAllBytes(path + ContentStatement.SignatureSuffix, Signer.SignFile(relative, data, 1, DateTimeOffset.UtcNow.AddDays(1)));
        }
    }

    public void StepUntil(Func<bool> done)
    {
        Host.Engine.MakeCurrent();
        var frame = new System.Diagnostics.Stopwatch();
        FrameTime longest = default, busiest = default;
        while (!done())
        {
            var cpu = ThreadCpuClock.Seconds();
            frame.Restart();
            Host.Step(HeadlessHost.DefaultFrameTime);
            var time = new FrameTime(frame.Elapsed.TotalMilliseconds, (ThreadCpuClock.Seconds() - cpu) * 1e3);
            longest = time.WallMs > longest.WallMs ? time : longest;
            busiest = time.CpuMs > busiest.CpuMs ? time : busiest;
            Thread.Yield();
        }
        LongestFrames.Add((longest, busiest));
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Signer.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A frame's wall time and the main thread's processor time in it (NaN where the system has no per-thread clock), in milliseconds.</summary>
internal readonly record struct FrameTime(double WallMs, double CpuMs)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{WallMs:0.0} ms wall, {CpuMs:0.0} ms processor");
}
