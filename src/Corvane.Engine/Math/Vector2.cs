/*
 * Provides the 2D float vector used for positions and offsets, with arithmetic that returns new
 * values. Two kinds of equality live side by side: the == operator tolerates tiny differences,
 * while Equals and GetHashCode work on the exact components. Implicit conversions to and from
 * System.Numerics let values pass straight into its APIs.
 */
using System.Globalization;
using SN = System.Numerics;

namespace Corvane.Engine;

/// <summary>A 2D vector as scripts see it.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 zero => default;
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 left => new(-1f, 0f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Skips the square root, so it is the cheaper choice for comparing lengths: (3, 4) gives 25
    /// here and 5 from magnitude.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;
    /// <summary>
    /// Lengths up to 1e-5 give zero, which keeps the division from producing NaN or infinity for a
    /// zero vector.
    /// </summary>
    public readonly Vector2 normalized
    {
        get
        {
            var m = magnitude;
            return m > 1e-5f ? this / m : zero;
        }
    }

    public static Vector2 New(float x, float y) => new(x, y);
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, System.Math.Clamp(t, 0f, 1f));
    /// <summary>
    /// t outside 0..1 extrapolates: from 0 to 10 at t = 1.5 gives 15, where Lerp stops at 10.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.x * s, a.y * s);
    public static Vector2 operator *(float s, Vector2 a) => new(a.x * s, a.y * s);
    public static Vector2 operator /(Vector2 a, float s) => new(a.x / s, a.y / s);
    /// <summary>
    /// Compares squared distance, so 1e-10 means closer than 1e-5. A NaN component makes the test
    /// false, even against the same vector.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static implicit operator SN.Vector2(Vector2 v) => new(v.x, v.y);
    public static implicit operator Vector2(SN.Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Exact, to agree with GetHashCode; two vectors that are == can still be different dictionary
    /// keys.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x:F2}, {y:F2})");
}
