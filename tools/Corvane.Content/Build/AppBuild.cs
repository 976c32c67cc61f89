namespace Corvane.Content.Build;

/// <summary>The built files of one app, by path relative to the data folder, in its three packages.</summary>
public sealed class AppBuild(string name, int version)
{
    public string Name { get; } = name;

    /// <summary>The version folder of the app on the CDN.</summary>
    public int Version { get; } = version;

    /// <summary>Script bundles: "lua/..."</summary>
    public SortedDictionary<string, byte[]> Scripts { get; } = new(StringComparer.Ordinal);

    /// <summary>Asset bundles and the manifest bundle: "&lt;app&gt;/..."</summary>
    public SortedDictionary<string, byte[]> Bundles { get; } = new(StringComparer.Ordinal);

    /// <summary>Raw files: "&lt;app&gt;raw/..."</summary>
    public SortedDictionary<string, byte[]> Raw { get; } = new(StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, byte[]>> AllFiles => Scripts.Concat(Bundles).Concat(Raw);

    /// <summary>Names of the bundle files of each asset folder, with their asset names (for references from other apps).</summary>
    public Dictionary<string, AssetSet> BundleAssets { get; } = new(StringComparer.Ordinal);
}
