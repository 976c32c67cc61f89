/*
 * Provides the 3D float vector that Quaternion rotates and returns as Euler angles, with
 * component-wise arithmetic that yields new values. Lengths, distances and the == operator all
 * build on subtraction and the sum of squares, while Equals and GetHashCode use exact components.
 * Implicit conversions link it to System.Numerics and to Vector2, so it can change type without a
 * cast in the calling code.
 */
using System.Globalization;
using SN = System.Numerics;

namespace Corvane.Engine;

/// <summary>A 3D vector as scripts see it: lower-case fields, converts to and from System.Numerics.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    /// <summary>
    /// Leaving out z places the vector in the z = 0 plane, matching the conversion from Vector2.
    /// </summary>
    public Vector3(float x, float y, float z = 0f)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3 zero => default;
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    /// <summary>
    /// The 1e-5 cut-off returns zero for vectors too short to have a usable direction, so callers
    /// may get a result of length 0 rather than 1.
    /// </summary>
    public readonly Vector3 normalized
    {
        get
        {
            var m = magnitude;
            return m > 1e-5f ? this / m : zero;
        }
    }

    public static Vector3 New(float x, float y, float z) => new(x, y, z);
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Order matters: right × up gives forward (0, 0, 1), and swapping the arguments gives back (0,
    /// 0, -1). Parallel vectors give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, System.Math.Clamp(t, 0f, 1f));
    /// <summary>
    /// Lerp goes through here after limiting t to 0..1; called directly, t = -1 steps from a the
    /// full distance away from b.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    /// <summary>
    /// Works per component, so the result may equal neither input: (1, 5, 2) and (3, 4, 2) give (1,
    /// 4, 2). With Max it yields the corners of the box around both points.
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    /// <summary>
    /// True when the points are less than 1e-5 apart. Nearness does not chain: a == b and b == c do
    /// not ensure a == c.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator SN.Vector3(Vector3 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector3(SN.Vector3 v) => new(v.X, v.Y, v.Z);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Drops z without a cast, so (1, 2, 3) sent through a Vector2 comes back as (1, 2, 0).
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    /// <summary>
    /// Exact comparison, unlike ==, so that equal values have equal hash codes.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F2}, {y:F2}, {z:F2})");
}
