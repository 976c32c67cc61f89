using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvane.Engine.Physics;

/// <summary>
/// Keeps <see cref="anchor"/> (local to this body) at <see cref="distance"/> from <see cref="connectedAnchor"/>
/// (local to the connected body, or a world point without one). A negative distance takes the distance
/// the anchors have when the joint is made.
/// </summary>
public sealed class DistanceJoint2D : Joint2D
{
    [EditorField] private Vector2 m_Anchor;
    [EditorField] private Vector2 m_ConnectedAnchor;
    [EditorField] private float m_Distance = -1f;

    public Vector2 anchor
    {
        get => m_Anchor;
        set => SetAndRemake(ref m_Anchor, value);
    }

    public Vector2 connectedAnchor
    {
        get => m_ConnectedAnchor;
        set => SetAndRemake(ref m_ConnectedAnchor, value);
    }

    public float distance
    {
        get => m_Distance;
        set
        {
            m_Distance = value;
            if (_joint is DistanceJoint j && value >= 0f)
            {
                j.Length = value;
            }
            else
            {
                _world?.Remake(this);
            }
        }
    }

    internal override Joint Create(Body a, Body b, bool bIsWorld)
    {
        var worldA = a.GetWorldPoint(new AVec(m_Anchor.x, m_Anchor.y));
        var worldB = bIsWorld ? new AVec(m_ConnectedAnchor.x, m_ConnectedAnchor.y) : b.GetWorldPoint(new AVec(m_ConnectedAnchor.x, m_ConnectedAnchor.y));
        var joint = new DistanceJoint(a, b, worldA, worldB, useWorldCoordinates: true);
        if (m_Distance >= 0f)
        {
            joint.Length = m_Distance;
        }
        return joint;
    }
}
