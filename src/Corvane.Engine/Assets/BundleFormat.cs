namespace Corvane.Engine.Assets;

/// <summary>Fixed names of the bundle file format, shared by the engine and the content tool.</summary>
public static class BundleFormat
{
    /// <summary>File extension of asset bundles.</summary>
    public const string Extension = ".vexa";

    /// <summary>The zip entry that holds the table of contents.</summary>
    public const string TableOfContentsEntry = "toc.json";

    /// <summary>The version of the table of contents this engine reads.</summary>
    public const int Version = 1;

    /// <summary>The most an entry of a bundle may hold once unpacked; a larger claim refuses the entry before any memory is taken.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    /// <summary>The file, in the built-in resources folder, that lists the resources in the same format.</summary>
    public const string ResourceIndexFile = "resources.json";
}
