namespace Corvane.Engine.Physics;

/// <summary>
/// A 3D shape on a scene object, in the object's local space, for ray casts (<see cref="Physics"/>) and,
/// for boxes and spheres, overlap events. There are no 3D dynamics: colliders go wherever their
/// transforms are. Found by queries while enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    [EditorField] private bool m_IsTrigger;

    internal PhysicsWorld3D? _world;
    internal int _sequence;
    internal int _index = -1;
    internal Vector3 _lastCentre;
    internal bool _tracked;
    internal Vector3 _velocity;

    /// <summary>A trigger reports overlaps through <see cref="ITriggerHandler3D"/> instead of collisions.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set => m_IsTrigger = value;
    }

    /// <summary>How fast the collider's centre moved over the last physics step, world units per second.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>
    /// Casts <paramref name="ray"/> against this collider alone. A ray that starts inside a box or sphere
    /// does not hit it; mesh triangles are hit from either side.
    /// </summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity);

    /// <summary>Appends this collider's outline in world space, for debug drawing.</summary>
    public abstract void GetOutline(List<LineSegment> into);

    /// <summary>The world point that velocities are measured at.</summary>
    internal abstract Vector3 WorldCentre { get; }

    protected internal override void OnEnabled() => PhysicsWorld3D.Of(Engine).Add(this);

    protected internal override void OnDisabled() => _world?.Remove(this);
}
