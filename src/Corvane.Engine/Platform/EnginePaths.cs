namespace Corvane.Engine.Platform;

/// <summary>
/// The three content folders of the platform, without a trailing separator: the packaged content
/// folder (read-only), the persistent data folder and the temporary cache folder. The player puts all
/// three under one data root.
/// </summary>
public sealed class EnginePaths
{
    public EnginePaths(string dataRoot, string? packagedContentFolder = null)
    {
        DataRoot = Path.GetFullPath(dataRoot);
        PackagedContentFolder = Path.GetFullPath(packagedContentFolder ?? Path.Combine(DataRoot, "packaged"));
        PersistentDataFolder = Path.Combine(DataRoot, "persistent");
        TemporaryCacheFolder = Path.Combine(DataRoot, "cache");
    }

    public string DataRoot { get; }
    public string PackagedContentFolder { get; }
    public string PersistentDataFolder { get; }
    public string TemporaryCacheFolder { get; }

    /// <summary>Creates the writable folders; the packaged folder is left as it is.</summary>
    public void EnsureWritableFolders()
    {
        Directory.CreateDirectory(PersistentDataFolder);
        Directory.CreateDirectory(TemporaryCacheFolder);
    }
}
