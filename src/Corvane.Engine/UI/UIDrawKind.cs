namespace Corvane.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A textured quad (white without a texture).</summary>
    Quad,
    /// <summary>A run of text laid out in a screen rectangle.</summary>
    Text,
}
