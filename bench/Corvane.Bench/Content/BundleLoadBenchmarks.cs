using BenchmarkDotNet.Attributes;
using Corvane.Content.Art;
using Corvane.Content.Build;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;

namespace Corvane.Bench.Content;

/// <summary>
/// Opening a 50 MB bundle of 200 images and loading every image, beside reading the same 200 files from
/// disk. The images are loaded as their encoded bytes: the texture importer (which decodes them) belongs to
/// the renderer, so this measures the bundle's own cost — reading, unzipping and the table lookups.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private const int Images = 200;
    private const int Side = 256; // 256 x 256 RGBA noise: about 256 KB per PNG, 50 MB in all

    private string _folder = null!;
    private string _bundleFile = null!;
    private string[] _files = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "corvane-bench-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var random = new Random(7);
        var entries = new List<BundleAssetEntry>();
        var payloads = new Dictionary<string, byte[]>();
        _files = new string[Images];
        for (var i = 0; i < Images; i++)
        {
            var pixels = new byte[Side * Side * 4];
            random.NextBytes(pixels);
            var png = PngEncoder.Encode(Side, Side, pixels);
            _files[i] = Path.Combine(_folder, $"image{i}.png");
            File.WriteAllBytes(_files[i], png);
            entries.Add(new BundleAssetEntry { Name = $"image{i}", Kind = AssetKinds.Texture, Entry = $"assets/image{i}.png" });
            payloads[$"assets/image{i}.png"] = png;
        }
        _bundleFile = Path.Combine(_folder, "images.vexa");
        File.WriteAllBytes(_bundleFile, BundleBuilder.Write("images.vexa", entries, payloads));
        _host = new HeadlessHost();
        AssetImporterRegistry.Of(_host.Engine).Register<TextAsset>(AssetKinds.Texture, c => new TextAsset(c.Name, c.Payload));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadFilesFromDisk()
    {
        long total = 0;
        foreach (var f in _files)
        {
            total += File.ReadAllBytes(f).Length;
        }
        return total;
    }

    [Benchmark]
    public long OpenBundleAndLoadAll()
    {
        var bundle = AssetBundle.Open(_host.Engine, File.ReadAllBytes(_bundleFile))!;
        long total = 0;
        for (var i = 0; i < Images; i++)
        {
            total += bundle.Load<TextAsset>($"image{i}")!.Bytes.Length;
        }
        bundle.Close(destroyLoadedObjects: true);
        return total;
    }
}
