/*
 * Checks drawn text against its own layout: wrapping, overflow, ellipsis, shrinking and the
 * default font. The canvas tests place text with NewCanvas and Place, and Render runs a frame into
 * a PNG and loads it as a texture. Bands, RightmostInk, InkOutside and InkBounds then turn bright
 * pixels into rows and edges that can be held against the measured widths. The default-font test
 * instead draws into a render texture, after pointing the engine at a temporary resources folder.
 */
using Corvane.Content.Art;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;
using Corvane.Engine.UI;
using Corvane.Testing;

namespace Corvane.Engine.GL.Tests.UI;

/// <summary>
/// Text in the shipped distance-field font, drawn by the window's UI pass and read back: where the ink lands
/// is compared with the lines the text component measured. The canvas has no scaler, so canvas units are
/// screen pixels (y up from the bottom).
/// </summary>
[Collection(GLCollection.Name)]
public sealed class TextDrawingTests(GLDisplay gl)
{
    /// <summary>
    /// The red level from which a pixel counts as ink. The text is white, so a smoothed edge pixel
    /// counts once it reaches 110 of 255, a little under half.
    /// </summary>
    private const int Ink = 110;

    private static readonly string RecipePath = Path.Combine(Repository.Root, "content", "resources", "Fonts", "CorvaneSans.font.json");

    /// <summary>
    /// Rendered from the recipe on first use and then shared, so the tests do not each repeat that
    /// work.
    /// </summary>
    private static readonly Lazy<UIFont> Font = new(() => UIFont.FromPng("CorvaneSans", FontRecipe.RenderPng(File.ReadAllText(RecipePath))));

    [SkippableFact]
    public void Wrapped_lines_break_at_the_width_and_end_where_they_were_measured() => gl.Run(host =>
    {
        var canvas = NewCanvas();
        var text = Place(canvas, new Rect(16f, 30f, 160f, 200f), "Wrap this message at the width of its box", 20f);
        text.wrap = true;
        try
        {
            var screen = Render(host);
            var lines = text.Layout().lines;
            Assert.InRange(lines.Count, 3, 5);
            // Each line should appear as one run of inked rows, so the number of bands must equal
            // the number of lines in the layout.
            var bands = Bands(screen, 0, screen.width);
            Assert.Equal(lines.Count, bands.Count);
            Assert.Equal(0, InkOutside(screen, new Rect(16, 30, 160, 200)));
            Assert.True(Shader.Find("UI/DistanceFieldText")!.isSupported, "the distance-field shader compiles");
            for (var i = 0; i < lines.Count; i++)
            {
                // A line's ink ends within a little side-bearing of the width measured for it (and its smoothed edge).
                var right = RightmostInk(screen, bands[i]);
                Assert.InRange(right, 16f + lines[i].width - 4f, 16f + lines[i].width + 1f);
            }
            // The first line hangs from the box's top edge.
            Assert.InRange(bands[0].Top, 230 - 8, 229);
        }
        finally
        {
            SceneObject.DestroyImmediate(canvas);
        }
    });

    [SkippableFact]
    public void A_line_too_long_overflows_is_cut_with_an_ellipsis_or_shrinks_to_fit() => gl.Run(host =>
    {
        const string Long = "A line much too long for its box";
        var canvas = NewCanvas();
        // The three boxes are stacked with gaps of 30 rows and hold the same string at the same
        // size, so only the overflow mode tells them apart.
        var overflowing = Place(canvas, new Rect(16f, 180f, 120f, 40f), Long, 24f);
        var cut = Place(canvas, new Rect(16f, 110f, 120f, 40f), Long, 24f);
        cut.overflow = TextOverflow.Ellipsis;
        var shrunk = Place(canvas, new Rect(16f, 40f, 120f, 40f), Long, 24f);
        (shrunk.overflow, shrunk.minFontSize) = (TextOverflow.Shrink, 6f);
        try
        {
            var screen = Render(host);
            // Each area takes in one box with 10 rows to spare above and below, and runs over
            // columns 0 to 255 so that ink beyond the box's right edge is seen.
            var a = InkBounds(screen, new Rect(0, 170, 256, 60));
            var b = InkBounds(screen, new Rect(0, 100, 256, 60));
            var c = InkBounds(screen, new Rect(0, 30, 256, 60));

            // The box ends at 16 + 120 = 136, so ink past 200 has clearly run out of it.
            Assert.True(a.xMax > 200, $"overflowing ink ends at {a.xMax}");
            Assert.EndsWith("\u2026", cut.Layout().lines[0].text);
            var cutWidth = cut.Layout().lines[0].width;
            // The cut line must fit the box, yet leave no more than 24 units free, so that cutting
            // far too early fails as well.
            Assert.InRange(cutWidth, 120f - 24f, 120f);
            Assert.InRange(b.xMax, 16f + cutWidth - 4f, 16f + cutWidth + 1f);
            // The cut line keeps the size: its capital reaches as high under its box's top.
            Assert.Equal(220f - a.yMax, 150f - b.yMax, 1f);
            // The shrunk line must stop within 4 pixels of the box's edge at 136: it fits, but is
            // no smaller than it needs to be.
            Assert.InRange(c.xMax, 136 - 4, 136);
            Assert.InRange(shrunk.shownFontSize, 6f, 12f);
            // Ink height should follow the font size. At a shown size of 12, half of 24, it must
            // lie between a quarter and three quarters of the overflowing line's height.
            Assert.InRange(c.height, 0.5f * a.height * shrunk.shownFontSize / 24f, 1.5f * a.height * shrunk.shownFontSize / 24f);
            Assert.False(shrunk.Layout().truncated);
        }
        finally
        {
            SceneObject.DestroyImmediate(canvas);
        }
    });

    [SkippableFact]
    public void Wrapped_text_shrinks_until_every_line_fits_the_box() => gl.Run(host =>
    {
        var canvas = NewCanvas();
        var text = Place(canvas, new Rect(40f, 60f, 176f, 100f), "No network connection. Connect to the internet and try again.", 40f);
        (text.wrap, text.overflow, text.minFontSize, text.lineSpacing) = (true, TextOverflow.Shrink, 8f, 1.1f);
        try
        {
            var screen = Render(host);
            var layout = text.Layout();
            Assert.True(layout.fontSize < 40f);
            Assert.False(layout.truncated);
            // The small excess allows for rounding in the summed line heights.
            Assert.True(layout.height <= 100.01f);
            // The drawn lines must agree with the layout at the shrunk size too, and none may run
            // into another.
            Assert.Equal(layout.lines.Count, Bands(screen, 0, screen.width).Count);
            Assert.Equal(0, InkOutside(screen, new Rect(40, 60, 176, 100)));
        }
        finally
        {
            SceneObject.DestroyImmediate(canvas);
        }
    });

    [SkippableFact]
    public void Immediate_text_and_text_without_a_font_use_the_default_font_of_the_built_in_resources() => gl.Run(host =>
    {
        var engine = host.Engine;
        // The resources folder is set on the engine, not on this test, so the old one is kept and
        // restored at the end.
        var previous = BuiltinResources.Of(engine).Folder;
        var folder = Directory.CreateTempSubdirectory("corvane-resources-").FullName;
        var label = new SceneObject("Label");
        try
        {
            WriteFontResources(folder);
            BuiltinResources.Use(engine, folder);
            var font = UIFont.Default(engine);
            Assert.NotNull(font);
            // A text with no font set must show the very same font object, not another one loaded
            // alike.
            Assert.Same(font, label.AddComponent<Text>().shownFont);

            var rt = new RenderTexture(160, 32);
            RenderTexture.active = rt;
            Graphics.Clear(true, true, Color.black);
            Graphics.DrawText("Hello there", 4, 4, 20, Color.white);
            RenderTexture.active = null;
            var width = Graphics.MeasureText("Hello there", 20);
            // Immediate text is measured in whole pixels, rounded up: a width of 80.2 gives 81.
            Assert.Equal((int)MathF.Ceiling(font.MeasureWidth("Hello there", 20f)), width);
            var pixels = Readback.Read(rt);
            // Lists the columns with ink in at least one row, which gives the left and right ends
            // of the drawn text.
            var columns = Enumerable.Range(0, rt.width).Where(x => Enumerable.Range(0, rt.height).Any(y => IsInk(pixels, x, y))).ToList();
            Assert.InRange(columns.Min(), 4, 8);
            // The last column is an index, so adding 1 gives the ink's right edge, to be compared
            // with the start at 4 plus the measured width.
            Assert.InRange(columns.Max() + 1, 4 + width - 4, 4 + width + 1);
        }
        finally
        {
            SceneObject.DestroyImmediate(label);
            // The engine goes back to its earlier folder before this one is deleted, so it is not
            // left pointing at a missing one.
            BuiltinResources.Use(engine, previous);
            Directory.Delete(folder, recursive: true);
        }
    });

    /// <summary>A built-in resources folder holding only the shipped font, as the content build writes it.</summary>
    private static void WriteFontResources(string folder)
    {
        var source = Path.Combine(folder, "source", "Fonts");
        Directory.CreateDirectory(source);
        File.Copy(RecipePath, Path.Combine(source, "CorvaneSans.font.json"));
        // The reader turns the source tree into payloads, which are written out below, and into
        // the entries that the index lists.
        var set = Corvane.Content.Build.AssetFolderReader.Read(Path.Combine(folder, "source"), resourcePaths: true);
        foreach (var (entry, payload) in set.Payloads)
        {
            // An entry's name may contain folders, and writing a file does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, entry))!);
            File.WriteAllBytes(Path.Combine(folder, entry), payload);
        }
        File.WriteAllBytes(Path.Combine(folder, BundleFormat.ResourceIndexFile),
            new BundleTableOfContents { Name = BuiltinResources.DefaultFolderName, Assets = set.Entries }.ToJsonBytes());
    }

    private static SceneObject NewCanvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>White text in the shipped font on a rectangle anchored at the canvas's bottom-left corner.</summary>
    private static Text Place(SceneObject canvas, Rect r, string s, float size)
    {
        var rect = new SceneObject("Text").AddComponent<UIRectangle>();
        // With anchors and pivot all at zero, the rectangle's position is its bottom-left corner
        // measured from the canvas's, and sizeDelta is its full size. A Rect from a test can thus
        // be used unchanged.
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        (rect.anchorMin, rect.anchorMax, rect.pivot) = (Vector2.zero, Vector2.zero, Vector2.zero);
        (rect.anchoredPosition, rect.sizeDelta) = (r.position, r.size);
        var text = rect.SceneObject.AddComponent<Text>();
        (text.text, text.font, text.fontSize, text.color) = (s, Font.Value, size, Color.white);
        return text;
    }

    /// <summary>
    /// Runs one frame, has it saved as a PNG and loads that, which resizes the 1 x 1 texture to the
    /// screen. The random file name keeps runs side by side from sharing a file, and the file is
    /// removed even when the frame fails.
    /// </summary>
    private static Texture2D Render(WindowHost host)
    {
        var file = Path.Combine(Path.GetTempPath(), "corvane-text-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            host.RunFrame(file);
            var screen = new Texture2D(1, 1);
            Assert.True(screen.LoadImage(File.ReadAllBytes(file)));
            return screen;
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static bool IsInk(Texture2D screen, int x, int y) => screen.GetPixel32(x, y).r >= Ink;

    /// <summary>The runs of rows holding ink between columns x0 and x1, from the top of the screen down.</summary>
    private static List<(int Top, int Bottom)> Bands(Texture2D screen, int x0, int x1)
    {
        var bands = new List<(int Top, int Bottom)>();
        int? top = null;
        // The loop goes one step below the bottom row. Row -1 counts as empty, which closes a band
        // that reaches row 0; the y >= 0 test keeps it from being read.
        for (var y = screen.height - 1; y >= -1; y--)
        {
            var ink = false;
            for (var x = x0; y >= 0 && x < x1 && !ink; x++)
            {
                ink = IsInk(screen, x, y);
            }
            if (ink && top is null)
            {
                top = y;
            }
            else if (!ink && top is { } t)
            {
                // This row is the first empty one under the band, so the band ended one row
                // higher. Ink in rows 10 to 12 gives (12, 10), both inclusive.
                bands.Add((t, y + 1));
                top = null;
            }
        }
        return bands;
    }

    /// <summary>
    /// Scans columns from the right and returns the right edge of the first one with ink: column
    /// 175 gives 176. A band without ink gives 0.
    /// </summary>
    private static float RightmostInk(Texture2D screen, (int Top, int Bottom) band)
    {
        for (var x = screen.width - 1; x >= 0; x--)
        {
            for (var y = band.Bottom; y <= band.Top; y++)
            {
                if (IsInk(screen, x, y))
                {
                    return x + 1;
                }
            }
        }
        return 0;
    }

    private static int InkOutside(Texture2D screen, Rect box)
    {
        var outside = 0;
        for (var y = 0; y < screen.height; y++)
        {
            for (var x = 0; x < screen.width; x++)
            {
                // A pixel is judged by its centre. For a box from 16 with a width of 160, column
                // 175 is inside at 175.5 and column 176 is outside.
                if (IsInk(screen, x, y) && !box.Contains(new Vector2(x + 0.5f, y + 0.5f)))
                {
                    outside++;
                }
            }
        }
        return outside;
    }

    private static Rect InkBounds(Texture2D screen, Rect area)
    {
        // The limits start the wrong way round, so the first inked pixel sets all four. With no
        // ink they stay that way, and the assertion below fails with the area searched.
        var (xMin, yMin, xMax, yMax) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        for (var y = (int)area.yMin; y < (int)area.yMax; y++)
        {
            for (var x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                if (IsInk(screen, x, y))
                {
                    (xMin, yMin, xMax, yMax) = (Math.Min(xMin, x), Math.Min(yMin, y), Math.Max(xMax, x + 1), Math.Max(yMax, y + 1));
                }
            }
        }
        Assert.True(xMax > xMin, $"no ink in {area}");
        // The upper limits are one past the last inked pixel, so ink in column 20 alone gives a
        // width of 1.
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
