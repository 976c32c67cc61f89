using System.Globalization;

namespace Corvane.Content.Art;

/// <summary>
/// The centre lines of a glyph's strokes, as polylines in font units (y up from the baseline). Written as
/// strokes separated by "|"; a stroke is a run of points "x,y" joined by straight lines, and
/// "a<i>cx</i>,<i>cy</i>,<i>rx</i>,<i>ry</i>,<i>from</i>,<i>to</i>" continues it along an elliptic arc around
/// (cx, cy) from the angle <i>from</i> to <i>to</i> (degrees, counter-clockwise from the x axis; a smaller
/// <i>to</i> runs clockwise). A stroke of one point is a dot.
/// </summary>
public static class StrokeOutline
{
    /// <summary>Arcs are flattened into pieces of at most this many degrees.</summary>
    private const float ArcStepDegrees = 4f;

    /// <exception cref="FormatException">A point or an arc cannot be read.</exception>
    public static List<List<(float X, float Y)>> Parse(string outline)
    {
        var strokes = new List<List<(float X, float Y)>>();
        foreach (var stroke in outline.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var points = new List<(float X, float Y)>();
            foreach (var token in stroke.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token[0] == 'a')
                {
                    var a = Numbers(token[1..], 6, token);
                    var sweep = a[5] - a[4];
                    var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / ArcStepDegrees));
                    for (var i = 0; i <= steps; i++)
                    {
                        var angle = (a[4] + sweep * i / steps) * MathF.PI / 180f;
                        points.Add((a[0] + a[2] * MathF.Cos(angle), a[1] + a[3] * MathF.Sin(angle)));
                    }
                }
                else
                {
                    var p = Numbers(token, 2, token);
                    points.Add((p[0], p[1]));
                }
            }
            strokes.Add(points);
        }
        return strokes;
    }

    private static float[] Numbers(string text, int count, string token)
    {
        var parts = text.Split(',');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                throw new FormatException($"'{token}' is not a point \"x,y\" or an arc \"acx,cy,rx,ry,from,to\"");
            }
        }
        return values.Length == count ? values : throw new FormatException($"'{token}' has {values.Length} numbers, not {count}");
    }
}
