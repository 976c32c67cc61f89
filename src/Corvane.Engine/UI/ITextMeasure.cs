namespace Corvane.Engine.UI;

/// <summary>The sizes text is laid out with, in ems (a font size of 1).</summary>
internal interface ITextMeasure
{
    /// <summary>The width of a run of characters on one line.</summary>
    float Width(ReadOnlySpan<char> run);

    /// <summary>From the top of a line to the bottom of the line below would be at a line spacing of 1.</summary>
    float LineHeight { get; }

    /// <summary>What ends a cut line: "…" when the font has it, else "...".</summary>
    string Ellipsis { get; }
}
