namespace Corvane.Engine.UI;

/// <summary>A texture as the UI draws it: its size in pixels and its GL texture (0 while it has none).</summary>
public interface IUITexture
{
    int width { get; }

    int height { get; }

    /// <summary>The GL texture id, made now if need be; only called while drawing, inside a GL context.</summary>
    uint GpuTextureId();

    /// <summary>
    /// Whether the GL texture holds the picture's top row first, as textures uploaded from image files do in
    /// raylib; render textures hold their bottom row first.
    /// </summary>
    bool gpuTopRowFirst => true;
}
