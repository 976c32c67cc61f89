namespace Corvane.Shell.Resources;

public sealed partial class ResManager
{
    /// <summary>What a load builds from a file.</summary>
    public enum AssetType
    {
        Sprite = 0,
        Texture2D = 1,
        /// <summary>A sprite sheet: an atlas description with its image.</summary>
        Sprites = 2,
        AudioClip = 3,
        Text = 4,
        Bytes = 5,
    }
}
