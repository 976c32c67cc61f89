namespace Corvane.Engine.Render;

/// <summary>How a texture's CPU pixels are laid out, named by the order of their bytes.</summary>
public enum TextureFormat
{
    /// <summary>4 bytes: alpha, red, green, blue.</summary>
    ARGB32 = 5,
    /// <summary>3 bytes: red, green, blue.</summary>
    RGB24 = 3,
    /// <summary>4 bytes: red, green, blue, alpha.</summary>
    RGBA32 = 4,
}
