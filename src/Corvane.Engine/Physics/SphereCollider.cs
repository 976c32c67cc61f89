/*
 * Places a sphere in the world for ray tests and outline drawing. Raycast and GetOutline both
 * start from WorldCentre and WorldRadius, which are worked out from the transform on each read, so
 * a moved or rescaled object needs no update call. Nothing is cached between calls.
 */
using SN = System.Numerics;

namespace Corvane.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> local units around <see cref="center"/>; an uneven scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [EditorField] private Vector3 m_Center;
    [EditorField] private float m_Radius = 0.5f;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    public float radius
    {
        get => m_Radius;
        set => m_Radius = value;
    }

    internal override Vector3 WorldCentre => Transform.TransformPoint(m_Center);

    internal float WorldRadius
    {
        get
        {
            var s = Transform.lossyScale;
            // Signs are dropped, so mirrored scales still give a usable radius: 0.5 under scale
            // (1, -3, 2) becomes 1.5.
            return MathF.Abs(m_Radius) * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        }
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        SN.Vector3 centre = WorldCentre;
        var r = WorldRadius;
        var toCentre = centre - (SN.Vector3)ray.origin;
        // An origin inside the sphere or on its surface counts as a miss.
        if (toCentre.LengthSquared() <= r * r)
        {
            return false;
        }
        var along = SN.Vector3.Dot(toCentre, ray.direction);
        // Squared half chord: r² minus the centre's squared distance from the ray's line, negative
        // when the line misses. With a unit direction, radius 1 and the centre 5 straight ahead,
        // along is 5, square is 1 and t is 4.
        var square = r * r - (toCentre.LengthSquared() - along * along);
        if (along < 0f || square < 0f)
        {
            return false;
        }
        var t = along - MathF.Sqrt(square);
        if (t > maxDistance)
        {
            return false;
        }
        SN.Vector3 point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, SN.Vector3.Normalize(point - centre), t, Vector2.zero, -1, Vector3.zero);
        return true;
    }

    public override void GetOutline(List<LineSegment> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        const int segments = 32;
        SN.Vector3 c = WorldCentre;
        var r = WorldRadius;
        for (var plane = 0; plane < 3; plane++)
        {
            for (var i = 0; i < segments; i++)
            {
                // Appends 96 segments without clearing the list; i + 1 reaches a full turn, which
                // closes each circle.
                into.Add(new LineSegment(c + Circle(plane, MathF.Tau * i / segments) * r, c + Circle(plane, MathF.Tau * (i + 1) / segments) * r));
            }
        }

        static SN.Vector3 Circle(int plane, float a) => plane switch
        {
            0 => new SN.Vector3(MathF.Cos(a), MathF.Sin(a), 0f),
            1 => new SN.Vector3(MathF.Cos(a), 0f, MathF.Sin(a)),
            _ => new SN.Vector3(0f, MathF.Cos(a), MathF.Sin(a)),
        };
    }
}
