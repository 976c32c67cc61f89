namespace Corvane.Engine.UI;

/// <summary>
/// Text drawn in the rectangle with a font, a size in canvas units and an alignment. Without a font of its
/// own it uses the engine's default UI font (<see cref="UIFont.Default"/>), and raylib's font when there is
/// none. It can wrap at the rectangle's width (<see cref="wrap"/>), be cut or shrunk when it does not fit
/// (<see cref="overflow"/>) and space its lines (<see cref="lineSpacing"/>); <see cref="Layout"/> gives the
/// lines as they are drawn.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    public UIFont? font;

    public float fontSize = 14f;

    public UIAlignment alignment = UIAlignment.UpperLeft;

    /// <summary>Whether lines break between words at the rectangle's width.</summary>
    public bool wrap;

    /// <summary>What happens to text that does not fit the rectangle.</summary>
    public TextOverflow overflow = TextOverflow.Overflow;

    /// <summary>The smallest size <see cref="TextOverflow.Shrink"/> goes down to, in canvas units.</summary>
    public float minFontSize = 10f;

    /// <summary>A multiple of the font's line height from the top of one line to the top of the next.</summary>
    public float lineSpacing = 1f;

    private TextLayout? _layout;
    private (string Text, UIFont? Font, float Size, Vector2 Box, bool Wrap, TextOverflow Overflow, float Min, float Spacing) _laidOutFor;

    /// <summary>The font the text is drawn with: its own, else the default UI font; null: raylib's.</summary>
    public UIFont? shownFont => font ?? UIFont.Default(Engine);

    /// <summary>The width of the widest line without wrapping, at <see cref="fontSize"/>.</summary>
    public float preferredWidth => TextLayout.Lay(text ?? "", shownFont, fontSize, Vector2.zero).width;

    /// <summary>The height of the text at <see cref="fontSize"/>, wrapped at the rectangle's width when it wraps, however high the rectangle is.</summary>
    public float preferredHeight =>
        TextLayout.Lay(text ?? "", shownFont, fontSize, new Vector2(rectangle.rect.width, 0f), wrap, TextOverflow.Overflow, minFontSize, lineSpacing).height;

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or less when it shrank to fit.</summary>
    public float shownFontSize => Layout().fontSize;

    /// <summary>The number of lines drawn.</summary>
    public int lineCount => Layout().lines.Count;

    /// <summary>The text laid out in the rectangle as it is drawn, in canvas units.</summary>
    public TextLayout Layout()
    {
        var key = (Text: text ?? "", Font: shownFont, Size: fontSize, Box: rectangle.rect.size, Wrap: wrap, Overflow: overflow, Min: minFontSize, Spacing: lineSpacing);
        if (_layout is null || key != _laidOutFor)
        {
            _layout = TextLayout.Lay(key.Text, key.Font, key.Size, key.Box, key.Wrap, key.Overflow, key.Min, key.Spacing);
            _laidOutFor = key;
        }
        return _layout;
    }

    protected internal override void Populate(UIDrawList list)
    {
        if (!string.IsNullOrEmpty(text) && fontSize > 0f)
        {
            list.AddText(rectangle.rect, text, Layout(), shownFont, alignment);
        }
    }
}
