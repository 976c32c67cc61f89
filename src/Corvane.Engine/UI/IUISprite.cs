namespace Corvane.Engine.UI;

/// <summary>A sprite as an image draws it: a rectangle of a texture, with borders for sliced drawing.</summary>
public interface IUISprite
{
    IUITexture? texture { get; }

    /// <summary>The sprite's area of the texture, in pixels from the bottom-left corner.</summary>
    Rect textureRect { get; }

    /// <summary>Borders that do not stretch when sliced, in pixels: left, bottom, right, top.</summary>
    Vector4 border { get; }

    float pixelsPerUnit { get; }
}
