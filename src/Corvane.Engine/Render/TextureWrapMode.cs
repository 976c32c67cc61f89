/*
 * Choices for texture coordinates outside 0..1; an unset value means Repeat.
 */
namespace Corvane.Engine.Render;

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}
