namespace Corvane.Engine.Render;

/// <summary>Colour formats of render textures. Both keep 8 bits per channel on the GPU.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Default = 7,
}
