/*
 * Stores only the centre and half size; size, min and max are computed from them on each read, so
 * writing either field shifts the corners at once.
 */
namespace Corvane.Engine.Render;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // The extents must be set first because the centre is built from them: min 2 and max 6
        // give extents 2, then centre 4.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// Points on the faces count as inside; a negative extent on any axis contains nothing.
    /// </summary>
    public readonly bool Contains(Vector3 p) =>
        p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && p.z >= min.z && p.z <= max.z;

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds other) => center.Equals(other.center) && extents.Equals(other.extents);
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
