namespace Corvane.Engine.UI;

/// <summary>
/// Text broken into lines for a box, at the size it is drawn: the UI draws exactly these lines, so what is
/// measured is what shows. Lines break at "\n"; with wrapping, also between words where a line would pass
/// the box's width (a word longer than the width is broken between characters), and the spaces at a break
/// are dropped. Sizes are in the units of the box (canvas units for a <see cref="Text"/>).
/// </summary>
public sealed class TextLayout
{
    private const float Slack = 0.01f;
    private const int ShrinkSteps = 12;

    private TextLayout(IReadOnlyList<TextLine> lines, float fontSize, float lineHeight, float lineAdvance, bool truncated)
    {
        this.lines = lines;
        this.fontSize = fontSize;
        this.lineHeight = lineHeight;
        this.lineAdvance = lineAdvance;
        this.truncated = truncated;
        width = lines.Count == 0 ? 0f : lines.Max(l => l.width);
        height = lines.Count == 0 ? 0f : (lines.Count - 1) * lineAdvance + lineHeight;
    }

    public IReadOnlyList<TextLine> lines { get; }

    /// <summary>The size the text is drawn at (smaller than asked for when it shrank to fit).</summary>
    public float fontSize { get; }

    /// <summary>The height of one line.</summary>
    public float lineHeight { get; }

    /// <summary>From the top of one line to the top of the next.</summary>
    public float lineAdvance { get; }

    /// <summary>The widest line.</summary>
    public float width { get; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float height { get; }

    /// <summary>Whether lines or characters were left out to fit the box.</summary>
    public bool truncated { get; }

    /// <summary>Lays <paramref name="text"/> out with <paramref name="font"/> (raylib's font when null).</summary>
    /// <param name="box">The box's size; a width of 0 or less does not limit the lines (nor wrap them), a height of 0 or less does not limit their number.</param>
    /// <param name="lineSpacing">A multiple of the font's line height between the tops of lines.</param>
    /// <param name="minFontSize">The smallest size <see cref="TextOverflow.Shrink"/> goes down to.</param>
    public static TextLayout Lay(string text, UIFont? font, float fontSize, Vector2 box, bool wrap = false,
        TextOverflow overflow = TextOverflow.Overflow, float minFontSize = 1f, float lineSpacing = 1f) =>
        Lay(text, font ?? (ITextMeasure)FallbackTextMeasure.Instance, fontSize, box, wrap, overflow, minFontSize, lineSpacing);

    internal static TextLayout Lay(string text, ITextMeasure measure, float fontSize, Vector2 box, bool wrap,
        TextOverflow overflow, float minFontSize, float lineSpacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        fontSize = MathF.Max(0f, fontSize);
        lineSpacing = MathF.Max(0f, lineSpacing);
        var maxWidth = box.x > 0f ? box.x : float.PositiveInfinity;
        var maxHeight = box.y > 0f ? box.y : float.PositiveInfinity;
        var breakWidth = wrap ? maxWidth : float.PositiveInfinity;
        var lines = Break(text, measure, fontSize, breakWidth);
        var size = fontSize;
        if (overflow == TextOverflow.Shrink && !Fits(lines, measure, size, lineSpacing, maxWidth, maxHeight))
        {
            var low = MathF.Min(MathF.Max(minFontSize, 0f), fontSize);
            var lowLines = Break(text, measure, low, breakWidth);
            if (Fits(lowLines, measure, low, lineSpacing, maxWidth, maxHeight))
            {
                var high = fontSize;
                for (var i = 0; i < ShrinkSteps; i++)
                {
                    var mid = (low + high) / 2f;
                    var midLines = Break(text, measure, mid, breakWidth);
                    if (Fits(midLines, measure, mid, lineSpacing, maxWidth, maxHeight))
                    {
                        (low, lowLines) = (mid, midLines);
                    }
                    else
                    {
                        high = mid;
                    }
                }
            }
            (size, lines) = (low, lowLines);
        }
        var truncated = false;
        if (overflow != TextOverflow.Overflow && !Fits(lines, measure, size, lineSpacing, maxWidth, maxHeight))
        {
            lines = Truncate(lines, measure, size, lineSpacing, maxWidth, maxHeight);
            truncated = true;
        }
        var lineHeight = measure.LineHeight * size;
        return new TextLayout(lines, size, lineHeight, lineHeight * lineSpacing, truncated);
    }

    private static bool Fits(List<TextLine> lines, ITextMeasure measure, float size, float lineSpacing, float maxWidth, float maxHeight)
    {
        var lineHeight = measure.LineHeight * size;
        var height = lines.Count == 0 ? 0f : (lines.Count - 1) * lineHeight * lineSpacing + lineHeight;
        return height <= maxHeight + Slack && lines.All(l => l.width <= maxWidth + Slack);
    }

    private static List<TextLine> Break(string text, ITextMeasure measure, float size, float maxWidth)
    {
        var lines = new List<TextLine>();
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            var whole = measure.Width(paragraph) * size;
            if (whole <= maxWidth + Slack)
            {
                lines.Add(new TextLine(paragraph, whole));
                continue;
            }
            var start = 0;
            while (start < paragraph.Length)
            {
                var end = LineEnd(paragraph, start, measure, size, maxWidth);
                var line = paragraph[start..end].TrimEnd(' ');
                lines.Add(new TextLine(line, measure.Width(line) * size));
                start = end;
                while (start < paragraph.Length && paragraph[start] == ' ')
                {
                    start++;
                }
            }
        }
        return lines;
    }

    /// <summary>Where the line starting at <paramref name="start"/> ends: after the last word that fits, or inside a word too long for a line of its own.</summary>
    private static int LineEnd(string p, int start, ITextMeasure measure, float size, float maxWidth)
    {
        var fit = -1;
        var i = start;
        while (i < p.Length)
        {
            var wordEnd = i;
            while (wordEnd < p.Length && p[wordEnd] != ' ')
            {
                wordEnd++;
            }
            if (measure.Width(p.AsSpan(start, wordEnd - start)) * size > maxWidth + Slack)
            {
                break;
            }
            fit = wordEnd;
            i = wordEnd;
            while (i < p.Length && p[i] == ' ')
            {
                i++;
            }
        }
        if (fit > start)
        {
            return fit;
        }
        // Not even the first word fits: as many of its characters as do, and at least one.
        var end = start + 1;
        while (end < p.Length && p[end] != ' ' && measure.Width(p.AsSpan(start, end + 1 - start)) * size <= maxWidth + Slack)
        {
            end++;
        }
        return end;
    }

    /// <summary>Keeps the lines that fit the height (at least one) and cuts each to the width; a cut line ends with the ellipsis.</summary>
    private static List<TextLine> Truncate(List<TextLine> lines, ITextMeasure measure, float size, float lineSpacing, float maxWidth, float maxHeight)
    {
        var lineHeight = measure.LineHeight * size;
        var advance = lineHeight * lineSpacing;
        var room = lines.Count;
        if (!float.IsPositiveInfinity(maxHeight))
        {
            room = advance > 0f ? 1 + (int)MathF.Floor((maxHeight - lineHeight + Slack) / advance) : lines.Count;
            room = Math.Clamp(room, 1, lines.Count);
        }
        var kept = lines.GetRange(0, room);
        for (var i = 0; i < kept.Count; i++)
        {
            var cutBelow = i == kept.Count - 1 && room < lines.Count;
            if (cutBelow || kept[i].width > maxWidth + Slack)
            {
                kept[i] = Ellipsize(kept[i].text, measure, size, maxWidth);
            }
        }
        return kept;
    }

    private static TextLine Ellipsize(string line, ITextMeasure measure, float size, float maxWidth)
    {
        var ellipsis = measure.Ellipsis;
        var keep = line.Length;
        while (keep > 0 && measure.Width(string.Concat(line.AsSpan(0, keep).TrimEnd(' '), ellipsis)) * size > maxWidth + Slack)
        {
            keep--;
        }
        var cut = string.Concat(line.AsSpan(0, keep).TrimEnd(' '), ellipsis);
        return new TextLine(cut, measure.Width(cut) * size);
    }
}
