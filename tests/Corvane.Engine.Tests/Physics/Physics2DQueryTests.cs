/*
 * Checks the 2D queries (point, box, circle, ray) and the collider outlines against small scenes
 * whose answers can be worked out by hand. A test places colliders, mostly through Sprite, sets
 * their sizes or poses, then queries and compares the hits by name or by reference. No engine step
 * is needed before a query; the one test that steps the host does so after destroying an object.
 * Boxes left at their default size are 1 x 1, and some expected values rest on that.
 */
using Corvane.Testing;
using Corvane.Engine.Physics;

namespace Corvane.Engine.Tests.Physics;

public sealed class Physics2DQueryTests : HostedTest
{
    /// <summary>
    /// Returns the collider so that a caller can set its size or radius in the same expression. The
    /// z of the position does not shift the 2D shape, but it counts for hit order and depth range.
    /// </summary>
    private static T Sprite<T>(string name, Vector3 position, int layer = 0) where T : Collider2D, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.position = position;
        return obj.AddComponent<T>();
    }

    private static string Names(IEnumerable<Collider2D> hits) => string.Join(",", hits.Select(c => c.Name));

    [Theory]
    [InlineData(1 << 8 | 1 << 9 | 1 << 10, "near,newer,older")]
    [InlineData(1 << 8 | 1 << 10, "newer,older")]
    [InlineData(1 << 8, "older")]
    [InlineData(1 << 11, "")]
    [InlineData(-1, "near,newer,older")]
    public void Point_query_returns_the_overlapping_colliders_on_the_mask_nearest_then_newest_first(int mask, string expected)
    {
        Sprite<BoxCollider2D>("older", new Vector3(0f, 0f, 0f), layer: 8).size = new Vector2(2f, 2f);
        // Its z of -1 puts it first, although it is neither the oldest nor the newest. The other
        // two share z 0, so between them the later one leads.
        Sprite<CircleCollider2D>("near", new Vector3(0.5f, 0f, -1f), layer: 9).radius = 1f;
        Sprite<BoxCollider2D>("newer", new Vector3(-0.5f, 0.5f, 0f), layer: 10).size = new Vector2(2f, 2f);
        Sprite<BoxCollider2D>("elsewhere", new Vector3(5f, 5f, 0f), layer: 8);
        var point = new Vector2(0.2f, 0.1f);

        Assert.Equal(expected, Names(Physics2D.OverlapPointAll(point, mask)));
        Assert.Equal(expected.Split(',')[0], Physics2D.OverlapPoint(point, mask)?.Name ?? "");
        // A ray cast of zero length is the same point query, in the same order.
        Assert.Equal(expected, Names(Physics2D.RaycastAll(point, Vector2.zero, 0f, mask).Select(h => h.collider!)));
        Assert.Equal(expected.Split(',')[0], Physics2D.Raycast(point, Vector2.zero, 0f, mask).collider?.Name ?? "");
    }

    /// <summary>
    /// The box reaches 1 along its length and 0.2 to each side. The target's centre is 0.849 from
    /// the origin on the 45 degree diagonal, so a box turned that way covers it, and 225 is the
    /// same box after a further half turn.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    [InlineData(-45f, false)]
    [InlineData(225f, true)]
    public void Box_query_is_turned_by_its_angle(float angle, bool found)
    {
        Sprite<CircleCollider2D>("target", new Vector3(0.6f, 0.6f, 0f)).radius = 0.15f;

        var hits = Physics2D.OverlapBoxAll(Vector2.zero, new Vector2(2f, 0.4f), angle);

        Assert.Equal(found ? "target" : "", Names(hits));
    }

    [Theory]
    [InlineData(0.5f, "")]
    [InlineData(0.8f, "target")]
    public void Circle_query_finds_what_its_disc_reaches(float radius, string expected)
    {
        // The near edge is at 1 - 0.2 = 0.8, so a radius of 0.5 falls short and 0.8 just touches,
        // which counts as a hit.
        Sprite<BoxCollider2D>("target", new Vector3(1f, 0f, 0f)).size = new Vector2(0.4f, 0.4f);

        Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(Vector2.zero, radius)));
    }

    /// <summary>
    /// The lower limit is inclusive: -100 keeps the collider at z -100, and -99 drops it.
    /// </summary>
    [Theory]
    [InlineData("point", -100f, 100f, "z5,zMinus100")]
    [InlineData("point", -99f, 100f, "z5")]
    [InlineData("circle", -100f, 100f, "z5,zMinus100")]
    [InlineData("box", -99f, 100f, "z5")]
    [InlineData("ray", -100f, 100f, "z5,zMinus100")]
    [InlineData("box", 0f, 200f, "z150,z5")]
    public void Depth_range_excludes_colliders_whose_z_lies_beyond_it(string query, float minDepth, float maxDepth, string expected)
    {
        foreach (var z in new[] { -100f, 5f, 150f })
        {
            Sprite<BoxCollider2D>(z < 0 ? "zMinus100" : "z" + z, new Vector3(0f, 0f, z));
        }

        var hits = query switch
        {
            "point" => Physics2D.OverlapPointAll(Vector2.zero, -1, minDepth, maxDepth),
            "circle" => Physics2D.OverlapCircleAll(Vector2.zero, 0.1f, -1, minDepth, maxDepth),
            "box" => Physics2D.OverlapBoxAll(Vector2.zero, new Vector2(0.2f, 0.2f), 30f, -1, minDepth, maxDepth),
            _ => Physics2D.RaycastAll(new Vector2(-3f, 0f), Vector2.right, 10f, -1, minDepth, maxDepth).Select(h => h.collider!).ToArray(),
        };

        // Sorting by name leaves hit order out of this test. Ordinal order puts z150 before z5,
        // and z5 before zMinus100.
        Assert.Equal(expected, string.Join(",", hits.Select(c => c.Name).Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// At rest the box covers x 0 to 2. Moved by 3 it covers 3 to 5, a quarter turn lays it along y
    /// 0 to 2, an x scale of 2 stretches it to 4, and -1 mirrors it to -2 to 0. The misses probe
    /// where the box would be if the pose were ignored.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector2, bool> Poses => new()
    {
        // position, z angle, scale, probe, inside: the box is 2 x 0.5 at offset (1, 0) in local units.
        { new Vector3(0f, 0f, 0f), 0f, Vector3.one, new Vector2(1.9f, 0f), true },
        { new Vector3(3f, 0f, 0f), 0f, Vector3.one, new Vector2(1.9f, 0f), false },
        { new Vector3(3f, 0f, 0f), 0f, Vector3.one, new Vector2(4.9f, 0f), true },
        { Vector3.zero, 90f, Vector3.one, new Vector2(0f, 1.9f), true },
        { Vector3.zero, 90f, Vector3.one, new Vector2(1.9f, 0f), false },
        { Vector3.zero, 0f, new Vector3(2f, 1f, 1f), new Vector2(3.9f, 0f), true },
        { Vector3.zero, 0f, new Vector3(-1f, 1f, 1f), new Vector2(-1.9f, 0f), true },
        { Vector3.zero, 0f, new Vector3(-1f, 1f, 1f), new Vector2(1.9f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Collider_follows_its_transform_without_waiting_for_a_physics_step(Vector3 position, float angle, Vector3 scale, Vector2 probe, bool inside)
    {
        var box = Sprite<BoxCollider2D>("box", Vector3.zero);
        box.size = new Vector2(2f, 0.5f);
        box.offset = new Vector2(1f, 0f);
        // Querying before the pose changes matters: a world shape kept from this call would give
        // wrong answers below.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.9f, 0f)));

        box.Transform.position = position;
        box.Transform.eulerAngles = new Vector3(0f, 0f, angle);
        box.Transform.localScale = scale;

        Assert.Equal(inside, Physics2D.OverlapPoint(probe) == box);
        Assert.Equal(inside, box.OverlapPoint(probe));
    }

    [Fact]
    public void Collider_under_a_moved_parent_and_a_concave_polygon_are_hit_where_they_are()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.localPosition = new Vector3(1f, 0f, 0f);
        var polygon = child.AddComponent<PolygonCollider2D>();
        // An L shape: the notch at (0.5, 0.5) is outside.
        polygon.points = [new(0f, 0f), new(1f, 0f), new(1f, 0.4f), new(0.4f, 0.4f), new(0.4f, 1f), new(0f, 1f)];
        // The parent moves after the polygon is set, which puts the polygon's origin at (11, 0).
        // The probes are then local (0.2, 0.8) in the upright arm, (0.8, 0.2) in the lower arm,
        // and (0.7, 0.7) in the notch but within the bounding box.
        parent.Transform.position = new Vector3(10f, 0f, 0f);

        Assert.Equal(polygon, Physics2D.OverlapPoint(new Vector2(11.2f, 0.8f)));
        Assert.Equal(polygon, Physics2D.OverlapPoint(new Vector2(11.8f, 0.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11.7f, 0.7f)));
    }

    [Fact]
    public void Copies_of_a_template_carry_their_own_working_colliders()
    {
        var template = SceneObject.CreateTemplate("piece");
        template.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var mesh = template.AddComponent<MeshCollider>();
        mesh.SetMesh([new(-1f, -1f, 0f), new(1f, -1f, 0f), new(0f, 1f, 0f)], [0, 1, 2], [new(0f, 0f), new(1f, 0f), new(0.5f, 1f)]);
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));

        var left = SceneObject.Instantiate(template);
        left.Transform.position = new Vector3(-2f, 0f, 0f);
        var right = SceneObject.Instantiate(template);
        right.Transform.position = new Vector3(2f, 0f, 0f);

        Assert.Equal(left, Physics2D.OverlapPoint(new Vector2(-2.2f, 0.2f))?.SceneObject);
        Assert.Equal(right, Physics2D.OverlapPoint(new Vector2(2.2f, -0.2f))?.SceneObject);
        // This lies 0.3 from the copy's centre on both axes: outside the half size of 0.25 but
        // inside the default 0.5, so it fails if the size was not copied.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-2.3f, 0.3f)));
        // The full name is needed because plain Physics means the test namespace here. The ray
        // meets the triangle at local (0, 0), where the corners weigh 0.25, 0.25 and 0.5, so u =
        // 0.25 + 0.25 and v = 0.5.
        Assert.True(Corvane.Engine.Physics.Physics.Raycast(new Ray(new Vector3(2f, 0f, -3f), Vector3.forward), out var hit));
        Assert.Equal(right, hit.sceneObject);
        Assert.True(hit.textureCoord == new Vector2(0.5f, 0.5f), $"{hit.textureCoord}");
    }

    [Fact]
    public void Disabled_destroyed_and_inactive_colliders_are_found_by_no_query()
    {
        var disabled = Sprite<BoxCollider2D>("disabled", Vector3.zero);
        var inactive = Sprite<BoxCollider2D>("inactive", Vector3.zero);
        var destroyed = Sprite<BoxCollider2D>("destroyed", Vector3.zero);
        Assert.Equal(3, Physics2D.OverlapPointAll(Vector2.zero).Length);

        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        SceneObject.Destroy(destroyed.SceneObject);
        Host.Step();

        Assert.Empty(Physics2D.OverlapPointAll(Vector2.zero));
        inactive.SceneObject.SetActive(true);
        Assert.Equal("inactive", Names(Physics2D.OverlapPointAll(Vector2.zero)));
    }

    [Fact]
    public void Ray_cast_reports_hits_by_distance_with_point_normal_and_distance()
    {
        Sprite<BoxCollider2D>("far", new Vector3(6f, 0f, 0f));
        Sprite<BoxCollider2D>("near", new Vector3(3f, 0f, 0f));
        Sprite<BoxCollider2D>("start", new Vector3(0f, 0f, 0f));
        Sprite<BoxCollider2D>("beyond", new Vector3(20f, 0f, 0f));

        // The direction has length 2, yet distances are in world units: near begins at 3 - 0.5 =
        // 2.5, not 1.25. The length of 10 leaves out beyond, and start contains the origin, so its
        // distance is 0.
        var hits = Physics2D.RaycastAll(Vector2.zero, new Vector2(2f, 0f), 10f);

        Assert.Equal("start,near,far", Names(hits.Select(h => h.collider!)));
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal(2.5f, hits[1].distance, 3);
        Assert.Equal(new Vector2(2.5f, 0f), hits[1].point);
        Assert.Equal(new Vector2(-1f, 0f), hits[1].normal);
        Assert.Equal("near", Physics2D.Raycast(new Vector2(3f, 3f), Vector2.down).collider?.Name);
        Assert.False(Physics2D.Raycast(new Vector2(0f, 3f), Vector2.up));
    }

    [Fact]
    public void Outlines_trace_each_collider_in_world_space()
    {
        var box = Sprite<BoxCollider2D>("box", new Vector3(2f, 1f, 4f));
        box.size = new Vector2(2f, 1f);

        // The box spans x 2 ± 1 and y 1 ± 0.5. Checking the extremes leaves the order and
        // direction of the edges free.
        var lines = Physics2D.GetColliderOutlines();

        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Equal(4f, l.start.z));
        var xs = lines.SelectMany(l => new[] { l.start.x, l.end.x }).ToArray();
        var ys = lines.SelectMany(l => new[] { l.start.y, l.end.y }).ToArray();
        Assert.Equal(1f, xs.Min(), 3);
        Assert.Equal(3f, xs.Max(), 3);
        Assert.Equal(0.5f, ys.Min(), 3);
        Assert.Equal(1.5f, ys.Max(), 3);
    }
}
