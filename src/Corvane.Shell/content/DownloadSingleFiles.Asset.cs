namespace CustomDownloader;

public sealed partial class DownloadSingleFiles
{
    /// <summary>One file to fetch: where from and where to. The group sets the two callbacks.</summary>
    public sealed class Asset(string webUrl, string localFile)
    {
        public string WebUrl { get; } = webUrl;

        public string LocalFile { get; } = localFile;

        public Action<Asset>? onComplete;

        public Action? onError;

        public override string ToString() => WebUrl + " -> " + LocalFile;
    }
}
