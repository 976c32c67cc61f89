using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Corvane.Engine.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody2D"/> on this scene object to <see cref="connectedBody"/> (or to a fixed
/// point of the world when that is null). The joint is made in the first physics step in which both
/// bodies exist. When its reaction force exceeds <see cref="breakForce"/> it breaks: it leaves the
/// simulation, <see cref="IJointBreakHandler2D.OnJointBreak2D"/> reaches the components of this object at
/// the end of that step, and the component is destroyed at the end of the frame. Changing a setting
/// remakes the joint in the next physics step. Without a rigid body on its own object it does nothing.
/// </summary>
public abstract class Joint2D : Component
{
    [EditorField] private Rigidbody2D? m_ConnectedBody;
    [EditorField] private float m_BreakForce = float.PositiveInfinity;
    [EditorField] private bool m_EnableCollision;

    internal PhysicsWorld2D? _world;
    internal Joint? _joint;
    internal int _index = -1;

    /// <summary>The other body; null ties this one to the world. Changing it remakes the joint.</summary>
    public Rigidbody2D? connectedBody
    {
        get => m_ConnectedBody;
        set => SetAndRemake(ref m_ConnectedBody, value);
    }

    /// <summary>Reaction force (mass × world units / s²) above which the joint breaks; infinite by default.</summary>
    public float breakForce
    {
        get => m_BreakForce;
        set
        {
            m_BreakForce = value;
            if (_joint is not null)
            {
                _joint.Breakpoint = BreakPoint;
            }
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => m_EnableCollision;
        set => SetAndRemake(ref m_EnableCollision, value);
    }

    public bool isBroken { get; internal set; }

    /// <summary>The reaction force that broke the joint; zero while it holds.</summary>
    public Vector2 reactionForce { get; internal set; }

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    internal float BreakPoint => float.IsPositiveInfinity(m_BreakForce) ? float.MaxValue : m_BreakForce;

    /// <summary>Stores a setting the simulated joint is made from, and has the joint remade in the next physics step.</summary>
    protected void SetAndRemake<T>(ref T setting, T value)
    {
        setting = value;
        _world?.Remake(this);
    }

    /// <summary>Makes the simulated joint between two bodies; <paramref name="b"/> is the world's anchor body when there is no connected body.</summary>
    internal abstract Joint Create(Body a, Body b, bool bIsWorld);

    protected internal override void OnEnabled()
    {
        if (!isBroken)
        {
            PhysicsWorld2D.Of(Engine).Add(this);
        }
    }

    protected internal override void OnDisabled() => _world?.Remove(this);
}
