namespace Corvane.Engine.Assets;

/// <summary>What an importer gets: the asset's name, kind, payload bytes and metadata, and where it comes from.</summary>
public sealed class AssetImportContext
{
    internal AssetImportContext(Engine engine, BundleAssetEntry entry, byte[] payload, AssetBundle? bundle, string source)
    {
        Engine = engine;
        Name = entry.Name;
        Kind = entry.Kind;
        Payload = payload;
        Meta = entry.Meta ?? EmptyMeta;
        Bundle = bundle;
        Source = source;
    }

    private static readonly Dictionary<string, string> EmptyMeta = [];

    public Engine Engine { get; }

    public string Name { get; }

    public string Kind { get; }

    public byte[] Payload { get; }

    public IReadOnlyDictionary<string, string> Meta { get; }

    /// <summary>The bundle being loaded from; null for built-in resources.</summary>
    public AssetBundle? Bundle { get; }

    /// <summary>The bundle's name or the resource path, for messages.</summary>
    public string Source { get; }

    /// <summary>
    /// An asset a template or scene refers to by name: from <paramref name="bundleName"/> when given, else
    /// from this bundle first and then from the other open bundles; built-in resources when there is no bundle.
    /// </summary>
    public object? ResolveAsset(string name, string? bundleName, Type type)
    {
        var open = OpenAssetBundles.Of(Engine);
        if (bundleName is not null)
        {
            var named = Bundle is { IsOpen: true } b && string.Equals(b.Name, bundleName, StringComparison.OrdinalIgnoreCase) ? b : open.FindByName(bundleName);
            return named?.Load(name, type);
        }
        if (Bundle is null)
        {
            return BuiltinResources.Of(Engine).Load(name, type);
        }
        if (Bundle.IsOpen && Bundle.Load(name, type) is { } own)
        {
            return own;
        }
        foreach (var other in open.All)
        {
            if (other != Bundle && other.Load(name, type) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public string? GetMeta(string key) => Meta.TryGetValue(key, out var v) ? v : null;

    public float GetMeta(string key, float fallback) =>
        Meta.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)
            ? f
            : fallback;
}
