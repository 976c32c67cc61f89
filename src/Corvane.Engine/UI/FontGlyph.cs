namespace Corvane.Engine.UI;

/// <summary>
/// One glyph of a <see cref="UIFont"/>: how far it moves the pen and the quad it draws, both in ems
/// (a font size of 1), the quad relative to the pen on the baseline with y up; <paramref name="uv"/> is its
/// place in the atlas in texture coordinates.
/// </summary>
public readonly record struct FontGlyph(char character, float advance, Rect plane, Rect uv);
