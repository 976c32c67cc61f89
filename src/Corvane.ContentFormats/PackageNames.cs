namespace Corvane.ContentFormats;

/// <summary>
/// The names of an app's files in the data folder, the packaged content and the CDN. An app's files lie in
/// "&lt;app&gt;/" and "&lt;app&gt;raw/"; its listing is "&lt;app&gt;.txt". A shipped app comes as three packages,
/// its scripts, its bundles and its raw files; on the CDN "&lt;app&gt;.zip" holds all of them.
/// </summary>
public static class PackageNames
{
    public const string MainApp = "mainapp";
    public const string MainListing = MainApp + ListingEnding;

    /// <summary>The folder of the script bundles in the data folder.</summary>
    public const string ScriptFolder = "lua";

    private const string ListingEnding = ".txt";
    private const string PackageEnding = ".zip";

    /// <summary>How the name of a package's metadata file ends.</summary>
    private static readonly string MetadataEnding = PackageMetadata.FileOf(PackageEnding);

    /// <summary>The main app's packages, in the order they are unpacked: scripts, bundles, raw files.</summary>
    public static readonly string[] MainPackages = [ScriptFolder + PackageEnding, PackageOf(MainApp), RawFolderOf(MainApp) + PackageEnding];

    public static string ListingOf(string app) => app + ListingEnding;

    public static string PackageOf(string app) => app + PackageEnding;

    /// <summary>The folder of the app's raw files.</summary>
    public static string RawFolderOf(string app) => app + "raw";

    /// <summary>The packages a sub-app ships in, in the order they are unpacked: scripts, bundles, raw files.</summary>
    public static string[] ShippedPackagesOf(string app) =>
        [app + ScriptFolder + PackageEnding, PackageOf(app), RawFolderOf(app) + PackageEnding];

    /// <summary>
    /// The start of the names of a sub-app's script bundles in <see cref="ScriptFolder"/>: the bundle of its
    /// folder is this name, those of its subfolders go on with "_" and the subfolder path.
    /// </summary>
    public static string ScriptBundleStemOf(string app) => ScriptFolder + "_" + app;

    /// <summary>The app that a signed file names: a listing "&lt;app&gt;.txt" or a package's metadata "&lt;app&gt;.zip.txt".</summary>
    public static string AppOfSignedFile(string name) =>
        IsMetadataFile(name) ? name[..^MetadataEnding.Length]
        : name.EndsWith(ListingEnding, StringComparison.Ordinal) ? name[..^ListingEnding.Length]
        : name;

    /// <summary>Whether <paramref name="name"/> is a package's metadata file.</summary>
    public static bool IsMetadataFile(string name) => name.EndsWith(MetadataEnding, StringComparison.Ordinal);
}
