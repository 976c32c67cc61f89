namespace Corvane.Shell.Resources;

public sealed partial class ResManager
{
    /// <summary>Where a file lives.</summary>
    public enum AssetPath
    {
        StreamingAssets = 0,
        /// <summary>The app's built-in resources.</summary>
        Resources = 1,
        PersistentData = 2,
        TemporaryCache = 3,
    }
}
