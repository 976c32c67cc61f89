using System.Text.Json;

namespace Corvane.Engine.Assets;

/// <summary>
/// The table of contents of a bundle (the "toc.json" entry): the bundle's file name, the hash that
/// identifies its content, and every asset with its kind and payload entry.
/// </summary>
public sealed class BundleTableOfContents
{
    public int Format { get; set; } = BundleFormat.Version;

    /// <summary>The bundle's file name, e.g. "mainapp_comm.vexa".</summary>
    public string Name { get; set; } = "";

    /// <summary>Lower-case hex SHA-256 over the assets and their payloads; two bundles with the same hash are the same content.</summary>
    public string Hash { get; set; } = "";

    public List<BundleAssetEntry> Assets { get; set; } = [];

    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(this, BundleJson.Default.BundleTableOfContents);

    /// <exception cref="JsonException">Not a table of contents.</exception>
    public static BundleTableOfContents FromJson(ReadOnlySpan<byte> utf8) =>
        JsonSerializer.Deserialize(utf8, BundleJson.Default.BundleTableOfContents) ?? throw new JsonException("empty table of contents");
}
