namespace Corvane.Shell.Audio;

public sealed partial class AudioManager
{
    /// <summary>Where clips named by path come from.</summary>
    public enum LoadPath
    {
        /// <summary>The app's built-in resources.</summary>
        Resources = 0,
        /// <summary>Files: the persistent data folder when the file is there, else the packaged content folder.</summary>
        StreamingAssets = 1,
    }
}
