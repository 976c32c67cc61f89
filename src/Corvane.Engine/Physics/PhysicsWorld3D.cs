using SN = System.Numerics;

namespace Corvane.Engine.Physics;

/// <summary>
/// The 3D colliders of one engine: ray casts over all of them and overlap events between box and sphere
/// colliders. Created on first use by <see cref="Of"/>.
/// <para>
/// There are no 3D dynamics: each physics step measures how every collider moved, then checks every pair
/// of enabled box and sphere colliders on different objects and reports, in this order, collisions (pairs
/// of non-triggers) and trigger overlaps (pairs with a trigger) as begin, stay and end, the pairs in the
/// order their colliders were enabled. The pair check is exhaustive, which suits the few 3D colliders
/// the content uses.
/// </para>
/// </summary>
public sealed class PhysicsWorld3D : EngineSystem
{
    /// <summary>Ray casts reach at most this far, also when asked for an infinite distance.</summary>
    public const float MaxRayLength = 100_000f;

    private readonly List<Collider> _colliders = [];
    private Dictionary<long, Pair> _pairs = [];
    private Dictionary<long, Pair> _nextPairs = [];
    private int _nextSequence;

    public static PhysicsWorld3D Of(Engine engine) => engine.GetOrAddSystem(static () => new PhysicsWorld3D());

    public int colliderCount => _colliders.Count;

    /// <summary>The nearest hit of <paramref name="ray"/> among colliders on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        var found = false;
        var limit = MathF.Min(maxDistance, MaxRayLength);
        if (ray.direction == Vector3.zero)
        {
            return false;
        }
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.SceneObject.Layer)) != 0 && c.Raycast(ray, out var h, limit) &&
                (!found || h.distance < hit.distance || (h.distance == hit.distance && c._sequence > hit.collider!._sequence)))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray hits (the nearest hit of each), nearest first; equal distances put the collider enabled later first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var hits = new List<RaycastHit>();
        var limit = MathF.Min(maxDistance, MaxRayLength);
        if (ray.direction == Vector3.zero)
        {
            return [];
        }
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.SceneObject.Layer)) != 0 && c.Raycast(ray, out var h, limit))
            {
                hits.Add(h);
            }
        }
        hits.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : b.collider!._sequence.CompareTo(a.collider!._sequence));
        return hits.ToArray();
    }

    /// <summary>The outlines of every enabled 3D collider, in world space, for debug drawing.</summary>
    public List<LineSegment> GetOutlines()
    {
        var lines = new List<LineSegment>();
        foreach (var c in _colliders)
        {
            c.GetOutline(lines);
        }
        return lines;
    }

    internal void Add(Collider c)
    {
        if (c._world == this)
        {
            return;
        }
        c._world = this;
        c._sequence = ++_nextSequence;
        c._index = _colliders.Count;
        c._tracked = false;
        c._velocity = Vector3.zero;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c._world != this)
        {
            return;
        }
        var last = _colliders.Count - 1;
        if (c._index != last)
        {
            _colliders[c._index] = _colliders[last];
            _colliders[c._index]._index = c._index;
        }
        _colliders.RemoveAt(last);
        c._index = -1;
        c._world = null;
    }

    protected internal override void OnPhysicsStep(float step)
    {
        foreach (var c in _colliders)
        {
            var centre = c.WorldCentre;
            c._velocity = c._tracked && step > 0f ? (centre - c._lastCentre) / step : Vector3.zero;
            c._lastCentre = centre;
            c._tracked = true;
        }
        FindOverlaps();
        Deliver();
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _nextPairs.Clear();
    }

    private void FindOverlaps()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (a is MeshCollider)
            {
                continue;
            }
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (b is MeshCollider || a.SceneObject == b.SceneObject)
                {
                    continue;
                }
                var (first, second) = a._sequence < b._sequence ? (a, b) : (b, a);
                if (Overlap(first, second, out var point, out var normal))
                {
                    _nextPairs[((long)first._sequence << 32) | (uint)second._sequence] = new Pair(first, second, point, normal);
                }
            }
        }
    }

    /// <summary>Whether two shapes overlap; the point lies in the overlap, the normal points from <paramref name="b"/> towards <paramref name="a"/>.</summary>
    private static bool Overlap(Collider a, Collider b, out SN.Vector3 point, out SN.Vector3 normal)
    {
        switch (a, b)
        {
            case (SphereCollider sa, SphereCollider sb):
            {
                SN.Vector3 ca = sa.WorldCentre, cb = sb.WorldCentre;
                float ra = sa.WorldRadius, rb = sb.WorldRadius;
                var d = ca - cb;
                var length = d.Length();
                normal = length > 1e-6f ? d / length : SN.Vector3.UnitY;
                point = cb + normal * (rb - (ra + rb - length) * 0.5f);
                return length <= ra + rb;
            }
            case (SphereCollider s, BoxCollider box):
                return SphereBox(s, box, out point, out normal);
            case (BoxCollider box, SphereCollider s):
            {
                var hit = SphereBox(s, box, out point, out normal);
                normal = -normal;
                return hit;
            }
            case (BoxCollider ba, BoxCollider bb):
            {
                var oa = ba.WorldBox;
                var ob = bb.WorldBox;
                var hit = oa.Overlaps(ob, out normal);
                point = (oa.ClosestPoint(ob.Centre) + ob.ClosestPoint(oa.Centre)) * 0.5f;
                return hit;
            }
            default:
                point = normal = SN.Vector3.Zero;
                return false;
        }
    }

    /// <summary>Sphere against box; the normal points from the box towards the sphere.</summary>
    private static bool SphereBox(SphereCollider s, BoxCollider box, out SN.Vector3 point, out SN.Vector3 normal)
    {
        SN.Vector3 centre = s.WorldCentre;
        var r = s.WorldRadius;
        var ob = box.WorldBox;
        point = ob.ClosestPoint(centre);
        var d = centre - point;
        var length = d.Length();
        if (length > 1e-6f)
        {
            normal = d / length;
        }
        else
        {
            var fromCentre = centre - ob.Centre;
            normal = fromCentre.LengthSquared() > 1e-12f ? SN.Vector3.Normalize(fromCentre) : SN.Vector3.UnitY;
        }
        return length <= r;
    }

    private void Deliver()
    {
        if (_pairs.Count == 0 && _nextPairs.Count == 0)
        {
            return;
        }
        var begins = new List<(long key, Pair pair)>();
        var stays = new List<(long key, Pair pair)>();
        var ends = new List<(long key, Pair pair)>();
        foreach (var (key, pair) in _nextPairs)
        {
            (_pairs.ContainsKey(key) ? stays : begins).Add((key, pair));
        }
        foreach (var (key, pair) in _pairs)
        {
            if (!_nextPairs.ContainsKey(key))
            {
                ends.Add((key, pair));
            }
        }
        Comparison<(long key, Pair pair)> byKey = static (x, y) => x.key.CompareTo(y.key);
        begins.Sort(byKey);
        stays.Sort(byKey);
        ends.Sort(byKey);
        foreach (var triggers in new[] { false, true })
        {
            foreach (var (phase, list) in new[] { (0, begins), (1, stays), (2, ends) })
            {
                foreach (var (_, p) in list)
                {
                    if ((p.First.isTrigger || p.Second.isTrigger) == triggers)
                    {
                        Report(p, phase, triggers);
                    }
                }
            }
        }
    }

    private void Report(Pair p, int phase, bool trigger)
    {
        if (trigger)
        {
            Send<ITriggerHandler3D>(p.First, h => Trigger(h, phase, p.Second));
            Send<ITriggerHandler3D>(p.Second, h => Trigger(h, phase, p.First));
            return;
        }
        var contacts = phase == 2;
        var forFirst = new Collision(p.Second, p.First, contacts ? [] : [new ContactPoint(p.Point, p.Normal)], p.Second._velocity - p.First._velocity);
        var forSecond = new Collision(p.First, p.Second, contacts ? [] : [new ContactPoint(p.Point, -p.Normal)], p.First._velocity - p.Second._velocity);
        Send<ICollisionHandler3D>(p.First, h => Collide(h, phase, forFirst));
        Send<ICollisionHandler3D>(p.Second, h => Collide(h, phase, forSecond));

        static void Collide(ICollisionHandler3D h, int phase, Collision c)
        {
            switch (phase)
            {
                case 0: h.OnCollisionBegin(c); break;
                case 1: h.OnCollisionStay(c); break;
                default: h.OnCollisionEnd(c); break;
            }
        }
    }

    private static void Trigger(ITriggerHandler3D h, int phase, Collider other)
    {
        switch (phase)
        {
            case 0: h.OnTriggerBegin(other); break;
            case 1: h.OnTriggerStay(other); break;
            default: h.OnTriggerEnd(other); break;
        }
    }

    private void Send<T>(Collider receiver, Action<T> call) where T : class
    {
        if (!receiver.IsDestroyed)
        {
            PhysicsEvents.Send(Engine, receiver.SceneObject, call);
        }
    }

    private sealed record Pair(Collider First, Collider Second, Vector3 Point, Vector3 Normal);
}
