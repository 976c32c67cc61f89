/*
 * Turns the state of the physics world after a step into begin, stay and end calls on the objects
 * involved. Update gathers colliding pairs from the world's contact list and trigger pairs from
 * its own overlap queries, then compares both sets with those kept from the step before. A pair is
 * identified by a key made from the two sequence numbers, so it is recognised from one step to the
 * next whichever collider is met first. Update must run once per step, after the simulation,
 * because the stored sets are its only memory.
 */
using nkast.Aether.Physics2D.Dynamics;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Corvane.Engine.Physics;

/// <summary>
/// Which 2D colliders touch or overlap after a simulation step, compared with the step before, and the
/// begin, stay and end calls that follow from it (see <see cref="PhysicsWorld2D"/> for their order).
/// </summary>
internal sealed class ContactTracker2D
{
    private readonly Engine _engine;
    private Dictionary<long, ContactPair2D> _collisions = [];
    private Dictionary<long, ContactPair2D> _triggers = [];
    /// <summary>
    /// Filled during Update and empty between calls; they trade places with the two sets above, so
    /// the dictionaries are reused rather than allocated each step.
    /// </summary>
    private Dictionary<long, ContactPair2D> _nextCollisions = [];
    private Dictionary<long, ContactPair2D> _nextTriggers = [];

    public ContactTracker2D(Engine engine) => _engine = engine;

    /// <summary>Finds this step's pairs and reports them: collisions first, then trigger overlaps.</summary>
    public void Update(World world, List<Collider2D> colliders)
    {
        // Both searches finish before the first handler runs, so nothing a handler changes can
        // alter which pairs this step reports.
        FindCollisions(world);
        FindTriggers(world, colliders);
        Deliver(_collisions, _nextCollisions, isTrigger: false);
        Deliver(_triggers, _nextTriggers, isTrigger: true);
        (_collisions, _nextCollisions) = (_nextCollisions, _collisions);
        (_triggers, _nextTriggers) = (_nextTriggers, _triggers);
        // After the swap these hold the older step's pairs, which must go or they would count as
        // touching next time.
        _nextCollisions.Clear();
        _nextTriggers.Clear();
    }

    /// <summary>
    /// The smaller sequence goes in the high 32 bits, so the argument order does not matter: 2 and
    /// 5 give 2 * 2^32 + 5 either way. The uint cast stops sign extension from spilling into the
    /// high half. Sorting by key therefore orders pairs by first collider, then by second.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b) =>
        a._sequence < b._sequence ? ((long)a._sequence << 32) | (uint)b._sequence : ((long)b._sequence << 32) | (uint)a._sequence;

    private void FindCollisions(World world)
    {
        foreach (var contact in world.ContactList)
        {
            // Sensor fixtures are left to FindTriggers, so a pair is not reported as a collision
            // through a trigger.
            if (!contact.IsTouching || !contact.Enabled || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
            {
                continue;
            }
            if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b)
            {
                continue;
            }
            var key = Key(a, b);
            // Colliders with several fixtures can have several contacts; these share one pair and
            // add their points to it, giving one event per pair.
            if (!_nextCollisions.TryGetValue(key, out var pair))
            {
                pair = a._sequence < b._sequence ? new ContactPair2D(a, b) : new ContactPair2D(b, a);
                _nextCollisions[key] = pair;
            }
            contact.GetWorldManifold(out var normal, out var points);
            // The manifold's normal points from fixture A to fixture B; the pair keeps it from its first to its second.
            var sign = pair.First == a ? 1f : -1f;
            for (var i = 0; i < contact.Manifold.PointCount; i++)
            {
                pair.Points.Add(new Vector2(points[i].X, points[i].Y));
                pair.Normals.Add(new Vector2(normal.X * sign, normal.Y * sign));
            }
        }
    }

    private void FindTriggers(World world, List<Collider2D> colliders)
    {
        foreach (var c in colliders)
        {
            // A collider without a rigid body starts no search but can still be found by one that
            // has it, so two static colliders never produce a trigger event.
            if (c._rigidbody is null)
            {
                continue;
            }
            foreach (var f in c._fixtures)
            {
                f.Body.GetTransform(out var xf);
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                // The query only compares bounding boxes, so the exact shape test below decides.
                // Each path in the callback returns true, which keeps the query going to the next
                // fixture.
                world.QueryAABB(other =>
                {
                    // Skips the collider itself, colliders moved by the same rigid body, and pairs
                    // in which neither side is a trigger.
                    if (other.Tag is not Collider2D o || o == c || (o._rigidbody == c._rigidbody && o._rigidbody is not null) || (!c.isTrigger && !o.isTrigger))
                    {
                        return true;
                    }
                    var key = Key(c, o);
                    // Two colliders with rigid bodies find each other from both sides, and several
                    // fixtures can repeat a pair; the first overlap found settles it.
                    if (_nextTriggers.ContainsKey(key))
                    {
                        return true;
                    }
                    other.Body.GetTransform(out var otherXf);
                    if (AetherCollision.TestOverlap(f.Shape, 0, other.Shape, 0, ref xf, ref otherXf))
                    {
                        _nextTriggers[key] = c._sequence < o._sequence ? new ContactPair2D(c, o) : new ContactPair2D(o, c);
                    }
                    return true;
                }, ref box);
            }
        }
    }

    private void Deliver(Dictionary<long, ContactPair2D> previous, Dictionary<long, ContactPair2D> current, bool isTrigger)
    {
        if (previous.Count == 0 && current.Count == 0)
        {
            return;
        }
        // Ended pairs come from the previous set, as the current one no longer holds them.
        var (begins, stays, ends) = ContactPhases.Split(previous, current);
        if (isTrigger)
        {
            foreach (var (_, p) in begins)
            {
                SendBoth<ITriggerHandler2D>(p, static (h, other, _) => h.OnTriggerBegin2D(other));
            }
            foreach (var (_, p) in stays)
            {
                SendBoth<ITriggerHandler2D>(p, static (h, other, _) => h.OnTriggerStay2D(other));
            }
            foreach (var (_, p) in ends)
            {
                SendBoth<ITriggerHandler2D>(p, static (h, other, _) => h.OnTriggerEnd2D(other));
            }
        }
        else
        {
            foreach (var (_, p) in begins)
            {
                SendCollision(p, static (h, c) => h.OnCollisionBegin2D(c), withContacts: true, impact: true);
            }
            foreach (var (_, p) in stays)
            {
                SendCollision(p, static (h, c) => h.OnCollisionStay2D(c), withContacts: true, impact: false);
            }
            foreach (var (_, p) in ends)
            {
                SendCollision(p, static (h, c) => h.OnCollisionEnd2D(c), withContacts: false, impact: false);
            }
        }
    }

    private void SendBoth<T>(ContactPair2D p, Action<T, Collider2D, Collider2D> call) where T : class
    {
        if (!p.First.IsDestroyed)
        {
            PhysicsEvents.Send<T>(_engine, p.First.SceneObject, h => call(h, p.Second, p.First));
        }
        // Checked separately from the first collider, just before its own send, since the first
        // object's handlers have already run by now.
        if (!p.Second.IsDestroyed)
        {
            PhysicsEvents.Send<T>(_engine, p.Second.SceneObject, h => call(h, p.First, p.Second));
        }
    }

    /// <summary>
    /// Reports a collision to both objects. A beginning collision carries the velocities from before the
    /// step, when the bodies were still approaching; the solver has already stopped them by the end of it.
    /// </summary>
    private void SendCollision(ContactPair2D p, Action<ICollisionHandler2D, Collision2D> call, bool withContacts, bool impact)
    {
        // Both velocities are read before either object is told, so a handler that changes a
        // velocity does not affect the other object's record.
        var vFirst = Velocity(p.First, impact);
        var vSecond = Velocity(p.Second, impact);
        // End events get empty arrays, although the pair still holds the points of its last
        // touching step.
        var forFirst = new ContactPoint2D[withContacts ? p.Points.Count : 0];
        var forSecond = new ContactPoint2D[forFirst.Length];
        for (var i = 0; i < forFirst.Length; i++)
        {
            // Each receiver's normal points from the other collider towards its own.
            forFirst[i] = new ContactPoint2D(p.Points[i], -p.Normals[i]);
            forSecond[i] = new ContactPoint2D(p.Points[i], p.Normals[i]);
        }
        if (!p.First.IsDestroyed)
        {
            // Relative velocity is the other's minus the receiver's: with the first at (3, 0) and
            // the second static, the first is told (-3, 0) and the second (3, 0).
            var record = new Collision2D(p.Second, p.First, forFirst, vSecond - vFirst);
            PhysicsEvents.Send<ICollisionHandler2D>(_engine, p.First.SceneObject, h => call(h, record));
        }
        if (!p.Second.IsDestroyed)
        {
            var record = new Collision2D(p.First, p.Second, forSecond, vFirst - vSecond);
            PhysicsEvents.Send<ICollisionHandler2D>(_engine, p.Second.SceneObject, h => call(h, record));
        }
    }

    /// <summary>
    /// A collider with no rigid body, or whose rigid body has no simulated body at the moment,
    /// counts as standing still.
    /// </summary>
    private static Vector2 Velocity(Collider2D c, bool beforeStep) => c._rigidbody is not { _body: { } b } rb
        ? Vector2.zero
        : beforeStep ? rb._stepStartVelocity : new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
}
