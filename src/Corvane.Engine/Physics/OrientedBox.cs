/*
 * Turns a box given in a transform's local space into a world-space snapshot and answers
 * nearest-point, overlap and corner questions about it. Of takes the axes and half sizes from the
 * transform's matrix; the other methods only read them, so a box must be built again after its
 * transform moves. They rely on unit axes and non-negative half sizes, which Of provides and the
 * constructor does not check.
 */
using SN = System.Numerics;

namespace Corvane.Engine.Physics;

/// <summary>A box in world space: centre, three unit axes and the half size along each.</summary>
internal readonly struct OrientedBox
{
    public OrientedBox(SN.Vector3 centre, SN.Vector3 axisX, SN.Vector3 axisY, SN.Vector3 axisZ, SN.Vector3 half)
    {
        Centre = centre;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
    }

    public SN.Vector3 Centre { get; }
    public SN.Vector3 AxisX { get; }
    public SN.Vector3 AxisY { get; }
    public SN.Vector3 AxisZ { get; }
    public SN.Vector3 Half { get; }

    /// <summary>The box <paramref name="centre"/>, <paramref name="size"/> of a transform's local space, in world space (skew ignored).</summary>
    public static OrientedBox Of(Transform transform, Vector3 centre, Vector3 size)
    {
        var m = transform.LocalToWorldMatrix;
        // The matrix rows are the images of the local axes, so their lengths are the scales:
        // size.x 2 under scale 3 gives a half size of 3.
        var x = new SN.Vector3(m.M11, m.M12, m.M13);
        var y = new SN.Vector3(m.M21, m.M22, m.M23);
        var z = new SN.Vector3(m.M31, m.M32, m.M33);
        var half = new SN.Vector3(MathF.Abs(size.x) * x.Length(), MathF.Abs(size.y) * y.Length(), MathF.Abs(size.z) * z.Length()) * 0.5f;
        return new OrientedBox(SN.Vector3.Transform(centre, m), Unit(x, SN.Vector3.UnitX), Unit(y, SN.Vector3.UnitY), Unit(z, SN.Vector3.UnitZ), half);
    }

    /// <summary>
    /// Normalizing a zero-length axis would give NaN, so an axis scaled to nothing takes the
    /// fallback direction.
    /// </summary>
    private static SN.Vector3 Unit(SN.Vector3 v, SN.Vector3 fallback) => v.LengthSquared() > 1e-12f ? SN.Vector3.Normalize(v) : fallback;

    public SN.Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    public float HalfAlong(int i) => i switch { 0 => Half.X, 1 => Half.Y, _ => Half.Z };

    public SN.Vector3 ClosestPoint(SN.Vector3 p)
    {
        var d = p - Centre;
        var result = Centre;
        for (var i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            // Clamping keeps inside points where they are; an offset of 3 along an axis of half
            // size 1 becomes 1.
            result += axis * Math.Clamp(SN.Vector3.Dot(d, axis), -HalfAlong(i), HalfAlong(i));
        }
        return result;
    }

    /// <summary>Half the box's extent when projected on <paramref name="axis"/>.</summary>
    private float Radius(SN.Vector3 axis) =>
        Half.X * MathF.Abs(SN.Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(SN.Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(SN.Vector3.Dot(AxisZ, axis));

    /// <summary>
    /// Separating-axis test over the 15 candidate axes. On overlap, <paramref name="normal"/> is the axis
    /// of least penetration, pointing from <paramref name="other"/> towards this box.
    /// </summary>
    public bool Overlaps(in OrientedBox other, out SN.Vector3 normal)
    {
        normal = SN.Vector3.UnitY;
        var between = Centre - other.Centre;
        var least = float.MaxValue;
        for (var k = 0; k < 15; k++)
        {
            // Three face axes of each box, then nine edge cross products; k = 10 pairs both Y
            // axes.
            var axis = k switch
            {
                < 3 => Axis(k),
                < 6 => other.Axis(k - 3),
                _ => SN.Vector3.Cross(Axis((k - 6) / 3), other.Axis((k - 6) % 3)),
            };
            var length = axis.Length();
            // Parallel edges have a cross product near zero, which gives no usable direction.
            if (length < 1e-6f)
            {
                continue;
            }
            // Unit length makes overlaps comparable between axes.
            axis /= length;
            var distance = MathF.Abs(SN.Vector3.Dot(between, axis));
            var overlap = Radius(axis) + other.Radius(axis) - distance;
            // Boxes that just touch have overlap 0 and count as overlapping.
            if (overlap < 0f)
            {
                return false;
            }
            // On a tie the earlier axis stays, so face axes win over edge axes.
            if (overlap < least)
            {
                least = overlap;
                normal = SN.Vector3.Dot(between, axis) < 0f ? -axis : axis;
            }
        }
        return true;
    }

    /// <summary>
    /// Bits 0, 1 and 2 of i pick the positive side of X, Y and Z; 5 gives +X, -Y, +Z.
    /// </summary>
    public SN.Vector3 Corner(int i) =>
        Centre + AxisX * ((i & 1) == 0 ? -Half.X : Half.X) + AxisY * ((i & 2) == 0 ? -Half.Y : Half.Y) + AxisZ * ((i & 4) == 0 ? -Half.Z : Half.Z);
}
