using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvane.Engine.Physics;

/// <summary>
/// A 2D shape on a scene object, in the object's local space (offset and size in local units, then the
/// object's world position, z rotation and x/y scale). It takes part in queries, contacts and triggers
/// while it is enabled on an active object. Without a <see cref="Rigidbody2D"/> on the same object it is
/// static: it follows its transform in every physics step (and before a query when something moved) but
/// touches nothing by itself. Its depth for depth-range queries is the world z of its object.
/// </summary>
public abstract class Collider2D : Component
{
    [EditorField] private Vector2 m_Offset;
    [EditorField] private bool m_IsTrigger;

    internal PhysicsWorld2D? _world;
    internal Body? _ownBody;
    internal Rigidbody2D? _rigidbody;
    internal readonly List<Fixture> _fixtures = [];
    internal int _sequence;
    internal int _index = -1;
    internal int _queryStamp;
    internal int _seenVersion = int.MinValue;
    internal bool _shapeDirty = true;
    internal float _depth;
    internal Vector2 _builtScale;

    /// <summary>Centre of the shape relative to the object's origin, in local units.</summary>
    public Vector2 offset
    {
        get => m_Offset;
        set => SetShape(ref m_Offset, value);
    }

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler2D"/>) and never pushes or is pushed.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            m_IsTrigger = value;
            foreach (var f in _fixtures)
            {
                f.IsSensor = value;
            }
        }
    }

    /// <summary>The rigid body that moves this collider (one on the same object), or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => _rigidbody;

    /// <summary>World z of the object as of the last synchronisation: what depth-range queries compare.</summary>
    public float depth => _depth;

    /// <summary>Whether the world point lies inside this collider's shape (false while it is not enabled).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (_world is null)
        {
            return false;
        }
        _world.SyncTransforms();
        var p = new AVec(point.x, point.y);
        foreach (var f in _fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Appends the outline of this collider, in world space at its depth, for debug drawing.</summary>
    public void GetOutline(List<LineSegment> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_world is null)
        {
            return;
        }
        _world.SyncTransforms();
        foreach (var f in _fixtures)
        {
            f.Body.GetTransform(out var xf);
            switch (f.Shape)
            {
                case PolygonShape polygon:
                    var vertices = polygon.Vertices;
                    for (var i = 0; i < vertices.Count; i++)
                    {
                        var a = AetherTransform.Multiply(vertices[i], ref xf);
                        var b = AetherTransform.Multiply(vertices[(i + 1) % vertices.Count], ref xf);
                        into.Add(new LineSegment(new Vector3(a.X, a.Y, _depth), new Vector3(b.X, b.Y, _depth)));
                    }
                    break;
                case CircleShape circle:
                    const int segments = 32;
                    var centre = AetherTransform.Multiply(circle.Position, ref xf);
                    for (var i = 0; i < segments; i++)
                    {
                        var a0 = MathF.Tau * i / segments;
                        var a1 = MathF.Tau * (i + 1) / segments;
                        into.Add(new LineSegment(
                            new Vector3(centre.X + circle.Radius * MathF.Cos(a0), centre.Y + circle.Radius * MathF.Sin(a0), _depth),
                            new Vector3(centre.X + circle.Radius * MathF.Cos(a1), centre.Y + circle.Radius * MathF.Sin(a1), _depth)));
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Adds the shapes of this collider in the object's frame: offset and size already multiplied by
    /// <paramref name="scale"/> (the object's world x/y scale, negative when mirrored). A degenerate
    /// shape adds nothing, so the collider is found by no query.
    /// </summary>
    internal abstract void BuildShapes(List<Shape> into, Vector2 scale);

    /// <summary>Stores a setting the shapes are built from, and has them rebuilt before their next use.</summary>
    protected void SetShape<T>(ref T setting, T value)
    {
        setting = value;
        MarkShapeDirty();
    }

    /// <summary>Tells the world to rebuild this collider's shapes before its next use.</summary>
    protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        _world?.NoteShapeChanged();
    }

    protected internal override void OnEnabled() => PhysicsWorld2D.Of(Engine).Add(this);

    protected internal override void OnDisabled() => _world?.Remove(this);
}
