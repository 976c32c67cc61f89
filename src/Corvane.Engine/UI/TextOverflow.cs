namespace Corvane.Engine.UI;

/// <summary>What a <see cref="Text"/> does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn as it is, past the rectangle's edges.</summary>
    Overflow,

    /// <summary>Cut at the last line that fits, and each line at the rectangle's width; a cut line ends with an ellipsis.</summary>
    Ellipsis,

    /// <summary>Drawn smaller, down to <see cref="Text.minFontSize"/>; what still does not fit at that size is cut as with <see cref="Ellipsis"/>.</summary>
    Shrink,
}
