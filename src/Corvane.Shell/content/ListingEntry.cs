namespace Corvane.Shell.Content;

/// <summary>One line of a CDN listing: the path relative to the data folder, its checksum, and the local file it names.</summary>
internal sealed class ListingEntry(string path, string sum, string dataFolder)
{
    private string? _localFile;

    public string Path { get; } = path;

    public string Sum { get; } = sum;

    /// <summary>
    /// The path joined to the data folder, made on first use: an update check of thousands of files that are up
    /// to date never needs most of them. Safe from any thread (two threads may each make the same text).
    /// </summary>
    public string LocalFile => _localFile ??= LocalFileOf(dataFolder, Path);

    /// <summary>The local file that the listing path <paramref name="path"/> names under <paramref name="dataFolder"/>.</summary>
    public static string LocalFileOf(string dataFolder, string path) => (dataFolder + "/" + path).Trim();

    public UpdateDecision Decision { get; set; }

    /// <summary>The local file's checksum when it was computed (for <see cref="UpdateDecision.Changed"/>).</summary>
    public string LocalSum { get; set; } = "";
}
