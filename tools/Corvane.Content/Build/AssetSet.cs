using Corvane.Engine.Assets;

namespace Corvane.Content.Build;

/// <summary>The assets read from one source folder: table entries, payloads by entry, and the asset names its templates and scenes refer to.</summary>
public sealed class AssetSet
{
    public List<BundleAssetEntry> Entries { get; } = [];

    public SortedDictionary<string, byte[]> Payloads { get; } = new(StringComparer.Ordinal);

    /// <summary>Each reference: the source file, the asset name and the bundle it names (or null).</summary>
    public List<(string File, string Asset, string? Bundle)> References { get; } = [];

    public bool Has(string name) => Entries.Any(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));
}
