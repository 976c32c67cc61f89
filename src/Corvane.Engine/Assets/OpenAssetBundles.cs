namespace Corvane.Engine.Assets;

/// <summary>The bundles open in one engine, by content hash: a content can be open only once.</summary>
public sealed class OpenAssetBundles
{
    private readonly Dictionary<string, AssetBundle> _byHash = new(StringComparer.Ordinal);

    public static OpenAssetBundles Of(Engine engine) => engine.GetOrAddService<OpenAssetBundles>();

    public IReadOnlyCollection<AssetBundle> All => _byHash.Values;

    public AssetBundle? FindByHash(string hash) => _byHash.GetValueOrDefault(hash);

    /// <summary>The open bundle with this file name (as in its table of contents), or null.</summary>
    public AssetBundle? FindByName(string name)
    {
        foreach (var b in _byHash.Values)
        {
            if (string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return b;
            }
        }
        return null;
    }

    internal bool TryAdd(AssetBundle bundle) => _byHash.TryAdd(bundle.ContentHash, bundle);

    internal void Remove(AssetBundle bundle) => _byHash.Remove(bundle.ContentHash);
}
