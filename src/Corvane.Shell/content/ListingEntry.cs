namespace Corvane.Shell.Content;

/// <summary>One line of a CDN listing: the path relative to the data folder, its checksum, and the local file it names.</summary>
internal sealed class ListingEntry(string path, string sum, string localFile)
{
    public string Path { get; } = path;

    public string Sum { get; } = sum;

    public string LocalFile { get; } = localFile;

    public UpdateDecision Decision { get; set; }

    /// <summary>The local file's checksum when it was computed (for <see cref="UpdateDecision.Changed"/>).</summary>
    public string LocalSum { get; set; } = "";
}
