/*
 * Exercises a scroll view with drags, flicks and the wheel, and a column layout group inside its
 * content. Each test gets its view and content from VerticalList, feeds the pointer through the
 * shared scene, and reads the content's anchored position after the frames have run. That position
 * is 0 at the top and grows as the content moves up, to 900 - 300 = 600 at the bottom.
 * WatchedScrollView counts layout passes and after-frame calls.
 */
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

public sealed class ScrollAndLayoutTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly Transform _root;

    public ScrollAndLayoutTests() => _root = _ui.Canvas("Canvas").Transform;

    public void Dispose() => _ui.Dispose();

    private sealed class WatchedScrollView : ScrollView
    {
        public int PostLayouts;
        public int AfterFrames;

        public override void Rebuild(LayoutStage stage)
        {
            // The base runs first and in every stage; only the post-layout stage is counted, so
            // one layout pass adds one.
            base.Rebuild(stage);
            if (stage == LayoutStage.PostLayout)
            {
                PostLayouts++;
            }
        }

        protected internal override void OnAfterFrame()
        {
            AfterFrames++;
            base.OnAfterFrame();
        }
    }

    /// <summary>A 300 × 300 vertical view at the lower-left corner over a 300 × 900 content hanging from its top.</summary>
    private (WatchedScrollView View, UIRectangle Content) VerticalList()
    {
        var viewport = UITestScene.ImageBox("View", _root, 0, 0, 300, 300);
        viewport.AddComponent<RectMask>();
        // Anchor and pivot both sit at the top-left corner, so anchored y equals the distance
        // scrolled down the list.
        var content = UITestScene.Rect("Content", viewport.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.zero, new Vector2(300, 900));
        var view = viewport.AddComponent<WatchedScrollView>();
        view.content = content;
        view.horizontal = false;
        return (view, content);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_past_the_edge_against_a_resistance_that_springs_back()
    {
        var (view, content) = VerticalList();
        _ui.Press(150, 150);
        _ui.MoveTo(150, 170);
        // The drag begins at 170, the first move past the threshold, so the content has moved 250
        // - 170 = 80 and not 100.
        _ui.MoveTo(150, 250);
        // The content follows from where the drag began, past the drag threshold.
        Assert.Equal(new Vector2(0, 80), content.anchoredPosition);
        Assert.True(view.isDragging);
        _ui.MoveTo(150, 150);
        _ui.MoveTo(150, 50);
        // Pulled 100 units down past the top edge: only part of the pull shows.
        var pulled = content.anchoredPosition.y;
        // The pointer is now 120 below where the drag began, but the elastic edge lets through
        // only 30 to 60.
        Assert.InRange(pulled, -60f, -30f);
        _ui.Release();
        _ui.Host.StepFrames(60);
        Assert.Equal(0f, content.anchoredPosition.y, 1);
        Assert.Equal(Vector2.zero, view.velocity);
        Assert.True(view.AfterFrames > 60);
    }

    [Fact]
    public void A_flick_glides_on_after_release_slowing_down_and_stays_within_an_elastic_bound()
    {
        var (view, content) = VerticalList();
        _ui.Press(150, 10);
        for (var y = 30; y <= 190; y += 40)
        {
            _ui.MoveTo(150, y);
        }
        _ui.Release();
        var atRelease = content.anchoredPosition.y;
        var speed = view.velocity.y;
        Assert.True(speed > 500f, $"speed {speed}");
        _ui.Host.StepFrames(10);
        Assert.True(content.anchoredPosition.y > atRelease + 20f);
        Assert.True(view.velocity.y < speed);
        _ui.Host.StepFrames(600);
        Assert.Equal(Vector2.zero, view.velocity);
        // The upper limit is the bottom at 600 plus half a unit for the spring. The lower one
        // shows that the content never ends up behind the release point.
        Assert.InRange(content.anchoredPosition.y, atRelease, 600.5f);
    }

    [Fact]
    public void Clamped_content_stops_at_the_edge()
    {
        var (view, content) = VerticalList();
        view.edges = ScrollEdges.Clamped;
        view.inertia = false;
        _ui.Press(150, 250);
        _ui.MoveTo(150, 200);
        _ui.MoveTo(150, 100);
        Assert.Equal(0f, content.anchoredPosition.y);
        _ui.MoveTo(150, 290);
        _ui.Release();
        // Still measured from the drag's start at 200, so 290 gives 90. Counting from the lowest
        // point, 100, would give 190.
        Assert.Equal(90f, content.anchoredPosition.y, 3);
        _ui.Host.StepFrames(5);
        Assert.Equal(90f, content.anchoredPosition.y, 3);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_its_content()
    {
        var (view, content) = VerticalList();
        view.wheelStep = 30;
        _ui.MoveTo(150, 150);
        _ui.Source.PendingScroll = new Vector2(0, -2);
        _ui.Host.Step();
        // Two notches down times a step of 30 move the content up by 60; the later frames must not
        // apply the same scroll again.
        Assert.Equal(60f, content.anchoredPosition.y, 3);
        _ui.Host.StepFrames(5);
        Assert.Equal(60f, content.anchoredPosition.y, 3);
    }

    [Fact]
    public void A_layout_group_arranges_its_children_again_when_they_change_and_leaves_them_when_disabled()
    {
        var (view, content) = VerticalList();
        var group = content.SceneObject.AddComponent<ColumnLayoutGroup>();
        group.padding = new RectPadding(5, 0, 10, 0);
        group.spacing = 4;
        var a = UITestScene.Box("A", content, 0, 0, 100, 50);
        var b = UITestScene.Box("B", content, 0, 0, 80, 30);
        _ui.Host.Step();
        var rebuilds = view.PostLayouts;

        // Children hang from the content's top-left with their pivot at the lower left: y is -(10
        // + 50) = -60 for the first and -(60 + 4 + 30) = -94 for the second.
        Assert.Equal(new Vector2(5, -60), a.anchoredPosition);
        Assert.Equal(new Vector2(5, -94), b.anchoredPosition);
        Assert.Equal(new Rect(5, 240, 100, 50), UITestScene.WorldRect(a));

        var c = UITestScene.Box("C", content, 0, 0, 20, 20);
        _ui.Host.Step();
        Assert.Equal(new Vector2(5, -118), c.anchoredPosition);
        // Adding one child causes one further layout pass in that step, not one for each changed
        // rectangle.
        Assert.Equal(rebuilds + 1, view.PostLayouts);

        group.alignment = UIAlignment.UpperCenter;
        _ui.Host.Step();
        // Centred in the width left by the padding: 5 + (300 - 5 - 100) / 2 = 102.5.
        Assert.Equal(new Vector2(102.5f, -60), a.anchoredPosition);

        group.Enabled = false;
        // With the group enabled, this reordering would move C to the top; disabled, it leaves the
        // last positions standing.
        c.SetAsFirstSibling();
        _ui.Host.Step();
        Assert.Equal(new Vector2(102.5f, -60), a.anchoredPosition);
        Assert.Equal(new Vector2(142.5f, -118), c.anchoredPosition);
    }
}
