/*
 * Describes a box in its object's local space and answers ray casts and outline requests from it.
 * Raycast moves the ray into local space, where the box is aligned with the axes, finds the entry
 * point there and converts the result back to world space. GetOutline instead works from WorldBox,
 * which is built from the current transform at each read.
 */
using SN = System.Numerics;

namespace Corvane.Engine.Physics;

/// <summary>A box of <see cref="size"/> local units around <see cref="center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [EditorField] private Vector3 m_Center;
    [EditorField] private Vector3 m_Size = Vector3.one;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public Vector3 size
    {
        get => m_Size;
        set => m_Size = value;
    }

    internal override Vector3 WorldCentre => Transform.TransformPoint(m_Center);

    internal OrientedBox WorldBox => OrientedBox.Of(Transform, m_Center, m_Size);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var (origin, direction) = RayMath.ToLocal(Transform, ray, out var worldToLocal);
        // Abs keeps the minimum corner below the maximum one when a size component is negative.
        SN.Vector3 half = SN.Vector3.Abs(m_Size) * 0.5f;
        if (!RayMath.EnterBox(origin, direction, (SN.Vector3)m_Center - half, (SN.Vector3)m_Center + half, maxDistance, out var t, out var axis))
        {
            return false;
        }
        var localNormal = axis switch { 0 => SN.Vector3.UnitX, 1 => SN.Vector3.UnitY, _ => SN.Vector3.UnitZ };
        hit = new RaycastHit(this, ray.GetPoint(t), RayMath.WorldNormal(localNormal, worldToLocal, ray.direction), t, Vector2.zero, -1, Vector3.zero);
        return true;
    }

    public override void GetOutline(List<LineSegment> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var box = WorldBox;
        // Corner indices that differ in one bit share an edge, and taking only clear bits adds
        // each of the 12 edges once: corner 5 (binary 101) adds just 5 to 7.
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    into.Add(new LineSegment(box.Corner(i), box.Corner(i | bit)));
                }
            }
        }
    }
}
