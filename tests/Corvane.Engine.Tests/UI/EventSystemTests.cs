/*
 * Drives the UI event system with simulated pointers and touches, and checks which objects hear of
 * them and in what order. Each test builds boxes under the shared root canvas, acts through the
 * scene's pointer helpers or its touch source, and then compares recorder logs, click counts or
 * hit queries. Touches set on the source take effect when the host steps. Recorders often share
 * one list, so the expected arrays also fix the order between objects. The scene is disposed after
 * each test.
 */
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly Transform _root;

    public EventSystemTests() => _root = _ui.Canvas("Canvas").Transform;

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Down_up_and_click_go_to_the_hit_object_or_the_nearest_parent_that_receives_them()
    {
        var panel = UITestScene.ImageBox("Panel", _root, 0, 0, 400, 400);
        var log = panel.AddComponent<EventRecorder>().Log;
        // The icon has no receiver of its own: its events go up to the panel.
        UITestScene.ImageBox("Icon", panel.Transform, 10, 10, 50, 50);
        var other = UITestScene.ImageBox("Other", _root, 500, 0, 100, 100);
        // Sharing the panel's list puts the events of both objects into one sequence, which the
        // exact comparisons below depend on.
        other.AddComponent<EventRecorder>().Log = log;

        _ui.Click(20, 20);
        Assert.Equal(["Panel:enter", "Panel:down", "Panel:up", "Panel:click"], log);

        log.Clear();
        _ui.Press(520, 20);
        _ui.MoveTo(200, 20);
        _ui.Release();
        // Released away from where it was pressed: up goes to the pressed object, no click anywhere.
        Assert.Equal(["Panel:exit", "Other:enter", "Other:down", "Other:exit", "Panel:enter", "Other:up"], log);
        Assert.True(_ui.EventSystem.IsPointerOverUIObject());

        log.Clear();
        _ui.MoveTo(700, 1000);
        Assert.Equal(["Panel:exit"], log);
        Assert.False(_ui.EventSystem.IsPointerOverUIObject());
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_drags_with_per_frame_deltas_and_does_not_click()
    {
        var list = UITestScene.ImageBox("List", _root, 0, 0, 400, 400);
        var recorder = list.AddComponent<DragRecorder>();
        var button = UITestScene.ImageBox("Item", list.Transform, 0, 0, 400, 100).AddComponent<Button>();
        var clicks = 0;
        button.clicked.Add(() => clicks++);

        _ui.Press(100, 50);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f), button.tinted!.tint);
        // Five pixels from the press is still under the drag threshold. The next move, 30 pixels
        // away, crosses it.
        _ui.MoveTo(105, 50);
        Assert.Empty(recorder.Drags);
        _ui.MoveTo(130, 50);
        _ui.MoveTo(150, 70);
        // Repeating the position gives a frame without movement, which must add no drag event: the
        // list below has just one entry at (150, 70).
        _ui.MoveTo(150, 70);
        _ui.Release();

        // Begin and the first drag arrive for the same frame with the same numbers. Their delta is
        // 130 - 105 = 25, counted from the previous frame and not from the press at 100. The
        // dragged object is the list, the parent with the drag receivers, although the press hit
        // the button.
        Assert.Equal(
            [
                ("begin", new Vector2(130, 50), new Vector2(25, 0), new Vector2(100, 50), list.SceneObject),
                ("drag", new Vector2(130, 50), new Vector2(25, 0), new Vector2(100, 50), list.SceneObject),
                ("drag", new Vector2(150, 70), new Vector2(20, 20), new Vector2(100, 50), list.SceneObject),
                ("end", new Vector2(150, 70), Vector2.zero, new Vector2(100, 50), list.SceneObject),
            ],
            recorder.Drags.Select(d => (d.Event, d.Position, d.Delta, d.Press, d.Dragged!)).ToArray());
        // The button's press ended when the drag began: it shows "under the pointer" again and never clicks.
        Assert.Equal(0, clicks);
        Assert.Equal(button.hoverTint, button.tinted.tint);
        Assert.DoesNotContain("List:click", recorder.Log);

        _ui.Click(100, 50);
        Assert.Equal(1, clicks);
        button.interactable = false;
        // The tint is read without a step in between, so switching interactable must recolour the
        // graphic at once.
        Assert.Equal(button.offTint, button.tinted.tint);
        _ui.Click(100, 50);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_transparent_canvas_group_that_blocks_hides_what_is_under_it_until_it_lets_the_pointer_through()
    {
        var button = UITestScene.ImageBox("Button", _root, 0, 0, 200, 200).AddComponent<Button>();
        var clicks = 0;
        button.clicked.Add(() => clicks++);
        var overlay = _ui.Canvas("Overlay", sortingOrder: 10);
        var group = overlay.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // Anchors from zero to one with no offset stretch the cover over the whole overlay, so it
        // lies above the button at any point.
        var cover = UITestScene.Rect("Cover", overlay.Transform, Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        cover.SceneObject.AddComponent<Image>();

        _ui.Click(50, 50);
        Assert.Equal(0, clicks);
        Assert.True(_ui.EventSystem.IsPointerOverUIObject());
        var hits = new List<UIRaycastHit>();
        _ui.EventSystem.RaycastAll(new PointerEvent { position = new Vector2(50, 50) }, hits);
        // RaycastAll reports everything under the point, front first, while a click goes to the
        // front hit. The invisible cover therefore still takes the click, though the draw list
        // leaves it out.
        Assert.Equal(["Cover", "Button"], hits.Select(h => h.sceneObject.Name));
        Assert.DoesNotContain(new UIRenderer(_ui.Engine).BuildDrawList().Items, i => i.graphic.Name == "Cover");

        group.blocksRaycasts = false;
        _ui.Click(50, 50);
        Assert.Equal(1, clicks);

        group.blocksRaycasts = true;
        cover.SceneObject.GetComponent<Image>()!.raycastTarget = false;
        // With its image no raycast target, the cover lets the click through even though the group
        // blocks again. The group's interactable flag does not reach the button, which sits under
        // another canvas.
        group.interactable = false;
        _ui.Click(50, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Each_finger_is_its_own_pointer_and_masks_cut_off_hits()
    {
        var left = UITestScene.ImageBox("Left", _root, 0, 0, 100, 100);
        var log = left.AddComponent<EventRecorder>().Log;
        var viewport = UITestScene.Box("Viewport", _root, 200, 0, 100, 100);
        viewport.SceneObject.AddComponent<RectMask>();
        // The box spans x 200 to 600, but the mask shows only 200 to 300. Finger 2 at 350 is thus
        // inside the box and outside the mask, which must count as no hit.
        var wide = UITestScene.ImageBox("Wide", viewport, 0, 0, 400, 100);
        wide.AddComponent<EventRecorder>().Log = log;

        _ui.Source.Press(1, new Vector2(50, 50));
        _ui.Source.Press(2, new Vector2(250, 50));
        _ui.Host.Step();
        Assert.True(_ui.EventSystem.IsPointerOverUIObject(1));
        Assert.True(_ui.EventSystem.IsPointerOverUIObject(2));
        _ui.Source.Move(2, new Vector2(350, 50));
        _ui.Host.Step();
        Assert.False(_ui.EventSystem.IsPointerOverUIObject(2));
        _ui.Source.Release(1);
        _ui.Source.Release(2);
        _ui.Host.Step();

        // Finger 1 is released over its target and gets up, click and then exit, since a lifted
        // finger is over nothing. Finger 2 had already left, so it gets up alone.
        Assert.Equal(["Left:enter", "Left:down", "Wide:enter", "Wide:down", "Wide:exit", "Left:up", "Left:click", "Left:exit", "Wide:up"], log);
        Assert.False(_ui.EventSystem.IsPointerOverUIObject(1));
    }

    [Fact]
    public void Only_the_current_event_system_delivers_and_the_next_takes_over_when_it_is_disabled()
    {
        // Created while the scene's own system is enabled, this one has to wait: current stays
        // with the first until that is disabled.
        var second = new SceneObject("Second").AddComponent<UIEventSystem>();
        Assert.Same(_ui.EventSystem, UIEventSystem.current);
        var log = UITestScene.ImageBox("Target", _root, 0, 0, 100, 100).AddComponent<EventRecorder>().Log;
        _ui.Click(50, 50);
        Assert.Equal(["Target:enter", "Target:down", "Target:up", "Target:click"], log);

        log.Clear();
        _ui.EventSystem.Enabled = false;
        Assert.Same(second, UIEventSystem.current);
        _ui.Click(50, 50);
        // The exit comes first because the first system's hover has to end before the second
        // system enters the same target.
        Assert.Equal(["Target:exit", "Target:enter", "Target:down", "Target:up", "Target:click"], log);
    }

    /// <summary>
    /// Asks from inside a frame hook whether the first touch is over the UI. Frames without a touch
    /// or a current event system add no answer, so the list holds one entry per touched frame.
    /// </summary>
    private sealed class OverUIProbe : Component
    {
        public readonly List<bool> Answers = [];

        protected internal override void OnFrame()
        {
            if (UIEventSystem.current is { } events && Engine.GetSystem<Corvane.Engine.Input.InputSystem>() is { touchCount: > 0 } input)
            {
                Answers.Add(events.IsPointerOverUIObject(input.TouchAt(0).id));
            }
        }
    }

    [Fact]
    public void Asking_whether_a_finger_is_over_the_UI_answers_for_this_frame_even_before_the_event_system_ran()
    {
        // Enabled again after the probe, the event system's each-frame hook runs after the probe's.
        var probe = new SceneObject("Probe").AddComponent<OverUIProbe>();
        _ui.EventSystem.Enabled = false;
        _ui.EventSystem.Enabled = true;
        UITestScene.ImageBox("Button", _root, 0, 0, 100, 100);
        _ui.Host.Step();

        _ui.Source.Press(4, new Vector2(50, 50));
        _ui.Host.Step();
        _ui.Source.Move(4, new Vector2(300, 300));
        _ui.Host.Step();

        // An answer left over from the frame before would lag behind: the press at (50, 50) is on
        // the button, the move to (300, 300) is off it in that very frame.
        Assert.Equal([true, false], probe.Answers);
    }

    [Fact]
    public void A_copied_button_clicks_on_its_own_with_its_own_listeners_and_its_own_tinted_graphic()
    {
        var original = UITestScene.ImageBox("Original", _root, 0, 0, 100, 100).AddComponent<Button>();
        var clicks = new List<string>();
        // Added before the copy is made, so a listener carried over by Instantiate would show up
        // as an extra "original" when the copy is clicked.
        original.clicked.Add(() => clicks.Add("original"));
        var copy = SceneObject.Instantiate(original, _root);
        ((UIRectangle)copy.Transform).anchoredPosition = new Vector2(200, 0);
        copy.clicked.Add(() => clicks.Add("copy"));

        _ui.Click(250, 50);
        _ui.Click(50, 50);

        Assert.Equal(["copy", "original"], clicks);
        // The reference to the tinted graphic must point at the copy's own image; otherwise
        // pressing the copy would colour the original.
        Assert.Same(copy.GetComponent<Image>(), copy.tinted);
    }
}
