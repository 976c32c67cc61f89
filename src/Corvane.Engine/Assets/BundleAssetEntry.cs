namespace Corvane.Engine.Assets;

/// <summary>One asset of a table of contents. A name may appear with several kinds (an image as texture and as sprite).</summary>
public sealed class BundleAssetEntry
{
    public string Name { get; set; } = "";

    /// <summary>One of <see cref="AssetKinds"/> (or a kind an app registered).</summary>
    public string Kind { get; set; } = "";

    /// <summary>The zip entry (or, for built-in resources, the file) that holds the payload.</summary>
    public string Entry { get; set; } = "";

    /// <summary>Importer settings, such as a sprite's pivot; absent when there are none.</summary>
    public Dictionary<string, string>? Meta { get; set; }
}
