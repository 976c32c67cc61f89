/*
 * Stores a corner and a signed size, and derives edges, centre and hit tests from them on each
 * read. A negative width or height is kept as given; the edge properties sort the two sides, and
 * Contains and Overlaps rely on that order.
 */
using System.Globalization;

namespace Corvane.Engine;

/// <summary>An axis-aligned rectangle given by its lower-left corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public static Rect New(float x, float y, float width, float height) => new(x, y, width, height);

    /// <summary>
    /// Swapped corners are not reordered: xMin 5 and xMax 2 store x = 5 with width -3.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// With x = 5 and width = -3 this gives 2, and xMax gives 5.
    /// </summary>
    public readonly float xMin => MathF.Min(x, x + width);
    public readonly float yMin => MathF.Min(y, y + height);
    public readonly float xMax => MathF.Max(x, x + width);
    public readonly float yMax => MathF.Max(y, y + height);
    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 size => new(width, height);
    /// <summary>
    /// The stored corner, which differs from min when a size is negative.
    /// </summary>
    public readonly Vector2 position => new(x, y);

    /// <summary>
    /// Lower edges count as inside and upper edges do not, so of two rectangles sharing an edge
    /// only one claims a point on it.
    /// </summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>
    /// Strict comparisons mean rectangles that merely touch do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Compares stored fields, not area: (0, 0, 2, 2) differs from (2, 2, -2, -2).
    /// </summary>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
