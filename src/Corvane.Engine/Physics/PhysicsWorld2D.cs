using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvane.Engine.Physics;

/// <summary>
/// The 2D physics of one engine: every enabled <see cref="Collider2D"/>, <see cref="Rigidbody2D"/> and
/// <see cref="Joint2D"/> of it, simulated in the engine's physics steps, and the queries over them.
/// Created on first use by <see cref="Of"/>.
/// <para>
/// A physics step: colliders and bodies take up the poses of their transforms, joints are made, the
/// simulation advances, dynamic and moving kinematic bodies write their poses back to their transforms,
/// and then, in this order, broken joints, collisions (begin, stay, end) and trigger overlaps (begin, stay,
/// end) are delivered; the pairs of one kind arrive in the order the colliders were first enabled.
/// </para>
/// <para>
/// Queries see the transforms as they are when the query runs. Several hits come nearest first: for
/// overlap queries the smaller depth (world z, nearer a camera that looks along +z) first, and at equal
/// depth the collider enabled most recently first; ray-cast hits by distance along the ray, equal
/// distances in the overlap order. Triggers are found like any other collider. Shapes count as
/// overlapping within a skin of about 0.01 units.
/// </para>
/// </summary>
public sealed class PhysicsWorld2D : EngineSystem
{
    /// <summary>Shapes thinner than this (in world units) are not built.</summary>
    internal const float MinExtent = 1e-4f;

    /// <summary>Ray casts reach at most this far (world units), also when asked for an infinite distance.</summary>
    public const float MaxRayLength = 100_000f;

    private readonly World _world;
    private readonly Body _anchor;
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Joint2D> _joints = [];
    private readonly List<Joint2D> _broken = [];
    private readonly List<Shape> _shapeScratch = [];
    private readonly List<Collider2D> _hits = [];
    private readonly List<RaycastHit2D> _rayHits = [];
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _shapeQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    private ContactTracker2D? _contacts;
    private int _nextSequence;
    private int _syncedEpoch;
    private bool _dirty = true;
    private int _stamp;

    private AVec _queryPoint;
    private Shape? _queryShape;
    private AetherTransform _queryTransform;
    private int _queryMask;
    private float _queryMinDepth;
    private float _queryMaxDepth;

    public PhysicsWorld2D()
    {
        _world = new World(new AVec(0f, -9.81f));
        _anchor = _world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        _pointQuery = ReportPoint;
        _shapeQuery = ReportShape;
        _rayQuery = ReportRay;
    }

    /// <summary>The 2D physics of <paramref name="engine"/>, added to it on first use.</summary>
    public static PhysicsWorld2D Of(Engine engine) => engine.GetOrAddSystem(static () => new PhysicsWorld2D());

    /// <summary>World acceleration of dynamic bodies, world units per second squared; (0, −9.81) by default.</summary>
    public Vector2 gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y);
        set => _world.Gravity = new AVec(value.x, value.y);
    }

    /// <summary>Enabled colliders.</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>
    /// Brings every collider and body in line with its transform. Queries and physics steps do this
    /// themselves; it costs nothing when no transform moved since the last time.
    /// </summary>
    public void SyncTransforms()
    {
        if (!_dirty && Engine.TransformEpoch == _syncedEpoch)
        {
            return;
        }
        foreach (var rb in _bodies)
        {
            SyncBody(rb);
        }
        foreach (var c in _colliders)
        {
            SyncCollider(c);
        }
        _syncedEpoch = Engine.TransformEpoch;
        _dirty = false;
    }

    // ---- queries ----

    /// <summary>All colliders on <paramref name="layerMask"/> within the depth range that contain the point, in the stated order.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectPoint(point, layerMask, minDepth, maxDepth);
        return SortedHits();
    }

    /// <summary>The first collider <see cref="OverlapPointAll"/> would give, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectPoint(point, layerMask, minDepth, maxDepth);
        return FirstHit();
    }

    /// <summary>All colliders on the mask within the depth range that overlap the disc, in the stated order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectCircle(centre, radius, layerMask, minDepth, maxDepth);
        return SortedHits();
    }

    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectCircle(centre, radius, layerMask, minDepth, maxDepth);
        return FirstHit();
    }

    /// <summary>
    /// All colliders on the mask within the depth range that overlap the box of <paramref name="size"/>
    /// centred on <paramref name="centre"/> and turned counter-clockwise by <paramref name="angle"/> degrees.
    /// </summary>
    public Collider2D[] OverlapBoxAll(Vector2 centre, Vector2 size, float angle, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectBox(centre, size, angle, layerMask, minDepth, maxDepth);
        return SortedHits();
    }

    public Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angle, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectBox(centre, size, angle, layerMask, minDepth, maxDepth);
        return FirstHit();
    }

    /// <summary>
    /// Every collider the ray from <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="distance"/>, nearest first. Colliders that contain the origin come first with distance 0.
    /// A zero direction or a distance of 0 makes this the point query at the origin.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectRay(origin, direction, distance, layerMask, minDepth, maxDepth);
        _rayHits.Sort(CompareRayHits);
        return _rayHits.ToArray();
    }

    /// <summary>The first hit <see cref="RaycastAll"/> would give; a miss has no collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CollectRay(origin, direction, distance, layerMask, minDepth, maxDepth);
        if (_rayHits.Count == 0)
        {
            return default;
        }
        var best = _rayHits[0];
        for (var i = 1; i < _rayHits.Count; i++)
        {
            if (CompareRayHits(_rayHits[i], best) < 0)
            {
                best = _rayHits[i];
            }
        }
        return best;
    }

    /// <summary>The outlines of every enabled collider, in world space, for debug drawing.</summary>
    public List<LineSegment> GetOutlines()
    {
        var lines = new List<LineSegment>();
        foreach (var c in _colliders)
        {
            c.GetOutline(lines);
        }
        return lines;
    }

    /// <summary>The stated order of hits: smaller depth first, then the collider enabled later first.</summary>
    internal static int CompareOrder(Collider2D a, Collider2D b)
    {
        var byDepth = a._depth.CompareTo(b._depth);
        return byDepth != 0 ? byDepth : b._sequence.CompareTo(a._sequence);
    }

    private static int CompareRayHits(RaycastHit2D a, RaycastHit2D b)
    {
        var byFraction = a.fraction.CompareTo(b.fraction);
        return byFraction != 0 ? byFraction : CompareOrder(a.collider!, b.collider!);
    }

    private void BeginQuery(int layerMask, float minDepth, float maxDepth)
    {
        SyncTransforms();
        _hits.Clear();
        _stamp++;
        _queryMask = layerMask;
        _queryMinDepth = minDepth;
        _queryMaxDepth = maxDepth;
    }

    private bool Accepts(Collider2D c) =>
        c._queryStamp != _stamp &&
        (_queryMask & (1 << c.SceneObject.Layer)) != 0 &&
        c._depth >= _queryMinDepth && c._depth <= _queryMaxDepth;

    private void CollectPoint(Vector2 point, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        _queryPoint = new AVec(point.x, point.y);
        var box = new AABB(_queryPoint, _queryPoint);
        _world.QueryAABB(_pointQuery, ref box);
    }

    private bool ReportPoint(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && Accepts(c) && fixture.TestPoint(ref _queryPoint))
        {
            c._queryStamp = _stamp;
            _hits.Add(c);
        }
        return true;
    }

    private void CollectCircle(Vector2 centre, float radius, int layerMask, float minDepth, float maxDepth)
    {
        if (radius <= 0f)
        {
            CollectPoint(centre, layerMask, minDepth, maxDepth);
            return;
        }
        CollectShape(new CircleShape(radius, 1f), new AetherTransform(new AVec(centre.x, centre.y), 0f), layerMask, minDepth, maxDepth);
    }

    private void CollectBox(Vector2 centre, Vector2 size, float angle, int layerMask, float minDepth, float maxDepth)
    {
        var hx = MathF.Abs(size.x) * 0.5f;
        var hy = MathF.Abs(size.y) * 0.5f;
        if (hx < MinExtent || hy < MinExtent)
        {
            CollectPoint(centre, layerMask, minDepth, maxDepth);
            return;
        }
        var box = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 1f) { Radius = 0f };
        CollectShape(box, new AetherTransform(new AVec(centre.x, centre.y), angle * (MathF.PI / 180f)), layerMask, minDepth, maxDepth);
    }

    private void CollectShape(Shape shape, AetherTransform xf, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        _queryShape = shape;
        _queryTransform = xf;
        shape.ComputeAABB(out var box, ref xf, 0);
        _world.QueryAABB(_shapeQuery, ref box);
        _queryShape = null;
    }

    private bool ReportShape(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && Accepts(c))
        {
            fixture.Body.GetTransform(out var bodyXf);
            if (AetherCollision.TestOverlap(_queryShape!, 0, fixture.Shape, 0, ref _queryTransform, ref bodyXf))
            {
                c._queryStamp = _stamp;
                _hits.Add(c);
            }
        }
        return true;
    }

    private void CollectRay(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        CollectPoint(origin, layerMask, minDepth, maxDepth);
        _rayHits.Clear();
        foreach (var c in _hits)
        {
            _rayHits.Add(new RaycastHit2D(c, origin, Vector2.zero, 0f, 0f));
        }
        var length = MathF.Min(distance, MaxRayLength);
        var dir = direction.normalized;
        if (dir == Vector2.zero || !(length > 0f))
        {
            return;
        }
        var end = origin + dir * length;
        _world.RayCast(_rayQuery, new AVec(origin.x, origin.y), new AVec(end.x, end.y));
        // Hits of the same collider (several pieces of one polygon) keep the nearest.
        _rayHits.Sort(CompareRayHits);
        _stamp++;
        var kept = 0;
        for (var i = 0; i < _rayHits.Count; i++)
        {
            var c = _rayHits[i].collider!;
            if (c._queryStamp == _stamp)
            {
                continue;
            }
            c._queryStamp = _stamp;
            _rayHits[kept++] = _rayHits[i];
        }
        _rayHits.RemoveRange(kept, _rayHits.Count - kept);
        for (var i = 0; i < _rayHits.Count; i++)
        {
            var h = _rayHits[i];
            _rayHits[i] = h with { distance = h.fraction * length };
        }
    }

    private float ReportRay(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is Collider2D c && (_queryMask & (1 << c.SceneObject.Layer)) != 0 &&
            c._depth >= _queryMinDepth && c._depth <= _queryMaxDepth)
        {
            _rayHits.Add(new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), 0f, fraction));
        }
        return 1f;
    }

    private Collider2D? FirstHit()
    {
        Collider2D? best = null;
        foreach (var c in _hits)
        {
            if (best is null || CompareOrder(c, best) < 0)
            {
                best = c;
            }
        }
        return best;
    }

    private Collider2D[] SortedHits()
    {
        _hits.Sort(CompareOrder);
        return _hits.ToArray();
    }

    // ---- membership ----

    internal void Add(Collider2D c)
    {
        if (c._world == this)
        {
            return;
        }
        c._world = this;
        c._sequence = ++_nextSequence;
        c._index = _colliders.Count;
        _colliders.Add(c);
        Bind(c);
    }

    internal void Remove(Collider2D c)
    {
        if (c._world != this)
        {
            return;
        }
        Unbind(c);
        SwapRemove(_colliders, c._index, static (x, i) => x._index = i);
        c._index = -1;
        c._world = null;
    }

    internal void Add(Rigidbody2D rb)
    {
        if (rb._world == this)
        {
            return;
        }
        rb._world = this;
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        var pose = Pose2D.Of(rb.Transform);
        rb._body = _world.CreateBody(pose.position, pose.angle, rb.AetherType);
        rb._body.Tag = rb;
        rb._writtenVersion = rb.Transform.Version;
        rb._writtenAngle = pose.angle;
        rb.Apply();
        rb.ApplyPendingVelocity();
        RebindCollidersOf(rb.SceneObject);
    }

    internal void Remove(Rigidbody2D rb)
    {
        if (rb._world != this)
        {
            return;
        }
        var body = rb._body!;
        foreach (var j in _joints)
        {
            if (j._joint is { } joint && (joint.BodyA == body || joint.BodyB == body))
            {
                _world.Remove(joint);
                j._joint = null;
            }
        }
        var attached = _colliders.Where(c => c._rigidbody == rb).ToArray();
        foreach (var c in attached)
        {
            Unbind(c);
        }
        _world.Remove(body);
        rb._body = null;
        SwapRemove(_bodies, rb._index, static (x, i) => x._index = i);
        rb._index = -1;
        rb._world = null;
        foreach (var c in attached)
        {
            Bind(c);
        }
    }

    internal void Add(Joint2D j)
    {
        if (j._world == this)
        {
            return;
        }
        j._world = this;
        j._index = _joints.Count;
        _joints.Add(j);
    }

    internal void Remove(Joint2D j)
    {
        if (j._world != this)
        {
            return;
        }
        Remake(j);
        SwapRemove(_joints, j._index, static (x, i) => x._index = i);
        j._index = -1;
        j._world = null;
    }

    /// <summary>Drops the simulated joint; the next physics step makes it again from the component's settings.</summary>
    internal void Remake(Joint2D j)
    {
        if (j._joint is not null)
        {
            _world.Remove(j._joint);
            j._joint = null;
        }
    }

    internal void NoteShapeChanged() => _dirty = true;

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private void RebindCollidersOf(SceneObject obj)
    {
        foreach (var c in obj.GetComponents<Collider2D>())
        {
            if (c._world == this)
            {
                Unbind(c);
                Bind(c);
            }
        }
    }

    private void Bind(Collider2D c)
    {
        var rb = c.SceneObject.GetComponent<Rigidbody2D>();
        if (rb?._body is not null && rb._world == this)
        {
            c._rigidbody = rb;
        }
        else
        {
            c._ownBody = _world.CreateBody(AVec.Zero, 0f, BodyType.Static);
            c._ownBody.Tag = c;
        }
        c._shapeDirty = true;
        c._seenVersion = int.MinValue;
        SyncCollider(c);
    }

    private void Unbind(Collider2D c)
    {
        foreach (var f in c._fixtures)
        {
            f.Body.Remove(f);
        }
        c._fixtures.Clear();
        if (c._ownBody is not null)
        {
            _world.Remove(c._ownBody);
            c._ownBody = null;
        }
        var rb = c._rigidbody;
        c._rigidbody = null;
        rb?.Apply();
    }

    private static void SyncBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        if (t.Version == rb._writtenVersion)
        {
            return;
        }
        var pose = Pose2D.Of(t);
        rb._body!.SetTransform(pose.position, pose.angle);
        rb._body.Awake = true;
        rb._writtenVersion = t.Version;
        rb._writtenAngle = pose.angle;
    }

    private void SyncCollider(Collider2D c)
    {
        var t = c.Transform;
        if (t.Version == c._seenVersion && !c._shapeDirty)
        {
            return;
        }
        c._seenVersion = t.Version;
        var pose = Pose2D.Of(t);
        c._depth = pose.depth;
        c._ownBody?.SetTransform(pose.position, pose.angle);
        if (c._shapeDirty || pose.scale != c._builtScale)
        {
            Rebuild(c, pose.scale);
        }
    }

    private void Rebuild(Collider2D c, Vector2 scale)
    {
        foreach (var f in c._fixtures)
        {
            f.Body.Remove(f);
        }
        c._fixtures.Clear();
        var body = c._rigidbody?._body ?? c._ownBody!;
        _shapeScratch.Clear();
        c.BuildShapes(_shapeScratch, scale);
        foreach (var shape in _shapeScratch)
        {
            var fixture = body.CreateFixture(shape);
            fixture.IsSensor = c.isTrigger;
            fixture.Tag = c;
            c._fixtures.Add(fixture);
        }
        c._builtScale = scale;
        c._shapeDirty = false;
        c._rigidbody?.Apply();
    }

    // ---- the physics step ----

    protected internal override void OnPhysicsStep(float step)
    {
        SyncTransforms();
        MakeJoints();
        var g = _world.Gravity;
        foreach (var rb in _bodies)
        {
            var body = rb._body!;
            rb._stepStartVelocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
            if (body.BodyType == BodyType.Dynamic && rb.gravityScale != 1f)
            {
                body.ApplyForce(g * (rb.gravityScale * body.Mass));
            }
        }
        _world.Step(step);
        WriteBack();
        SyncTransforms();
        DeliverBrokenJoints(step);
        (_contacts ??= new ContactTracker2D(Engine)).Update(_world, _colliders);
    }

    private void MakeJoints()
    {
        foreach (var j in _joints)
        {
            if (j._joint is not null || j.isBroken || j.attachedRigidbody?._body is not { } a)
            {
                continue;
            }
            var connected = j.connectedBody;
            if (connected is not null && connected._body is null)
            {
                continue;
            }
            var joint = j.Create(a, connected?._body ?? _anchor, connected is null);
            joint.CollideConnected = j.enableCollision;
            joint.Breakpoint = j.BreakPoint;
            joint.Tag = j;
            joint.Broke += OnJointBroke;
            _world.Add(joint);
            j._joint = joint;
        }
    }

    // Raised inside the simulation step, while the world is locked: only note it.
    private void OnJointBroke(Joint joint, float force)
    {
        if (joint.Tag is Joint2D j)
        {
            _broken.Add(j);
        }
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var body = rb._body!;
            if (body.BodyType == BodyType.Static)
            {
                continue;
            }
            var t = rb.Transform;
            var p = t.position;
            if (MathF.Abs(body.Position.X - p.x) > 1e-6f || MathF.Abs(body.Position.Y - p.y) > 1e-6f)
            {
                t.position = new Vector3(body.Position.X, body.Position.Y, p.z);
            }
            var turn = body.Rotation - rb._writtenAngle;
            if (MathF.Abs(turn) > 1e-6f)
            {
                t.rotation = Quaternion.AngleAxis(turn * (180f / MathF.PI), Vector3.forward) * t.rotation;
            }
            rb._writtenAngle = body.Rotation;
            rb._writtenVersion = t.Version;
        }
    }

    private void DeliverBrokenJoints(float step)
    {
        if (_broken.Count == 0)
        {
            return;
        }
        var broken = _broken.ToArray();
        _broken.Clear();
        foreach (var j in broken)
        {
            if (j._joint is not null)
            {
                var reaction = j._joint.GetReactionForce(1f / step);
                j.reactionForce = new Vector2(reaction.X, reaction.Y);
                _world.Remove(j._joint);
                j._joint = null;
            }
            j.isBroken = true;
            if (j.IsDestroyed)
            {
                continue;
            }
            var obj = j.SceneObject;
            PhysicsEvents.Send<IJointBreakHandler2D>(Engine, obj, h => h.OnJointBreak2D(j));
            SceneObject.Destroy(j);
        }
    }

    public override void Dispose()
    {
        _world.Clear();
        base.Dispose();
    }
}
