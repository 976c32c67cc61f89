/*
 * Checks 2D physics through the events it sends and the transforms it moves: trigger and collision
 * phases, joint breaks, changes made inside handlers, and the link between bodies and colliders.
 * Tests build objects on the host from HostedTest, then run frames of Step length, so a frame
 * count is also a count of physics steps. Recorder components write down the events their object
 * receives, and Phases reduces them to the order of phases. Each Recorder is added before the
 * stepping starts, so it sees an overlap from its beginning.
 */
using Corvane.Engine.Physics;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Physics;

public sealed class Physics2DEventTests : HostedTest
{
    // One frame of this length is exactly one physics step.
    private const float Step = 0.02f;

    private sealed class Recorder : Component, ITriggerHandler2D, ICollisionHandler2D, IJointBreakHandler2D
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// Filled along with the collision entries of Events, for tests that look at contacts and
        /// velocities.
        /// </summary>
        public readonly List<Collision2D> Collisions = [];

        public void OnTriggerBegin2D(Collider2D other) => Events.Add("trigger begin " + other.Name);
        public void OnTriggerStay2D(Collider2D other) => Events.Add("trigger stay " + other.Name);
        public void OnTriggerEnd2D(Collider2D other) => Events.Add("trigger end " + other.Name);

        public void OnCollisionBegin2D(Collision2D collision) => Record("collision begin", collision);
        public void OnCollisionStay2D(Collision2D collision) => Record("collision stay", collision);
        public void OnCollisionEnd2D(Collision2D collision) => Record("collision end", collision);

        public void OnJointBreak2D(Joint2D joint) => Events.Add("joint break " + joint.GetType().Name);

        /// <summary>
        /// Names the collider in the record, which is the other object's, so the text reads from
        /// the receiver's side.
        /// </summary>
        private void Record(string what, Collision2D collision)
        {
            Events.Add(what + " " + collision.collider.Name);
            Collisions.Add(collision);
        }

        /// <summary>The events with runs of the same one collapsed: "a, b, b, b, c" becomes "a, b, c".</summary>
        public string Phases => string.Join(" | ", Events.Where((e, i) => i == 0 || Events[i - 1] != e));
    }

    /// <summary>Moves its object along x by a fixed amount in every physics step.</summary>
    private sealed class Mover : Component
    {
        public float PerStep;

        /// <summary>
        /// Writes the transform directly, so the collider has to follow a move that no velocity
        /// explains.
        /// </summary>
        protected internal override void OnPhysicsStep() => Transform.position += new Vector3(PerStep, 0f, 0f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, true, false)]
    [InlineData(RigidbodyType2D.Kinematic, false, true)]
    [InlineData(RigidbodyType2D.Dynamic, true, true)]
    public void Trigger_begin_stay_end_arrive_in_order_as_a_collider_moves_through_another(RigidbodyType2D bodyType, bool zoneIsTrigger, bool moverIsTrigger)
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = zoneIsTrigger;
        var zoneLog = zone.AddComponent<Recorder>();
        var mover = new SceneObject("mover");
        // Sixty steps of 0.1 carry it from x = -3 to 3, so it starts and ends clear of the zone.
        mover.Transform.position = new Vector3(-3f, 0f, 0f);
        mover.AddComponent<Rigidbody2D>().bodyType = bodyType;
        // Without this the dynamic row would fall away from the zone while moving along x.
        mover.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        mover.AddComponent<CircleCollider2D>().isTrigger = moverIsTrigger;
        mover.AddComponent<Mover>().PerStep = 0.1f;
        var moverLog = mover.AddComponent<Recorder>();

        Host.StepFrames(60, Step);

        // Both objects get all three phases, whichever of the two colliders is the trigger.
        Assert.Equal("trigger begin mover | trigger stay mover | trigger end mover", zoneLog.Phases);
        Assert.Equal("trigger begin zone | trigger stay zone | trigger end zone", moverLog.Phases);
        // The unit box and the 0.5 disc overlap while the centres are less than 1 apart: about 20 steps of 0.1.
        Assert.InRange(zoneLog.Events.Count(e => e.StartsWith("trigger stay", StringComparison.Ordinal)), 17, 21);
    }

    [Fact]
    public void Two_static_colliders_overlapping_report_no_trigger()
    {
        // Neither object gets a Rigidbody2D, so both colliders are static, and such a pair reports
        // nothing even with a trigger in it.
        new SceneObject("zone").AddComponent<BoxCollider2D>().isTrigger = true;
        var other = new SceneObject("other");
        other.AddComponent<BoxCollider2D>();
        var log = other.AddComponent<Recorder>();

        Host.StepFrames(5, Step);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_trigger_overlap()
    {
        var zone = new SceneObject("zone");
        var zoneCollider = zone.AddComponent<BoxCollider2D>();
        zoneCollider.isTrigger = true;
        var mover = new SceneObject("mover");
        mover.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        mover.AddComponent<BoxCollider2D>();
        var log = mover.AddComponent<Recorder>();
        // Enough steps for the begin and at least one stay, so the disabling below ends a running
        // overlap.
        Host.StepFrames(3, Step);

        zoneCollider.Enabled = false;
        Host.StepFrames(3, Step);

        Assert.Equal("trigger begin zone | trigger stay zone | trigger end zone", log.Phases);
    }

    [Fact]
    public void A_falling_body_lands_with_a_collision_record_on_both_objects()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(10f, 1f);
        var groundLog = ground.AddComponent<Recorder>();
        var crate = new SceneObject("crate");
        crate.Transform.position = new Vector3(0f, 2f, 3f);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        var crateLog = crate.AddComponent<Recorder>();

        Host.StepFrames(100, Step);

        // No end appears, and no second begin: the crate lands once and stays in contact.
        Assert.Equal("collision begin ground | collision stay ground", crateLog.Phases);
        Assert.Equal("collision begin crate | collision stay crate", groundLog.Phases);
        // The crate came to rest on the ground's top (y 0.5) and kept its depth.
        Assert.Equal(1f, crate.Transform.position.y, 1);
        Assert.Equal(3f, crate.Transform.position.z);
        var landing = crateLog.Collisions[0];
        // In a record, otherCollider belongs to the receiver and collider to the object it met.
        Assert.Equal(crate.GetComponent<BoxCollider2D>(), landing.otherCollider);
        // The ground has no Rigidbody2D, so there is none to report.
        Assert.Null(landing.rigidbody);
        Assert.NotEmpty(landing.contacts);
        Assert.All(landing.contacts, c => Assert.Equal(0.5f, c.point.y, 1));
        // Normals point towards the receiver: up for the crate here, down for the ground below.
        Assert.All(landing.contacts, c => Assert.Equal(new Vector2(0f, 1f), c.normal));
        // The crate fell for about 0.5 s: the ground, seen from the crate, came up at about 5 units/s.
        Assert.InRange(landing.relativeVelocity.y, 3f, 7f);
        Assert.All(groundLog.Collisions[0].contacts, c => Assert.Equal(new Vector2(0f, -1f), c.normal));
        // The same impact seen from the other side, so the sign turns round.
        Assert.Equal(-landing.relativeVelocity.y, groundLog.Collisions[0].relativeVelocity.y, 3);

        // Removes the contact without moving either object.
        ground.GetComponent<BoxCollider2D>()!.Enabled = false;
        Host.Step(Step);
        Assert.EndsWith("collision end ground", crateLog.Phases, StringComparison.Ordinal);
        // By the time of the end event nothing touches any more, so the record comes without
        // contacts.
        Assert.Empty(crateLog.Collisions[^1].contacts);
    }

    [Theory]
    [InlineData(nameof(DistanceJoint2D), 1f, true)]
    [InlineData(nameof(DistanceJoint2D), float.PositiveInfinity, false)]
    [InlineData(nameof(HingeJoint2D), 1f, true)]
    [InlineData(nameof(HingeJoint2D), float.PositiveInfinity, false)]
    public void A_joint_whose_force_exceeds_its_break_force_breaks_once_and_goes_away(string kind, float breakForce, bool breaks)
    {
        // A weight of mass 1 hangs one unit below a fixed point of the world: the joint carries about 9.8.
        var weight = new SceneObject("weight");
        weight.Transform.position = new Vector3(0f, -1f, 0f);
        weight.AddComponent<Rigidbody2D>();
        weight.AddComponent<CircleCollider2D>().radius = 0.1f;
        Joint2D joint = kind == nameof(HingeJoint2D)
            ? weight.AddComponent<HingeJoint2D>()
            : weight.AddComponent<DistanceJoint2D>();
        if (joint is HingeJoint2D hinge)
        {
            // The anchor is local: (0, 1) from a weight at (0, -1) puts the hinge at the world's
            // origin, one unit above it.
            hinge.anchor = new Vector2(0f, 1f);
        }
        // Set before the first step, as the load acts from then on. Infinity means that no force
        // can break the joint.
        joint.breakForce = breakForce;
        var log = weight.AddComponent<Recorder>();

        Host.StepFrames(50, Step);

        Assert.Equal(breaks ? "joint break " + kind : "", log.Phases);
        Assert.Equal(breaks, joint.isBroken);
        // Breaking also destroys the joint component, while its fields can still be read.
        Assert.Equal(breaks, joint.IsDestroyed);
        if (breaks)
        {
            // The force that broke the joint remains readable and lies above the limit of 1.
            Assert.True(joint.reactionForce.magnitude > 1f);
            // Fifty steps are one second, in which a free fall covers nearly 5 units, so passing y
            // = -2 leaves a wide margin.
            Assert.True(weight.Transform.position.y < -2f, "the weight falls once the joint is gone");
        }
        else
        {
            Assert.Equal(-1f, weight.Transform.position.y, 1);
        }
    }

    /// <summary>On the first trigger overlap, runs an action once.</summary>
    private sealed class OnFirstTrigger : Component, ITriggerHandler2D
    {
        public Action<Collider2D>? Action;

        public void OnTriggerBegin2D(Collider2D other)
        {
            // The action is cleared after it returns, so later overlaps do nothing; one that
            // throws would stay set.
            Action?.Invoke(other);
            Action = null;
        }

        public void OnTriggerStay2D(Collider2D other) { }

        public void OnTriggerEnd2D(Collider2D other) { }
    }

    /// <summary>
    /// Both unit boxes sit at the origin, so they overlap from the first step. The kinematic body
    /// is what makes the pair report triggers at all. The caller gets the zone and adds its own
    /// handler.
    /// </summary>
    private SceneObject OverlappingPair(out Recorder moverLog)
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var mover = new SceneObject("mover");
        mover.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        mover.AddComponent<BoxCollider2D>();
        moverLog = mover.AddComponent<Recorder>();
        return zone;
    }

    [Fact]
    public void Destroying_the_other_object_from_a_trigger_handler_ends_the_overlap_for_the_survivor()
    {
        var zone = OverlappingPair(out var moverLog);
        // Destroys the zone in the middle of event delivery, while the mover's events for the same
        // overlap are still to be handled.
        zone.AddComponent<OnFirstTrigger>().Action = other => SceneObject.Destroy(zone);

        Host.StepFrames(3, Step);

        Assert.True(zone.IsDestroyed);
        // No stay comes between: the zone is gone after the first step, yet the survivor still
        // gets its end.
        Assert.Equal("trigger begin zone | trigger end zone", moverLog.Phases);
    }

    [Fact]
    public void Colliders_made_from_inside_a_physics_event_join_without_breaking_the_frame()
    {
        var logged = new List<LogEntry>();
        // Collects what the engine logs, so trouble inside the frame becomes visible to the test.
        Host.Engine.Log.MessageReceived += logged.Add;
        var zone = OverlappingPair(out _);
        SphereCollider? made = null;
        zone.AddComponent<OnFirstTrigger>().Action = _ => made = new SceneObject("late").AddComponent<SphereCollider>();

        Host.StepFrames(3, Step);

        Assert.Empty(logged);
        Assert.NotNull(made);
        // The full name is needed because plain Physics means a namespace here. The ray starts at
        // z = -5 and runs through the origin, where the new sphere sits.
        Assert.True(Corvane.Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.forward), out var hit));
        Assert.Equal(made, hit.collider);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 1f, 1f, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, 1f, 1f, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, 1f, 0f, 0f, -5f)]
    [InlineData(RigidbodyType2D.Dynamic, 2f, 0f, 0f, -10f)]
    [InlineData(RigidbodyType2D.Static, 1f, 1f, 0f, 0f)]
    public void A_body_moves_its_transform_by_its_velocity_and_scaled_gravity(RigidbodyType2D type, float gravityScale, float speed, float x, float y)
    {
        var obj = new SceneObject("body");
        obj.Transform.position = new Vector3(0f, 0f, 2f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.bodyType = type;
        body.gravityScale = gravityScale;
        body.velocity = new Vector2(speed, 0f);
        obj.AddComponent<CircleCollider2D>();

        // Fifty steps of 0.02 are one second, so a speed of 1 moves the body by 1. Static bodies
        // ignore the velocity and kinematic ones ignore gravity.
        Host.StepFrames(50, Step);

        Assert.Equal(x, obj.Transform.position.x, 1);
        // The -5 fits speed being updated before position: 9.8 × 0.02² × (1 + ... + 50) = 4.998.
        // The closed form gives 4.9, which would miss at one decimal.
        Assert.Equal(y, obj.Transform.position.y, 1);
        Assert.Equal(2f, obj.Transform.position.z);
        // Asks at the expected place, which shows that the collider went along with the transform.
        Assert.Equal(obj.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_collider_moves_with_a_rigid_body_added_later_and_stays_put_once_the_body_is_disabled()
    {
        var crate = new SceneObject("crate");
        var box = crate.AddComponent<BoxCollider2D>();
        var body = crate.AddComponent<Rigidbody2D>();
        // The collider was added first, so it has to pick up the body afterwards, before any step
        // has run.
        Assert.Equal(body, box.attachedRigidbody);

        Host.StepFrames(25, Step);
        var fallen = crate.Transform.position.y;
        Assert.True(fallen < -0.5f, "gravity pulls the dynamic body down");
        Assert.Equal(box, Physics2D.OverlapPoint(new Vector2(0f, fallen)));

        body.Enabled = false;
        Host.StepFrames(25, Step);

        Assert.Null(box.attachedRigidbody);
        // An exact comparison: a disabled body must not move its transform at all.
        Assert.Equal(fallen, crate.Transform.position.y);
        // The collider stays usable without its body and remains where the fall ended, not where
        // it was created.
        Assert.Equal(box, Physics2D.OverlapPoint(new Vector2(0f, fallen)));
    }
}
