/*
 * Turns a JSON font description into a distance-field atlas and the metrics needed to lay text out
 * from it. RenderPng has Draw make one GlyphField per character, places the fields on shelves,
 * copies them into one image and writes the metrics into the PNG. Draw sets a glyph's size and
 * pixels, while the atlas position is filled in by the packing step, which therefore has to run
 * before the copy and the metrics. Glyph coordinates have y going up from the pen, atlas rows go
 * down.
 */
using System.Text.Json;
using Corvane.Engine.UI;

namespace Corvane.Content.Art;

/// <summary>
/// A UI font made by the tool from a "*.font.json" file: every glyph is drawn from the centre lines of its
/// strokes (<see cref="StrokeOutline"/>) with round ends and joints, into a signed-distance atlas that the
/// engine reads as a <see cref="UIFont"/>:
/// <c>{"unitsPerEm": 100, "ascent": 92, "descent": 28, "weight": 9, "pixelsPerEm": 56, "spread": 8,
/// "atlasWidth": 1024, "glyphs": {"A": [advance, "strokes"], ...}}</c>. Ascent, descent, weight (the
/// stroke's width) and advances are in font units; the atlas has <c>pixelsPerEm</c> pixels to the em, and
/// its distances run <c>spread</c> pixels either side of a stroke's edge.
/// </summary>
public sealed class FontRecipe
{
    public float UnitsPerEm { get; set; } = 100;
    public float Ascent { get; set; } = 92;
    public float Descent { get; set; } = 28;
    /// <summary>
    /// In font units: with the defaults 9 becomes 9 × 56 / 100 = 5.04 atlas pixels, a radius of
    /// 2.52.
    /// </summary>
    public float Weight { get; set; } = 9;
    public int PixelsPerEm { get; set; } = 56;
    public int Spread { get; set; } = 8;
    public int AtlasWidth { get; set; } = 1024;
    /// <summary>
    /// Values stay raw JSON because each array mixes a number and a string; Draw checks their form.
    /// </summary>
    public Dictionary<string, JsonElement> Glyphs { get; set; } = [];

    /// <summary>
    /// Empty pixels between neighbours on a shelf and between shelves.
    /// </summary>
    private const int Gap = 1;

    /// <summary>The atlas PNG with the metrics in its "tEXt" chunk <see cref="UIFont.MetricsKeyword"/>.</summary>
    /// <exception cref="FormatException">The recipe is not valid.</exception>
    public static byte[] RenderPng(string json)
    {
        var r = ImageRecipe.Read<FontRecipe>(json);
        if (r.UnitsPerEm <= 0 || r.Weight <= 0 || r.PixelsPerEm is < 8 or > 256 || r.Spread is < 1 or > 64 || r.Glyphs.Count == 0)
        {
            throw new FormatException("a font needs unitsPerEm and weight above 0, pixelsPerEm 8 to 256, spread 1 to 64 and at least one glyph");
        }
        // The list is needed: packing writes positions into these objects, and a lazy query would
        // draw new ones at each enumeration and lose them.
        var glyphs = r.Glyphs.Select(g => r.Draw(g.Key, g.Value)).ToList();
        // Shelves of the tallest glyphs first keep the atlas low.
        var x = 0;
        var y = 0;
        var shelf = 0;
        // Glyphs without strokes take no room and keep position 0, 0. Ties in height are broken by
        // character, so the layout does not depend on the order in the JSON.
        foreach (var g in glyphs.Where(g => g.Width > 0).OrderByDescending(g => g.Height).ThenBy(g => g.Character))
        {
            if (g.Width > r.AtlasWidth)
            {
                throw new FormatException($"glyph '{g.Character}' is wider than the atlas ({r.AtlasWidth} pixels)");
            }
            // At width 1024 with x at 1000, a glyph 30 wide would end at 1030, so it opens a new
            // shelf below the tallest glyph of the current one.
            if (x + g.Width > r.AtlasWidth)
            {
                (x, y, shelf) = (0, y + shelf + Gap, 0);
            }
            (g.AtlasX, g.AtlasY) = (x, y);
            x += g.Width + Gap;
            shelf = Math.Max(shelf, g.Height);
        }
        // No gap follows the last shelf. A font of blank glyphs only gets height 0, which
        // CheckSize refuses.
        var height = y + shelf;
        ImageRecipe.CheckSize(r.AtlasWidth, height);
        var rgba = new byte[r.AtlasWidth * height * 4];
        // Opaque everywhere; colour left at 0 reads as far outside any stroke.
        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }
        foreach (var g in glyphs)
        {
            for (var row = 0; row < g.Height; row++)
            {
                for (var col = 0; col < g.Width; col++)
                {
                    var value = g.Field[row * g.Width + col];
                    var at = ((g.AtlasY + row) * r.AtlasWidth + g.AtlasX + col) * 4;
                    rgba[at] = rgba[at + 1] = rgba[at + 2] = value;
                }
            }
        }
        var em = (float)r.PixelsPerEm;
        // Everything is in ems except the atlas rectangle, which is in pixels from the top left.
        // Ascent and advance are divided by unitsPerEm, but the plane box by pixelsPerEm, because
        // Draw has already scaled it to pixels. The default ascent gives 0.92 and the line height
        // 1.2.
        var metrics = new
        {
            ascent = r.Ascent / r.UnitsPerEm,
            lineHeight = (r.Ascent + r.Descent) / r.UnitsPerEm,
            glyphs = glyphs.OrderBy(g => g.Character).Select(g => new
            {
                @char = g.Character.ToString(),
                advance = Round(g.Advance / r.UnitsPerEm),
                plane = g.Width > 0
                    ? new[] { Round(g.Left / em), Round(g.Bottom / em), Round((g.Left + g.Width) / em), Round((g.Bottom + g.Height) / em) }
                    : [0f, 0f, 0f, 0f],
                atlas = new[] { g.AtlasX, g.AtlasY, g.Width, g.Height },
            }),
        };
        return PngEncoder.Encode(r.AtlasWidth, height, rgba,
            new Dictionary<string, string> { [UIFont.MetricsKeyword] = JsonSerializer.Serialize(metrics) });
    }

    private static float Round(float v) => MathF.Round(v, 5);

    /// <summary>One glyph's distance field: pixel (col, row) samples the point (Left + col + ½, Bottom + Height − row − ½) in atlas pixels from the pen.</summary>
    private GlyphField Draw(string key, JsonElement value)
    {
        // Length counts UTF-16 units, so a character that needs a surrogate pair is refused too.
        if (key.Length != 1 || key[0] < ' ')
        {
            throw new FormatException($"glyph key '{key}' is not one printable character");
        }
        // The order matters: the array and its length are checked before the elements are indexed,
        // which would otherwise throw a different exception.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2 || value[0].ValueKind != JsonValueKind.Number
            || value[1].ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"glyph '{key}' is [advance, \"strokes\"]");
        }
        List<List<(float X, float Y)>> strokes;
        try
        {
            strokes = StrokeOutline.Parse(value[1].GetString()!);
        }
        catch (FormatException e)
        {
            throw new FormatException($"glyph '{key}': {e.Message}", e);
        }
        // The advance stays in font units, unlike the box below.
        var glyph = new GlyphField { Character = key[0], Advance = value[0].GetSingle() };
        var scale = PixelsPerEm / UnitsPerEm;
        var radius = Weight / 2f * scale;
        var segments = new List<(float X0, float Y0, float X1, float Y1)>();
        foreach (var stroke in strokes.Where(s => s.Count > 0))
        {
            var points = stroke.Select(p => (X: p.X * scale, Y: p.Y * scale)).ToList();
            if (points.Count == 1)
            {
                // A single point becomes a segment of no length, which draws a round dot as wide
                // as the stroke.
                segments.Add((points[0].X, points[0].Y, points[0].X, points[0].Y));
            }
            for (var i = 1; i < points.Count; i++)
            {
                segments.Add((points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y));
            }
        }
        if (segments.Count == 0)
        {
            // No strokes, as for a space: the advance still reaches the metrics, with an empty
            // box.
            return glyph;
        }
        // The box is widened by the radius and the spread so the field can fall to 0 before its
        // border, then rounded outwards to whole pixels: a leftmost point at 0 gives -10.52, so
        // -11.
        var left = (int)MathF.Floor(segments.Min(s => MathF.Min(s.X0, s.X1)) - radius - Spread);
        var right = (int)MathF.Ceiling(segments.Max(s => MathF.Max(s.X0, s.X1)) + radius + Spread);
        var bottom = (int)MathF.Floor(segments.Min(s => MathF.Min(s.Y0, s.Y1)) - radius - Spread);
        var top = (int)MathF.Ceiling(segments.Max(s => MathF.Max(s.Y0, s.Y1)) + radius + Spread);
        (glyph.Left, glyph.Bottom, glyph.Width, glyph.Height) = (left, bottom, right - left, top - bottom);
        glyph.Field = new byte[glyph.Width * glyph.Height];
        for (var row = 0; row < glyph.Height; row++)
        {
            // Row 0 is the top of the glyph; the half steps sample pixel centres.
            var py = top - row - 0.5f;
            for (var col = 0; col < glyph.Width; col++)
            {
                var px = left + col + 0.5f;
                var nearest = float.MaxValue;
                foreach (var s in segments)
                {
                    // The nearest segment decides, which merges overlapping strokes and rounds
                    // their joints. Comparing squares leaves one square root per pixel.
                    nearest = MathF.Min(nearest, DistanceSquared(px, py, s));
                }
                var inside = radius - MathF.Sqrt(nearest);
                // The edge maps to 0.5, stored as 128, and the spread to the ends of the range.
                // With spread 8, a pixel 4 outside gives 0.25, stored as 64, and 8 or more outside
                // gives 0. A centre line at the default weight reaches only about 168, as it lies
                // 2.52 inside.
                glyph.Field[row * glyph.Width + col] = (byte)MathF.Round(Math.Clamp(0.5f + inside / (2f * Spread), 0f, 1f) * 255f);
            }
        }
        return glyph;
    }

    private static float DistanceSquared(float px, float py, (float X0, float Y0, float X1, float Y1) s)
    {
        var dx = s.X1 - s.X0;
        var dy = s.Y1 - s.Y0;
        var length = dx * dx + dy * dy;
        // The position of the closest point along the segment; clamping it to the ends is what
        // makes stroke ends round. A segment of no length uses its start, avoiding a division by
        // zero.
        var t = length > 0f ? Math.Clamp(((px - s.X0) * dx + (py - s.Y0) * dy) / length, 0f, 1f) : 0f;
        var ex = px - (s.X0 + t * dx);
        var ey = py - (s.Y0 + t * dy);
        return ex * ex + ey * ey;
    }

    private sealed class GlyphField
    {
        public char Character;
        public float Advance;
        /// <summary>
        /// Left and Bottom are the box's offset from the pen in atlas pixels, and can be negative.
        /// </summary>
        public int Left;
        public int Bottom;
        public int Width;
        public int Height;
        public int AtlasX;
        public int AtlasY;
        public byte[] Field = [];
    }
}
