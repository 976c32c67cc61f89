using Corvane.Engine.Render;
using Raylib = Raylib_cs.Raylib;

namespace Corvane.Engine.UI;

/// <summary>
/// The sizes of raylib's own font, which text uses when there is no <see cref="UIFont"/>. raylib spaces its
/// glyphs by a tenth of the size, so widths grow in proportion with the size. Without a GL context the font
/// is not there; widths are then guessed at 0.6 em a character.
/// </summary>
internal sealed class FallbackTextMeasure : ITextMeasure
{
    public const float LineHeightEms = 1.15f;
    private const float ReferenceSize = 10f;

    public static readonly FallbackTextMeasure Instance = new();

    public float Width(ReadOnlySpan<char> run)
    {
        if (run.IsEmpty)
        {
            return 0f;
        }
        if (!GraphicsDevice.IsAvailable)
        {
            return run.Length * 0.6f;
        }
        return Raylib.MeasureTextEx(Raylib.GetFontDefault(), run.ToString(), ReferenceSize, ReferenceSize / 10f).X / ReferenceSize;
    }

    public float LineHeight => LineHeightEms;

    public string Ellipsis => "...";
}
