/*
 * Checks CheckPointSet, a grid over 2D points that finds the live points strictly within a radius
 * of a centre. A plain distance scan is the reference, both for the result and for its ascending
 * index order. Points keep their index when others are removed, and a point added again goes to
 * the end.
 */
using Corvane.Engine;

namespace Corvane.Shell.Tests.Paint;

public sealed class CheckPointSetTests
{
    [Fact]
    public void A_point_exactly_at_the_radius_is_not_under_the_footprint()
    {
        // Point 0 lies exactly 0.75 away and is left out because the comparison is strict; point 2
        // has a squared distance of 0.5, under 0.5625.
        var set = new CheckPointSet([new Vector2(0.75f, 0f), new Vector2(0f, -0.7499f), new Vector2(0.5f, 0.5f)], 0.75f);
        var found = new List<int>();
        set.Query(Vector2.zero, 0.75f, found);
        Assert.Equal([1, 2], found);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.001f)]
    [InlineData(10f)]
    public void The_grid_finds_what_a_plain_scan_finds_in_the_same_order(float cellSize)
    {
        // The fixed seed repeats the same points and queries on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        var points = Enumerable.Range(0, 3000).Select(_ => new Vector2(random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f)).ToList();
        var set = new CheckPointSet(points, cellSize);
        var found = new List<int>();
        var removed = new HashSet<int>();
        for (var q = 0; q < 300; q++)
        {
            var centre = new Vector2(random.NextSingle() * 5f - 2.5f, random.NextSingle() * 5f - 2.5f);
            var radius = random.NextSingle() * 0.3f;
            set.Query(centre, radius, found);
            var expected = Enumerable.Range(0, points.Count).Where(i => (set[i] - centre).sqrMagnitude < radius * radius && !removed.Contains(i)).ToList();
            Assert.Equal(expected, found);
            if (found.Count > 0)
            {
                set.Remove(found[0]);
                removed.Add(found[0]);
            }
        }
    }

    [Fact]
    public void Points_put_back_join_the_end_and_the_list_is_written_out_in_order()
    {
        var set = new CheckPointSet([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(2f, 0f)], 0.5f);
        set.Remove(0);
        set.Add(new Vector2(0f, 0f));
        // The leftover (9, 9) shows that CopyTo replaces the list's contents.
        var list = new List<Vector2> { new(9f, 9f) };
        set.CopyTo(list);
        Assert.Equal([new Vector2(1f, 0f), new Vector2(2f, 0f), new Vector2(0f, 0f)], list);
        Assert.Equal(3, set.Count);
    }
}
