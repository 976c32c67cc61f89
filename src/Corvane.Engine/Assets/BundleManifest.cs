using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvane.Engine.Assets;

/// <summary>
/// The dependency lists of one bundle folder: for each bundle file name, the bundles it names itself
/// (direct) and every bundle it needs through them (all), as file names of the same folder. It is the asset
/// <see cref="AssetName"/> of the folder's manifest bundle.
/// </summary>
public sealed class BundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _direct;
    private readonly Dictionary<string, string[]> _all;

    private BundleManifest(Dictionary<string, string[]> direct, Dictionary<string, string[]> all)
    {
        _direct = direct;
        _all = all;
    }

    /// <summary>
    /// A manifest from the direct dependencies of each bundle. The full lists follow every chain
    /// (cycles included, without listing a bundle as its own dependency), nearest first.
    /// </summary>
    public static BundleManifest FromDirect(IReadOnlyDictionary<string, IReadOnlyList<string>> direct)
    {
        var d = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (bundle, deps) in direct)
        {
            d[bundle] = deps.Distinct(StringComparer.Ordinal).Where(x => x != bundle).ToArray();
        }
        var all = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var bundle in d.Keys)
        {
            all[bundle] = Closure(bundle, d);
        }
        return new BundleManifest(d, all);
    }

    private static string[] Closure(string bundle, Dictionary<string, string[]> direct)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var order = new List<string>();
        var queue = new Queue<string>();
        queue.Enqueue(bundle);
        while (queue.TryDequeue(out var current))
        {
            foreach (var dep in direct.GetValueOrDefault(current) ?? [])
            {
                if (seen.Add(dep))
                {
                    order.Add(dep);
                    queue.Enqueue(dep);
                }
            }
        }
        return order.ToArray();
    }

    /// <summary>Every bundle file name the manifest knows.</summary>
    public string[] GetAllBundles() => _direct.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>All dependencies, direct and indirect; empty for a bundle the manifest does not know.</summary>
    public string[] GetAllDependencies(string bundleName) => _all.TryGetValue(bundleName, out var v) ? (string[])v.Clone() : [];

    public string[] GetDirectDependencies(string bundleName) => _direct.TryGetValue(bundleName, out var v) ? (string[])v.Clone() : [];

    /// <summary>{"bundles": {"a.vexa": {"direct": [...], "all": [...]}}}</summary>
    public byte[] ToJsonBytes()
    {
        var bundles = new JsonObject();
        foreach (var name in GetAllBundles())
        {
            bundles[name] = new JsonObject
            {
                ["direct"] = new JsonArray(_direct[name].Select(x => (JsonNode)x).ToArray()),
                ["all"] = new JsonArray(_all[name].Select(x => (JsonNode)x).ToArray()),
            };
        }
        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["bundles"] = bundles }, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Reads a manifest; the full lists are taken as written ("direct" alone is enough, the rest is derived).</summary>
    /// <exception cref="JsonException">The payload is not a manifest.</exception>
    public static BundleManifest FromJson(byte[] utf8)
    {
        var root = JsonNode.Parse(utf8, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false })?["bundles"] as JsonObject ?? throw new JsonException("a manifest needs a \"bundles\" object");
        var direct = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var written = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, node) in root)
        {
            direct[name] = Names(node?["direct"]);
            if (node?["all"] is JsonArray)
            {
                written[name] = Names(node["all"]);
            }
        }
        var manifest = FromDirect(direct);
        foreach (var (name, all) in written)
        {
            manifest._all[name] = all;
        }
        return manifest;

        static string[] Names(JsonNode? node) =>
            node is JsonArray a ? a.Select(x => x?.GetValue<string>() ?? throw new JsonException("a dependency name is null")).ToArray() : [];
    }
}
