/*
 * Checks ray casts against mesh, box and sphere colliders, the trigger and collision messages
 * between bodies, and the 3D outlines. The ray tests query straight after building a scene, and
 * TexturedQuad gives some of them a posed mesh whose targets are computed through its own
 * transform. The message tests must step Host before they look: Mover carries a body along in
 * physics steps, Recorder notes what each side is told, and the assertions read that log
 * afterwards.
 */
using Corvane.Engine.Physics;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Physics;

using Physics = Corvane.Engine.Physics.Physics;

public sealed class Physics3DTests : HostedTest
{
    /// <summary>
    /// Frame length in seconds. Mover goes 0.1 per physics step, so the speed of 5 expected below
    /// is 0.1 / 0.02.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A unit quad in the local x/y plane with the usual corner texture coordinates, turned and stretched in the world.</summary>
    private static MeshCollider TexturedQuad()
    {
        var obj = new SceneObject("quad");
        obj.Transform.position = new Vector3(10f, -2f, 5f);
        obj.Transform.eulerAngles = new Vector3(20f, 30f, 10f);
        obj.Transform.localScale = new Vector3(4f, 2f, 1f);
        var mesh = obj.AddComponent<MeshCollider>();
        // The corners are matched so that u = x + 0.5 and v = y + 0.5 all over the quad. Both
        // triangles share the diagonal from corner 0 to corner 2, and give the same coordinate
        // along it.
        mesh.SetMesh(
            [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            [0, 1, 2, 0, 2, 3],
            [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
        return mesh;
    }

    /// <summary>
    /// Includes points on the rim: the four corners must count as hits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(-0.5f, -0.5f, 0f, 0f)]
    [InlineData(0.5f, -0.5f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 1f)]
    [InlineData(-0.5f, 0.5f, 0f, 1f)]
    [InlineData(0.25f, -0.25f, 0.75f, 0.25f)]
    [InlineData(-0.3f, 0.1f, 0.2f, 0.6f)]
    public void Ray_cast_on_a_textured_quad_gives_the_texture_coordinate_of_the_hit(float x, float y, float u, float v)
    {
        var quad = TexturedQuad();
        var target = quad.Transform.TransformPoint(new Vector3(x, y, 0f));
        var along = quad.Transform.forward;

        // The quad lies in its local x/y plane, so forward is at right angles to it. Casting from
        // both sides shows that the mesh is hit from behind too, and that the normal turns to face
        // the ray, giving a dot product of -1 both times.
        foreach (var direction in new[] { along, -along })
        {
            var ray = new Ray(target - direction * 7f, direction);
            Assert.True(Physics.Raycast(ray, out var hit), $"the ray along {direction} hits");
            Assert.Equal(quad, hit.collider);
            Assert.Equal(u, hit.textureCoord.x, 3);
            Assert.Equal(v, hit.textureCoord.y, 3);
            Assert.Equal(7f, hit.distance, 3);
            Assert.True((hit.point - target).magnitude < 1e-3f);
            Assert.Equal(-1f, Vector3.Dot(hit.normal, direction), 3);
        }
    }

    [Fact]
    public void Ray_cast_on_a_fine_grid_mesh_finds_the_texture_coordinate_under_every_probe()
    {
        const int cells = 24;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var y = 0; y <= cells; y++)
        {
            for (var x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3((float)x / cells - 0.5f, (float)y / cells - 0.5f, 0f));
                uv.Add(new Vector2((float)x / cells, (float)y / cells));
            }
        }
        var triangles = new List<int>();
        for (var y = 0; y < cells; y++)
        {
            for (var x = 0; x < cells; x++)
            {
                // A row holds cells + 1 = 25 vertices, so i + 25 is the vertex above i and i + 26
                // the one above to the right. The first cell gives 0, 1, 26 and 0, 26, 25.
                var i = y * (cells + 1) + x;
                triangles.AddRange([i, i + 1, i + cells + 2, i, i + cells + 2, i + cells + 1]);
            }
        }
        var obj = new SceneObject("grid");
        obj.Transform.eulerAngles = new Vector3(-15f, 40f, 5f);
        obj.Transform.localScale = new Vector3(3f, 5f, 1f);
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.SetMesh([.. vertices], [.. triangles], [.. uv]);
        var random = new Random(11);
        var camera = new Vector3(1f, 2f, -12f);

        for (var probe = 0; probe < 200; probe++)
        {
            var local = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var target = obj.Transform.TransformPoint(new Vector3(local.x, local.y, 0f));
            // The direction is not of unit length, yet the distance below must equal the full
            // length in world units. A gap between neighbouring triangles would show up here as a
            // miss.
            Assert.True(Physics.Raycast(new Ray(camera, target - camera), out var hit), $"probe {local}");
            Assert.Equal(local.x + 0.5f, hit.textureCoord.x, 3);
            Assert.Equal(local.y + 0.5f, hit.textureCoord.y, 3);
            Assert.Equal((target - camera).magnitude, hit.distance, 3);
        }
    }

    [Fact]
    public void Mesh_data_with_bad_indices_or_coordinates_is_refused()
    {
        var mesh = new SceneObject("m").AddComponent<MeshCollider>();
        Vector3[] three = [Vector3.zero, Vector3.right, Vector3.up];

        // Each call breaks one rule: indices come in threes, each is below the vertex count, and
        // texture coordinates, when given, match the vertices in number.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(three, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(three, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(three, [0, 1, 2], [Vector2.zero]));
        // This ray would strike the triangle formed by the three points, so the miss shows that no
        // refused call left its data behind.
        Assert.False(mesh.Raycast(new Ray(new Vector3(0.2f, 0.2f, -1f), Vector3.forward), out _));
    }

    [Fact]
    public void Ray_cast_past_the_quad_or_short_of_it_misses()
    {
        var quad = TexturedQuad();
        var outside = quad.Transform.TransformPoint(new Vector3(0.6f, 0f, 0f));
        var along = quad.Transform.forward;

        Assert.False(Physics.Raycast(new Ray(outside - along * 7f, along), out _));
        // The quad is 7 away, so a limit of 6.9 ends short of it. The ray after this one starts at
        // the same place but points away.
        Assert.False(Physics.Raycast(new Ray(quad.Transform.position - along * 7f, along), out _, maxDistance: 6.9f));
        Assert.False(Physics.Raycast(new Ray(quad.Transform.position - along * 7f, -along), out _));
    }

    [Fact]
    public void Ray_cast_takes_the_nearest_collider_on_the_mask()
    {
        var box = new SceneObject("box") { Layer = 3 };
        box.Transform.position = new Vector3(0f, 0f, 5f);
        box.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        var sphere = new SceneObject("sphere") { Layer = 4 };
        sphere.Transform.position = new Vector3(0f, 0f, 10f);
        sphere.AddComponent<SphereCollider>().radius = 1f;
        var ray = new Ray(Vector3.zero, Vector3.forward);

        // The front faces are at 5 - 1 = 4 and 10 - 1 = 9.
        Assert.Equal("box,sphere", string.Join(",", Physics.RaycastAll(ray).Select(h => h.collider!.Name)));
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(("box", 4f), (hit.collider!.Name, hit.distance));
        Assert.Equal(Vector3.back, hit.normal);
        Assert.True(Physics.Raycast(ray, out hit, layerMask: 1 << 4));
        Assert.Equal(("sphere", 9f), (hit.collider!.Name, hit.distance));
        Assert.Equal(new Vector3(0f, 0f, 9f), hit.point);
        Assert.False(Physics.Raycast(ray, out _, layerMask: 1 << 5));
        // From inside the box the box is not hit; the sphere behind it is.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.forward), out hit));
        Assert.Equal("sphere", hit.collider!.Name);
    }

    /// <summary>
    /// Logs what one object is told. Trigger messages carry no Collision, so they go to Events
    /// alone and Collisions stays empty in a trigger run.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler3D, ICollisionHandler3D
    {
        public readonly List<string> Events = [];
        public readonly List<Collision> Collisions = [];

        public void OnTriggerBegin(Collider other) => Events.Add("trigger begin " + other.Name);
        public void OnTriggerStay(Collider other) => Events.Add("trigger stay " + other.Name);
        public void OnTriggerEnd(Collider other) => Events.Add("trigger end " + other.Name);

        public void OnCollisionBegin(Collision collision) => Record("collision begin", collision);
        public void OnCollisionStay(Collision collision) => Record("collision stay", collision);
        public void OnCollisionEnd(Collision collision) => Record("collision end", collision);

        private void Record(string what, Collision collision)
        {
            Events.Add(what + " " + collision.collider.Name);
            Collisions.Add(collision);
        }

        /// <summary>
        /// Drops an entry equal to the one just before it, since the number of stay messages
        /// depends on how many steps the overlap lasts: begin, stay, stay, end becomes begin | stay
        /// | end.
        /// </summary>
        public string Phases => string.Join(" | ", Events.Where((e, i) => i == 0 || Events[i - 1] != e));
    }

    private sealed class Mover : Component
    {
        protected internal override void OnPhysicsStep() => Transform.position += new Vector3(0.1f, 0f, 0f);
    }

    [Theory]
    [InlineData(true, "trigger")]
    [InlineData(false, "collision")]
    public void Box_moving_through_a_sphere_reports_begin_stay_end_to_both(bool isTrigger, string kind)
    {
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>().isTrigger = isTrigger;
        var ballLog = ball.AddComponent<Recorder>();
        var crate = new SceneObject("crate");
        // At one physics step per frame, 60 steps of 0.1 carry the crate from x -3 to 3, right
        // through the ball, so the end message is seen too.
        crate.Transform.position = new Vector3(-3f, 0.2f, 0f);
        crate.Transform.eulerAngles = new Vector3(0f, 45f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Mover>();
        var crateLog = crate.AddComponent<Recorder>();

        Host.StepFrames(60, Step);

        Assert.Equal($"{kind} begin crate | {kind} stay crate | {kind} end crate", ballLog.Phases);
        Assert.Equal($"{kind} begin ball | {kind} stay ball | {kind} end ball", crateLog.Phases);
        if (!isTrigger)
        {
            var begin = crateLog.Collisions[0];
            // Relative velocity is the other body's minus the receiver's own: 0 - 5 for the crate,
            // 5 - 0 for the ball.
            Assert.True((begin.relativeVelocity - new Vector3(-5f, 0f, 0f)).magnitude < 1e-3f, $"{begin.relativeVelocity}");
            Assert.True((ballLog.Collisions[0].relativeVelocity - new Vector3(5f, 0f, 0f)).magnitude < 1e-3f);
            Assert.Equal(1, begin.contactCount);
            Assert.True(begin.contacts[0].normal.x < 0f, "the crate is pushed back, away from the ball");
            Assert.Empty(crateLog.Collisions[^1].contacts);
        }
    }

    /// <summary>
    /// Unturned, the half widths add up to 0.5 + 0.5 = 1, short of the 1.15 between the centres. At
    /// 45 degrees b reaches 0.707 towards a, and 1.207 is enough to overlap.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    public void Boxes_overlap_by_their_turned_shapes(float angle, bool overlap)
    {
        var a = new SceneObject("a");
        a.AddComponent<BoxCollider>().isTrigger = true;
        var log = a.AddComponent<Recorder>();
        var b = new SceneObject("b");
        b.Transform.position = new Vector3(1.15f, 0f, 0f);
        b.Transform.eulerAngles = new Vector3(0f, 0f, angle);
        b.AddComponent<BoxCollider>();

        Host.Step(Step);

        Assert.Equal(overlap ? "trigger begin b" : "", log.Phases);
    }

    [Fact]
    public void Outlines_cover_every_3d_collider()
    {
        new SceneObject("box").AddComponent<BoxCollider>();
        TexturedQuad();

        var lines = Physics.GetColliderOutlines();

        // The box has 12 edges. The quad gives 3 sides for each of its 2 triangles, so the shared
        // diagonal counts twice.
        Assert.Equal(12 + 6, lines.Count);
        Assert.All(lines.Take(12), l => Assert.Equal(1f, (l.end - l.start).magnitude, 4));
    }
}
