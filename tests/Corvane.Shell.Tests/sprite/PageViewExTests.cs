/*
 * Tests paging, snapping, flicking and looping of a PageViewEx by scripted pointer and by direct
 * calls. Build assembles canvas, view, content and pages, hooks the four view events into _events
 * and steps one frame; it has to run before a test touches _view or _content. Swipe plays a timed
 * mouse drag, Settle runs enough frames for the snap to finish, and ContentX then shows where the
 * content came to rest.
 */
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.Shell.Tests.Sprites;

/// <summary>
/// A 400 × 300 paged view at the screen's lower-left corner on an overlay canvas (one unit a pixel), with
/// pages of the view's size side by side.
/// </summary>
public sealed class PageViewExTests : IDisposable
{
    private const float Width = 400f;

    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
    private readonly ScriptedPointerSource _pointer = new();
    private readonly List<string> _events = [];
    private PageViewEx _view = null!;
    private UIRectangle _content = null!;

    public PageViewExTests()
    {
        _host.Engine.AddSystem(new InputSystem(_pointer));
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
    }

    public void Dispose() => _host.Dispose();

    private void Build(int pages, bool loop = false, bool withIndicator = false)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRaycaster>();
        var viewRect = Box("View", canvas.Transform, 0f, 0f, Width, 300f, pivot: Vector2.zero, anchor: Vector2.zero);
        viewRect.SceneObject.AddComponent<Image>();
        // The view stays inactive until content, pages, loop setting and indicator are in place,
        // so activation finds a complete view.
        viewRect.SceneObject.SetActive(false);
        _content = Box("Content", viewRect, 0f, 0f, pages * Width, 300f, pivot: new Vector2(0f, 0.5f), anchor: new Vector2(0f, 0.5f));
        for (var i = 0; i < pages; i++)
        {
            Box("Page" + i, _content, i * Width, 0f, Width, 300f, pivot: new Vector2(0f, 0.5f), anchor: new Vector2(0f, 0.5f));
        }
        _view = viewRect.SceneObject.AddComponent<PageViewEx>();
        _view.content = _content;
        _view.vertical = false;
        _view.isLoop = loop;
        if (withIndicator)
        {
            var dots = Box("Dots", canvas.Transform, 500f, 50f, 200f, 40f, pivot: new Vector2(0.5f, 0.5f), anchor: Vector2.zero);
            _view.pageIndicator = dots.SceneObject.AddComponent<PageIndicator>();
        }
        viewRect.SceneObject.SetActive(true);
        // Subscribing after activation keeps anything raised by the activation itself out of
        // _events.
        _view.onScrollOver.Add(() => _events.Add("over"));
        _view.onPageChange.Add(() => _events.Add("change"));
        _view.onNextPageChange.Add(() => _events.Add("next"));
        _view.onPrevPageChange.Add(() => _events.Add("prev"));
        _host.Step();
    }

    /// <summary>
    /// Both anchors are the same point, so sizeDelta is the box's real size and (x, y) is the
    /// distance of its pivot from that point in the parent.
    /// </summary>
    private static UIRectangle Box(string name, Transform parent, float x, float y, float w, float h, Vector2 pivot, Vector2 anchor)
    {
        var r = new SceneObject(name).AddComponent<UIRectangle>();
        r.SetParent(parent, worldPositionStays: false);
        (r.anchorMin, r.anchorMax, r.pivot) = (anchor, anchor, pivot);
        (r.anchoredPosition, r.sizeDelta) = (new Vector2(x, y), new Vector2(w, h));
        return r;
    }

    /// <summary>
    /// In a view without looping, page p rests at -400 × p. A looping view may rest elsewhere,
    /// because its pages are rearranged.
    /// </summary>
    private float ContentX => _content.anchoredPosition.x;

    /// <summary>
    /// A mouse drag across the view: press; a move of 10 pixels, which begins the drag; the rest of
    /// <paramref name="dx"/> and the release, each half of <paramref name="seconds"/> later.
    /// </summary>
    private void Swipe(float dx, float seconds)
    {
        _pointer.MoveMouse(new Vector2(200f, 150f));
        _pointer.PressMouse();
        _host.Step(0.25f);
        // The sign makes the opening move go the same way as the rest: for dx -60 the pointer goes
        // from 200 to 190 and then to 140.
        _pointer.MoveMouse(new Vector2(200f + MathF.Sign(dx) * 10f, 150f));
        _host.Step(0.25f);
        _pointer.MoveMouse(new Vector2(200f + dx, 150f));
        // Only the last two steps share the given seconds. The quarter-second steps before them do
        // not count towards the flick time, since a swipe of 0.19 seconds still passes as a flick.
        _host.Step(seconds / 2f);
        _pointer.ReleaseMouse();
        _host.Step(seconds / 2f);
    }

    private void Settle() => _host.StepFrames(120);

    /// <summary>
    /// Without looping, targets are held to 0 to 2: "goto 7" from page 2 stays there but still
    /// raises change, whereas NextPage on the last page raises nothing. With looping they wrap, so
    /// 3 becomes 0 and -1 becomes 2. Two pages are a special case: NextPage from the last one does
    /// not wrap even with looping on. GotoPage raises change alone, without next or prev.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2, "next", 2, "")]
    [InlineData(false, 3, 2, "goto 7", 2, "change")]
    [InlineData(false, 3, 2, "goto -1", 0, "change")]
    [InlineData(false, 3, 0, "prev", 0, "")]
    [InlineData(true, 3, 2, "goto 3", 0, "change")]
    [InlineData(true, 3, 0, "goto -1", 2, "change")]
    [InlineData(true, 3, 2, "next", 0, "change next")]
    [InlineData(true, 3, 0, "prev", 2, "change prev")]
    [InlineData(true, 2, 1, "next", 1, "")]
    [InlineData(true, 2, 1, "prev", 0, "change prev")]
    public void Page_moves_clamp_or_wrap(bool loop, int pages, int start, string action, int page, string raised)
    {
        Build(pages, loop);
        // The start page is set before the list is cleared, so its own change event is not
        // counted.
        _view.GotoPage(start, false);
        _events.Clear();

        switch (action.Split(' '))
        {
            case ["next"]:
                _view.NextPage();
                break;
            case ["prev"]:
                _view.PrevPage();
                break;
            case ["goto", var n]:
                _view.GotoPage(int.Parse(n));
                break;
        }

        Assert.Equal(page, _view.currentRealPage);
        Assert.Equal(raised, string.Join(' ', _events));
    }

    [Fact]
    public void The_snap_eases_in_and_lands_exactly_once()
    {
        Build(3);
        var distances = new List<float>();
        // NaN marks the landing in the list of distances. The callback runs inside Step, so the
        // mark comes just before the landing frame's own distance. IndexOf finds it because it
        // compares with Equals, under which NaN equals NaN.
        _view.onScrollOver.Add(() => distances.Add(float.NaN));

        _view.GotoPage(1);
        // From 400 units, 27 frames at 0.8 each leave about 0.97, so the 28th lands. The limit of
        // 60 only keeps a snap that never ends from hanging the test.
        for (var i = 0; i < 60 && _view.enableUpdate; i++)
        {
            _host.Step();
            distances.Add(MathF.Abs(ContentX + Width));
        }
        // Further frames would reveal a second "over" or a content that moves on after landing.
        _host.StepFrames(30);

        Assert.Equal(["change", "over"], _events);
        Assert.Equal(-Width, ContentX);
        // Each eased frame covers a fifth of what was left; the landing frame jumps the last unit or less.
        var landing = distances.IndexOf(float.NaN);
        var trace = string.Join(", ", distances);
        Assert.True(distances[landing + 1] == 0f && distances[landing - 1] is > 0f and <= 1f && distances[landing - 2] > 1f, trace);
        Assert.Equal(Width * 0.8f, distances[0], 2);
    }

    /// <summary>
    /// A swipe of -60 turns the page in 0.19 seconds but not in 0.2, and -40 is too short at any
    /// listed speed. Slow drags go by content travel, which starts after the 10-pixel opening move:
    /// -230 shifts it by 220, past half the view, while -200 shifts it by only 190. The last case
    /// flicks towards a page before the first and stays.
    /// </summary>
    [Theory]
    [InlineData(-40f, 0.1f, 0)]
    [InlineData(-60f, 0.19f, 1)]
    [InlineData(-60f, 0.2f, 0)]
    [InlineData(-230f, 1f, 1)]
    [InlineData(-200f, 1f, 0)]
    [InlineData(60f, 0.1f, 0)]
    public void Flicks_need_fifty_pixels_inside_the_flick_time_and_slow_drags_half_the_view(float dx, float seconds, int page)
    {
        Build(3);

        Swipe(dx, seconds);
        Settle();

        Assert.Equal(page, _view.currentRealPage);
        Assert.Equal(-page * Width, ContentX);
    }

    [Fact]
    public void A_loop_view_dragged_past_its_first_page_brings_the_last_one_round()
    {
        Build(3, loop: true);

        // The swipe has two drag events, at 10 and 120 pixels. They turn the order 0, 1, 2 into 2,
        // 0, 1 and then into 1, 2, 0.
        Swipe(120f, 0.1f);
        Settle();

        // Each drag event with the first page's left edge inside the view moves the last page before it.
        Assert.Equal(["Page1", "Page2", "Page0"], _content.Children.Select(c => c.SceneObject.Name));
        Assert.Equal([-2 * Width, -Width, 0f], _content.Children.Select(c => ((UIRectangle)c).anchoredPosition.x));
        Assert.Equal(2, _view.currentRealPage);
        // Page2 now sits at -400 inside the content, so the content has to rest at +400 to show
        // it.
        Assert.Equal(Width, ContentX);
        Assert.Equal(["prev", "over"], _events.Where(e => e != "change"));
    }

    [Fact]
    public void Two_fingers_do_not_drag_the_view_and_the_wheel_does_nothing()
    {
        Build(3);

        _pointer.Press(1, new Vector2(200f, 150f));
        _pointer.Press(2, new Vector2(300f, 150f));
        _host.Step();
        // Both fingers travel 180 pixels in one frame, far more than a flick needs, so only the
        // finger count can hold the view still.
        _pointer.Move(1, new Vector2(20f, 150f));
        _pointer.Move(2, new Vector2(120f, 150f));
        _host.Step();
        _pointer.Release(1);
        _pointer.Release(2);
        _host.Step();
        // The mouse is put over the view first, so the scroll is aimed at it.
        _pointer.MoveMouse(new Vector2(200f, 150f));
        _pointer.PendingScroll = new Vector2(0f, -3f);
        _host.Step();
        Settle();

        Assert.Equal(0f, ContentX);
        Assert.Equal(0, _view.currentRealPage);
    }

    [Fact]
    public void The_indicator_follows_the_page_and_leads_back_into_the_view()
    {
        Build(3, withIndicator: true);
        var dots = _view.pageIndicator!;
        Assert.Equal(3, dots.count);
        Assert.Equal(0, dots.shownPage);

        // The indicator must follow within the call, as no frame is stepped before the check.
        _view.GotoPage(2);
        Assert.Equal(2, dots.shownPage);

        // The first dot lies at x 500 - (3 × 20 + 2 × 14) / 2 + 10 = 466.
        _pointer.MoveMouse(new Vector2(466f, 50f));
        // Press and release each get a frame of their own, so that the event system sees a full
        // click on the dot.
        _pointer.PressMouse();
        _host.Step();
        _pointer.ReleaseMouse();
        _host.Step();
        Settle();
        Assert.Equal(0, _view.currentRealPage);
        Assert.Equal(0, dots.shownPage);
        Assert.Equal(0f, ContentX);
    }

    [Fact]
    public void A_layout_pass_keeps_the_page_on_show_and_an_empty_view_is_no_error()
    {
        Build(3);
        // The jump is followed by a change of height alone, 300 to 310; the resulting layout must
        // not send the view back to its first page.
        _view.GotoPage(2, false);

        ((UIRectangle)_view.Transform).sizeDelta = new Vector2(Width, 310f);
        _host.Step();
        Assert.Equal(2, _view.currentRealPage);
        Assert.Equal(-2 * Width, ContentX);

        // Destroying a page changes the content's children, so the loop walks a copy.
        foreach (var page in _content.Children.ToArray())
        {
            SceneObject.DestroyImmediate(page.SceneObject);
        }
        _view.Init();
        _view.NextPage();
        _host.StepFrames(3);
        // With no pages totalPage is -1, not 0, and neither Init, NextPage nor the frames after
        // them may throw.
        Assert.Equal(-1, _view.totalPage);
    }

    [Fact]
    public void Losing_focus_mid_drag_ends_it_with_the_last_drag_event()
    {
        Build(3);
        _pointer.MoveMouse(new Vector2(300f, 150f));
        _pointer.PressMouse();
        _host.Step(0.25f);
        _pointer.MoveMouse(new Vector2(290f, 150f));
        _host.Step(0.25f);
        _pointer.MoveMouse(new Vector2(60f, 150f));
        _host.Step(0.5f);

        // The pointer has gone 240 pixels in a slow drag, so the page turns by distance and not as
        // a flick. The mouse button is still down.
        _host.Engine.SetFocused(false);
        Settle();

        // The finger never lifted: the page turned on the focus loss alone.
        Assert.Equal(1, _view.currentRealPage);
        Assert.Equal(-Width, ContentX);
    }

    /// <summary>
    /// The drag starts at 190 and the pointer ends at -50, left of the view, so an allowed drag
    /// shifts the content by -240, counted from 190 and not from the press at 200. The button is
    /// still held at the check, so no snap has altered the figure.
    /// </summary>
    [Theory]
    [InlineData(true, -240f)]
    [InlineData(false, 0f)]
    public void A_drag_that_leaves_the_view_goes_on_only_when_allowed(bool outside, float contentX)
    {
        Build(3);
        _view.dragEnableOutSide = outside;
        _pointer.MoveMouse(new Vector2(200f, 150f));
        _pointer.PressMouse();
        _host.Step();
        _pointer.MoveMouse(new Vector2(190f, 150f));
        _host.Step();

        _pointer.MoveMouse(new Vector2(-50f, 150f));
        _host.Step();

        Assert.Equal(contentX, ContentX, 2);
    }
}
