/*
 * Checks small helpers for rectangles, shuffling, transform setters and pointer-over-UI queries.
 * The maths tests call MathUtil directly, while the pointer tests build panels in a SpriteScene,
 * move scripted mouse or fingers and step a frame before asking InputUtil. InputUtil.isOnUI
 * overrides the geometric answer when it is true, and the last test shows that it does not carry
 * over to a newly created scene.
 */
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane.Shell.Tests.Sprites;

public sealed class HelperTests : IDisposable
{
    private readonly SpriteScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A negative size moves the corner by that size and becomes positive: x 10 with width -4
    /// becomes x 6 with width 4. Each axis is handled alone, so the third case changes x and leaves
    /// y at 0. The by-ref and by-value overloads must agree.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, -4f, -6f, 6f, 4f, 4f, 6f)]
    [InlineData(1f, 2f, 3f, 4f, 1f, 2f, 3f, 4f)]
    [InlineData(0f, 0f, -1f, 2f, -1f, 0f, 1f, 2f)]
    public void Flip_negative_keeps_the_area_with_a_positive_size(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var r = new Rect(x, y, w, h);
        MathUtil.FlipNegative(ref r);
        Assert.Equal(new Rect(ex, ey, ew, eh), r);
        Assert.Equal(r, MathUtil.FlipNegative(new Rect(x, y, w, h)));
    }

    /// <summary>
    /// Rectangles that share only an edge do not overlap: one starting at x 1 merely touches the
    /// unit square. Negative sizes count by the area they cover, so x 2 with width -1.5 spans 0.5
    /// to 2 and overlaps.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 1f, false)]
    [InlineData(2f, 1f, -1.5f, -0.5f, true)]
    [InlineData(0.5f, 1f, 1f, 1f, false)]
    [InlineData(0.5f, 0.99f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 3f, 3f, true)]
    [InlineData(1f, 1f, -1f, -1f, true)]
    public void Intersect_needs_overlap_not_touch(float x, float y, float w, float h, bool overlaps)
    {
        var unit = new Rect(0f, 0f, 1f, 1f);
        Assert.Equal(overlaps, MathUtil.Intersect(unit, new Rect(x, y, w, h)));
        // Swapping the arguments must not change the answer.
        Assert.Equal(overlaps, MathUtil.Intersect(new Rect(x, y, w, h), unit));
    }

    [Fact]
    public void Random_sort_returns_a_new_permutation_and_every_order_comes_up_also_in_quick_succession()
    {
        Assert.Empty(MathUtil.RandomSort(Array.Empty<string>()));
        int[] input = [1, 2, 3];
        var orders = new HashSet<string>();
        // Three items have six orders. With a fair shuffle, the chance that a given order is
        // absent after 300 draws is (5/6)^300, practically zero. The loop runs without pauses, so
        // a generator reseeded from a coarse clock would repeat itself and fail the count.
        for (var i = 0; i < 300; i++)
        {
            var sorted = MathUtil.RandomSort(input);
            Assert.NotSame(input, sorted);
            // The input is already ascending, so sorting the result must give it back if no item
            // was lost or doubled.
            Assert.Equal(input, sorted.Order());
            orders.Add(string.Join(",", sorted));
        }
        Assert.Equal([1, 2, 3], input);
        Assert.True(orders.Count == 6, string.Join(" ", orders));
    }

    [Fact]
    public void Transform_setters_change_one_component_each()
    {
        var o = new SceneObject("T");
        var parent = new SceneObject("Parent");
        // The offset parent tells world setters from local ones: world 11, 21, 31 under a parent
        // at 10, 20, 30 must read as local 1, 1, 1.
        parent.Transform.position = new Vector3(10f, 20f, 30f);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var t = o.Transform;

        t.SetPosX(11f);
        t.SetPosY(21f);
        t.SetPosZ(31f);
        Assert.Equal(new Vector3(1f, 1f, 1f), t.localPosition);
        t.SetLocalPosX(5f);
        t.SetLocalPosZ(-5f);
        t.SetLocalPosY(2f);
        Assert.Equal(new Vector3(5f, 2f, -5f), t.localPosition);
        t.SetLocalScaleX(2f);
        t.SetLocalScaleY(3f);
        t.SetLocalScaleZ(4f);
        Assert.Equal(new Vector3(2f, 3f, 4f), t.localScale);

        var r = new SceneObject("R").AddComponent<UIRectangle>();
        r.anchoredPosition = new Vector2(1f, 2f);
        r.sizeDelta = new Vector2(3f, 4f);
        r.SetAnchoredPosX(7f);
        r.SetAnchoredPosY(8f);
        r.SetWidth(9f);
        r.SetHeight(10f);
        Assert.Equal(new Vector2(7f, 8f), r.anchoredPosition);
        Assert.Equal(new Vector2(9f, 10f), r.sizeDelta);
    }

    [Fact]
    public void Pointer_over_a_canvas_asks_its_own_ray_caster()
    {
        var withCaster = SpriteScene.Panel("Front", withRaycaster: true);
        var without = SpriteScene.Panel("Plain", withRaycaster: false);
        var inside = new Vector2(100f, 100f);
        var outside = new Vector2(900f, 900f);

        // Without an event system the answer is false even for a point inside the panel.
        Assert.False(InputUtil.IsPointerOverVexaObject(withCaster, inside));
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        _s.Step();

        Assert.True(InputUtil.IsPointerOverVexaObject(withCaster, inside));
        Assert.False(InputUtil.IsPointerOverVexaObject(withCaster, outside));
        Assert.False(InputUtil.IsPointerOverVexaObject(without, inside));
        Assert.False(InputUtil.IsPointerOverVexaObject(null, inside));
        // With the flag set, the answer is true even for a canvas without a raycaster and a point
        // outside it.
        InputUtil.isOnUI = true;
        Assert.True(InputUtil.IsPointerOverVexaObject(without, outside));
    }

    [Fact]
    public void The_pointer_test_asks_the_mouse_or_every_finger()
    {
        SpriteScene.Panel("Panel", withRaycaster: true);
        Assert.False(InputUtil.CheckMouseOnUI());
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();

        _s.Pointer.MoveMouse(new Vector2(100f, 100f));
        _s.Step();
        Assert.True(InputUtil.CheckMouseOnUI());
        _s.Pointer.MoveMouse(new Vector2(600f, 600f));
        _s.Step();
        Assert.False(InputUtil.CheckMouseOnUI());

        // One finger over the panel is enough, although finger 1 and the mouse are both off it.
        // Once finger 2 has lifted and two frames have passed, finger 1 alone gives false.
        _s.Pointer.Press(1, new Vector2(600f, 600f));
        _s.Pointer.Press(2, new Vector2(100f, 100f));
        _s.Step();
        Assert.True(InputUtil.CheckMouseOnUI());
        _s.Pointer.Release(2);
        _s.Step();
        _s.Step();
        Assert.False(InputUtil.CheckMouseOnUI());
    }

    [Fact]
    public void The_shared_flag_belongs_to_the_engine()
    {
        InputUtil.isOnUI = true;
        Assert.True(InputUtil.CheckMouseOnUI());

        // A second scene is created while the first still exists with its flag set; the flag must
        // read false there.
        using var other = new SpriteScene();
        other.Step();
        Assert.False(InputUtil.isOnUI);
    }
}
