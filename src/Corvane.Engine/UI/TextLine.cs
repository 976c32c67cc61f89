namespace Corvane.Engine.UI;

/// <summary>One line of laid-out text and its width in the units it was laid out in.</summary>
public readonly record struct TextLine(string text, float width);
