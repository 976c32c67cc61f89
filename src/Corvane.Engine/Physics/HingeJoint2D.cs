using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvane.Engine.Physics;

/// <summary>Pins <see cref="anchor"/> (local to this body) to the connected body (or the world) and lets the bodies turn about it.</summary>
public sealed class HingeJoint2D : Joint2D
{
    [EditorField] private Vector2 m_Anchor;

    public Vector2 anchor
    {
        get => m_Anchor;
        set => SetAndRemake(ref m_Anchor, value);
    }

    internal override Joint Create(Body a, Body b, bool bIsWorld) =>
        new RevoluteJoint(a, b, a.GetWorldPoint(new AVec(m_Anchor.x, m_Anchor.y)), useWorldCoordinates: true);
}
