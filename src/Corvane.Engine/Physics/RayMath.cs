using SN = System.Numerics;

namespace Corvane.Engine.Physics;

/// <summary>Ray geometry shared by the 3D colliders.</summary>
internal static class RayMath
{
    /// <summary>
    /// The ray in a transform's local space. The local direction is not normalised, so a distance t along
    /// it is the same world distance t along the world ray.
    /// </summary>
    public static (SN.Vector3 origin, SN.Vector3 direction) ToLocal(Transform transform, in Ray ray, out SN.Matrix4x4 worldToLocal)
    {
        SN.Matrix4x4.Invert(transform.LocalToWorldMatrix, out worldToLocal);
        return (SN.Vector3.Transform(ray.origin, worldToLocal), SN.Vector3.TransformNormal(ray.direction, worldToLocal));
    }

    /// <summary>A local surface normal in world space, unit length and facing against <paramref name="rayDirection"/>.</summary>
    public static Vector3 WorldNormal(SN.Vector3 localNormal, in SN.Matrix4x4 worldToLocal, Vector3 rayDirection)
    {
        var n = SN.Vector3.TransformNormal(localNormal, SN.Matrix4x4.Transpose(worldToLocal));
        n = n.LengthSquared() > 0f ? SN.Vector3.Normalize(n) : SN.Vector3.UnitZ;
        return SN.Vector3.Dot(n, rayDirection) > 0f ? -n : n;
    }

    /// <summary>
    /// Entry of a ray into an axis-aligned box; false when it misses, starts inside, or enters beyond
    /// <paramref name="maxT"/>. <paramref name="axis"/> is the axis of the entered face.
    /// </summary>
    public static bool EnterBox(SN.Vector3 origin, SN.Vector3 direction, SN.Vector3 min, SN.Vector3 max, float maxT, out float t, out int axis)
    {
        t = float.NegativeInfinity;
        axis = -1;
        var exit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var o = Get(origin, i);
            var d = Get(direction, i);
            var lo = Get(min, i);
            var hi = Get(max, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            if (t0 > t)
            {
                t = t0;
                axis = i;
            }
            exit = MathF.Min(exit, t1);
            if (t > exit)
            {
                return false;
            }
        }
        return axis >= 0 && t >= 0f && t <= maxT;
    }

    /// <summary>Whether a ray reaches an axis-aligned box within <paramref name="maxT"/>, also from inside it.</summary>
    public static bool Reaches(SN.Vector3 origin, SN.Vector3 direction, SN.Vector3 min, SN.Vector3 max, float maxT)
    {
        var enter = 0f;
        var exit = maxT;
        for (var i = 0; i < 3; i++)
        {
            var o = Get(origin, i);
            var d = Get(direction, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < Get(min, i) || o > Get(max, i))
                {
                    return false;
                }
                continue;
            }
            var t0 = (Get(min, i) - o) / d;
            var t1 = (Get(max, i) - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }
        return true;
    }

    public static float Get(SN.Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
