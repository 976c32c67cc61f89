using System.Globalization;
using SN = System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// A rotation as scripts see it. Euler angles are in degrees and apply about z, then x, then y,
/// so a 2D rotation is the z angle alone.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public static Quaternion Euler(float x, float y, float z)
    {
        const float r = MathF.PI / 180f;
        return SN.Quaternion.CreateFromYawPitchRoll(y * r, x * r, z * r);
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.x, angles.y, angles.z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        SN.Quaternion.CreateFromAxisAngle(SN.Vector3.Normalize(axis), degrees * MathF.PI / 180f);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        SN.Quaternion.Slerp(a, b, System.Math.Clamp(t, 0f, 1f));

    public static Quaternion Inverse(Quaternion q) => SN.Quaternion.Inverse(q);

    /// <summary>The angle in degrees between two rotations (in double precision, so near-equal rotations read near 0).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = (double)a.x * b.x + (double)a.y * b.y + (double)a.z * b.z + (double)a.w * b.w;
        var norms = Math.Sqrt(((double)a.x * a.x + (double)a.y * a.y + (double)a.z * a.z + (double)a.w * a.w) *
                              ((double)b.x * b.x + (double)b.y * b.y + (double)b.z * b.z + (double)b.w * b.w));
        dot = Math.Min(Math.Abs(dot / norms), 1.0);
        return (float)(2.0 * Math.Acos(dot) * 180.0 / Math.PI);
    }

    /// <summary>Angles in degrees in [0, 360), in the z-x-y order of <see cref="Euler(float,float,float)"/>.</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            var q = SN.Quaternion.Normalize(this);
            // Rotation matrix rows of q, then undo R = Rz * Rx * Ry applied as roll, pitch, yaw.
            var sinX = 2f * (q.W * q.X - q.Y * q.Z);
            float ex, ey, ez;
            if (MathF.Abs(sinX) >= 0.99999f)
            {
                ex = MathF.CopySign(MathF.PI / 2f, sinX);
                ey = 2f * MathF.Atan2(q.Y, q.W);
                ez = 0f;
            }
            else
            {
                ex = MathF.Asin(sinX);
                ey = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
                ez = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
            }
            return new Vector3(Wrap(ex), Wrap(ey), Wrap(ez));
        }
    }

    private static float Wrap(float radians)
    {
        var d = radians * 180f / MathF.PI % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        return d >= 359.9995f ? 0f : d;
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => SN.Quaternion.Concatenate(b, a);
    public static Vector3 operator *(Quaternion q, Vector3 v) => SN.Vector3.Transform(v, q);

    public static implicit operator SN.Quaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator Quaternion(SN.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x:F3}, {y:F3}, {z:F3}, {w:F3})");
}
