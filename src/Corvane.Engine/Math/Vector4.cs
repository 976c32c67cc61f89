/*
 * Carries four floats with basic arithmetic and implicit conversions to System.Numerics; Color
 * also converts to and from it, with r, g, b, a as x, y, z, w. All four components are treated
 * alike, so w gets no special role in sums or scaling.
 */
using System.Globalization;
using SN = System.Numerics;

namespace Corvane.Engine;

/// <summary>A 4D vector as scripts see it (shader vectors, rectangles packed as four floats).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vector4 zero => default;
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    public static Vector4 New(float x, float y, float z, float w) => new(x, y, z, w);

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    /// <summary>
    /// The scalar must stand on the right; unlike Vector2 and Vector3, there is no float-first
    /// overload.
    /// </summary>
    public static Vector4 operator *(Vector4 a, float s) => new(a.x * s, a.y * s, a.z * s, a.w * s);

    public static implicit operator SN.Vector4(Vector4 v) => new(v.x, v.y, v.z, v.w);
    public static implicit operator Vector4(SN.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// The type defines no == operator, so comparison goes through this exact check, with none of
    /// the tolerance that Vector2 and Vector3 give ==.
    /// </summary>
    public readonly bool Equals(Vector4 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F2}, {y:F2}, {z:F2}, {w:F2})");
}
