using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvane.Engine.Physics;

/// <summary>
/// Gives the colliders on its own scene object motion. A dynamic body is moved by the simulation and
/// writes its pose (x, y and z rotation; z stays) back to the transform after every physics step; a
/// kinematic one moves by its velocity only. Moving the transform from code teleports either kind to the
/// new pose at the next physics step. Colliders on child objects stay static colliders of their own.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [EditorField] private RigidbodyType2D m_BodyType = RigidbodyType2D.Dynamic;
    [EditorField] private float m_Mass = 1f;
    [EditorField] private float m_GravityScale = 1f;
    [EditorField] private float m_Drag;
    [EditorField] private float m_AngularDrag = 0.05f;
    [EditorField] private bool m_FixedRotation;

    internal PhysicsWorld2D? _world;
    internal Body? _body;
    internal int _writtenVersion = int.MinValue;
    internal float _writtenAngle;
    internal Vector2 _stepStartVelocity;
    internal int _index = -1;
    private Vector2 _pendingVelocity;
    private float _pendingAngularVelocity;

    public RigidbodyType2D bodyType
    {
        get => m_BodyType;
        set
        {
            m_BodyType = value;
            Apply();
        }
    }

    /// <summary>Mass of a dynamic body; the shapes' areas do not change it.</summary>
    public float mass
    {
        get => m_Mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            m_Mass = value;
            Apply();
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0: no gravity).</summary>
    public float gravityScale
    {
        get => m_GravityScale;
        set
        {
            m_GravityScale = value;
            Apply();
        }
    }

    public float drag
    {
        get => m_Drag;
        set
        {
            m_Drag = value;
            Apply();
        }
    }

    public float angularDrag
    {
        get => m_AngularDrag;
        set
        {
            m_AngularDrag = value;
            Apply();
        }
    }

    public bool fixedRotation
    {
        get => m_FixedRotation;
        set
        {
            m_FixedRotation = value;
            Apply();
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => _body is null ? _pendingVelocity : new Vector2(_body.LinearVelocity.X, _body.LinearVelocity.Y);
        set
        {
            _pendingVelocity = value;
            if (_body is not null)
            {
                _body.LinearVelocity = new AVec(value.x, value.y);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => _body is null ? _pendingAngularVelocity : _body.AngularVelocity * (180f / MathF.PI);
        set
        {
            _pendingAngularVelocity = value;
            if (_body is not null)
            {
                _body.AngularVelocity = value * (MathF.PI / 180f);
            }
        }
    }

    /// <summary>The body's position in the world as the simulation has it.</summary>
    public Vector2 position => _body is null ? (Vector2)Transform.position : new Vector2(_body.Position.X, _body.Position.Y);

    /// <summary>Pushes the body at its centre of mass during the next physics step (dynamic bodies only).</summary>
    public void AddForce(Vector2 force) => _body?.ApplyForce(new AVec(force.x, force.y));

    /// <summary>Changes the body's momentum at once (dynamic bodies only).</summary>
    public void AddImpulse(Vector2 impulse) => _body?.ApplyLinearImpulse(new AVec(impulse.x, impulse.y));

    internal BodyType AetherType => m_BodyType switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Brings the simulated body in line with the settings; called when a setting or the shapes change.</summary>
    internal void Apply()
    {
        if (_body is null)
        {
            return;
        }
        _body.BodyType = AetherType;
        _body.FixedRotation = m_FixedRotation;
        _body.LinearDamping = m_Drag;
        _body.AngularDamping = m_AngularDrag;
        _body.IgnoreGravity = m_GravityScale != 1f;
        if (_body.BodyType == BodyType.Dynamic && _body.FixtureList.Count > 0)
        {
            _body.Mass = m_Mass;
        }
        _body.Awake = true;
    }

    internal void ApplyPendingVelocity()
    {
        if (_body is not null)
        {
            _body.LinearVelocity = new AVec(_pendingVelocity.x, _pendingVelocity.y);
            _body.AngularVelocity = _pendingAngularVelocity * (MathF.PI / 180f);
        }
    }

    protected internal override void OnEnabled() => PhysicsWorld2D.Of(Engine).Add(this);

    protected internal override void OnDisabled()
    {
        if (_body is not null)
        {
            _pendingVelocity = velocity;
            _pendingAngularVelocity = angularVelocity;
        }
        _world?.Remove(this);
    }
}
