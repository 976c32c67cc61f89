using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>Lines, cuts and sizes of laid-out text, with a font whose every character is half an em wide.</summary>
public sealed class TextLayoutTests
{
    /// <summary>Every character 0.5 em, lines 1 em high, "~" as the ellipsis (one character).</summary>
    private sealed class HalfEm : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> run) => run.Length * 0.5f;

        public float LineHeight => 1f;

        public string Ellipsis => "~";
    }

    private static readonly HalfEm Font = new();

    // At size 10 every character is 5 wide and every line 10 high.
    [Theory]
    [InlineData("aa bb cc", 30f, "aa bb|cc")]
    [InlineData("aa bb cc", 40f, "aa bb cc")]
    [InlineData("aa    bb", 20f, "aa|bb")]
    [InlineData("abcdefgh ij", 20f, "abcd|efgh|ij")]
    [InlineData("one\ntwo three", 40f, "one|two|three")]
    [InlineData("a\r\n\nb", 50f, "a||b")]
    public void Wrapping_breaks_between_words_at_the_width(string text, float width, string expected)
    {
        var layout = TextLayout.Lay(text, Font, 10f, new Vector2(width, 0f), wrap: true, TextOverflow.Overflow, 1f, 1f);

        Assert.Equal(expected, string.Join("|", layout.lines.Select(l => l.text)));
        Assert.All(layout.lines, l => Assert.Equal(l.text.Length * 5f, l.width, 3));
        Assert.False(layout.truncated);
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole_and_overflows()
    {
        var layout = TextLayout.Lay("aa bb cc", Font, 10f, new Vector2(20f, 10f), wrap: false, TextOverflow.Overflow, 1f, 1f);

        Assert.Equal(["aa bb cc"], layout.lines.Select(l => l.text));
        Assert.Equal(40f, layout.width, 3);
    }

    [Theory]
    // One line too wide: cut to the width, the ellipsis included.
    [InlineData("abcdefgh", false, 20f, 10f, "abc~")]
    // Spaces before the ellipsis go.
    [InlineData("ab   cdefgh", false, 30f, 10f, "ab~")]
    // Wrapped into three lines where two fit: the second ends with the ellipsis although it is short enough.
    [InlineData("aa bb cc", true, 20f, 25f, "aa|bb~")]
    // Not even one line fits the height: the first one still shows.
    [InlineData("aa bb", true, 20f, 4f, "aa~")]
    public void Ellipsis_cuts_what_does_not_fit(string text, bool wrap, float width, float height, string expected)
    {
        var layout = TextLayout.Lay(text, Font, 10f, new Vector2(width, height), wrap, TextOverflow.Ellipsis, 1f, 1f);

        Assert.Equal(expected, string.Join("|", layout.lines.Select(l => l.text)));
        Assert.All(layout.lines, l => Assert.True(l.width <= width + 0.01f, $"'{l.text}' is {l.width} wide in {width}"));
        Assert.True(layout.truncated);
    }

    [Fact]
    public void Text_that_fits_is_not_cut()
    {
        var layout = TextLayout.Lay("aa bb", Font, 10f, new Vector2(25f, 10f), wrap: true, TextOverflow.Ellipsis, 1f, 1f);

        Assert.Equal(["aa bb"], layout.lines.Select(l => l.text));
        Assert.False(layout.truncated);
    }

    [Fact]
    public void Shrinking_finds_the_largest_size_that_fits()
    {
        // 8 characters in 20 units: 5 at most, the size at which each character is 2.5 wide.
        var layout = TextLayout.Lay("abcdefgh", Font, 10f, new Vector2(20f, 10f), wrap: false, TextOverflow.Shrink, 1f, 1f);

        Assert.InRange(layout.fontSize, 4.95f, 5.01f);
        Assert.True(layout.width <= 20.01f);
        Assert.False(layout.truncated);
    }

    [Fact]
    public void Shrinking_wrapped_text_keeps_the_most_lines_that_fit()
    {
        // At 10 "aa bb" / "cc dd" is 20 high in a 15-high box; at 7.5 the same two lines are 15 high, while one
        // line of all eleven characters would need a size of 25 / 5.5.
        var layout = TextLayout.Lay("aa bb cc dd", Font, 10f, new Vector2(25f, 15f), wrap: true, TextOverflow.Shrink, 1f, 1f);

        Assert.InRange(layout.fontSize, 7.45f, 7.51f);
        Assert.Equal(["aa bb", "cc dd"], layout.lines.Select(l => l.text));
        Assert.True(layout.height <= 15.01f && layout.width <= 25.01f);
    }

    [Fact]
    public void Shrinking_stops_at_the_smallest_size_and_cuts_the_rest()
    {
        var layout = TextLayout.Lay("abcdefgh", Font, 10f, new Vector2(20f, 10f), wrap: false, TextOverflow.Shrink, 8f, 1f);

        Assert.Equal(8f, layout.fontSize);
        Assert.Equal(["abcd~"], layout.lines.Select(l => l.text));
        Assert.True(layout.truncated);
    }

    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(1.5f, 40f)]
    [InlineData(0.5f, 20f)]
    public void Line_spacing_sets_the_distance_between_lines(float spacing, float height)
    {
        var layout = TextLayout.Lay("a\nb\nc", Font, 10f, Vector2.zero, wrap: false, TextOverflow.Overflow, 1f, spacing);

        Assert.Equal(10f * spacing, layout.lineAdvance, 3);
        Assert.Equal(height, layout.height, 3);
    }

    [Fact]
    public void Line_spacing_counts_in_how_many_lines_fit()
    {
        // Lines 10 high and 15 apart: two need 25, so a 24-high box holds one.
        var layout = TextLayout.Lay("aa bb", Font, 10f, new Vector2(10f, 24f), wrap: true, TextOverflow.Ellipsis, 1f, 1.5f);

        Assert.Equal(["a~"], layout.lines.Select(l => l.text));
    }

    [Fact]
    public void A_text_component_lays_out_again_when_its_text_or_rectangle_changes_and_draws_those_lines()
    {
        using var ui = new UITestScene(360, 640);
        var box = UITestScene.Box("Label", ui.Canvas("Canvas", scaler: false).Transform, 0f, 0f, 1000f, 100f);
        var text = box.SceneObject.AddComponent<Text>();
        (text.text, text.fontSize, text.wrap) = ("aa bb cc", 10f, true);
        Assert.Equal(1, text.lineCount);

        box.sizeDelta = new Vector2(text.preferredWidth - 1f, 100f);
        Assert.Equal(2, text.lineCount);
        text.text = "aa";
        Assert.Equal(1, text.lineCount);
        text.text = "aa bb cc dd ee";
        Assert.Equal(text.Layout().height, text.preferredHeight, 3);

        var item = Assert.Single(new UIRenderer(ui.Engine).BuildDrawList().Items);
        Assert.Same(text.Layout(), item.layout);
        Assert.True(item.layout!.lines.Count > 2);
    }
}
