/*
 * Drives a SpriteLayerInputManager with scripted presses, moves and releases over two sprites, A
 * at x = -2 and B at x = 2, and checks which events come out and in what order. The test class is
 * built anew for each case, so the constructor sets up a scene of its own and Dispose tears it
 * down. Events are observed either as by-name messages, which SpriteScene collects from the
 * objects given to Listen, or as callbacks subscribed on the router. Press, MoveTo and Release
 * each run one frame, so an expected sequence can be read frame by frame.
 */
using Corvane.Engine;
using Corvane.Engine.UI;
using TouchEvent = Corvane.Shell.Sprites.SpriteLayerInputManager.TouchEvent;

namespace Corvane.Shell.Tests.Sprites;

public sealed class SpriteLayerInputManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine and its main camera exist
    /// before the router and the sprites are created.
    /// </summary>
    private readonly SpriteScene _s = new();
    private readonly SpriteLayerInputManager _router;
    private readonly SceneObject _a;
    private readonly SceneObject _b;

    public SpriteLayerInputManagerTests()
    {
        _router = new SceneObject("Router").AddComponent<SpriteLayerInputManager>();
        _a = _s.Listen(SpriteScene.Sprite("A", -2f, 0f));
        _b = _s.Listen(SpriteScene.Sprite("B", 2f, 0f));
        _s.Step();
    }

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    public void A_press_released_on_the_same_object_clicks_only_when_shorter_than_the_click_time(float held, bool clicks)
    {
        // Frames of binary-exact lengths keep the measured press time exact.
        _s.Press(-2f, 0f, 0.25f);
        // The length of this frame is the press time that counts: 0.49 still clicks and exactly
        // 0.5 does not. The 0.25 of the press frame is left out, since 0.25 + 0.49 would be over
        // the limit.
        _s.Release(-2.1f, 0.1f, held);

        var expected = clicks ? new[] { "A:OnDown", "A:OnMove", "A:OnClick", "A:OnUp" } : ["A:OnDown", "A:OnMove", "A:OnUp"];
        Assert.Equal(expected, _s.MessageNames);
    }

    [Fact]
    public void A_press_on_one_object_released_on_another_is_no_click_and_the_up_goes_to_both_pointed_first()
    {
        _s.Press(-2f, 0f);
        _s.MoveTo(2f, 0f);
        _s.Release(2f, 0f);

        // The press frame gives A its down and first move. The next frame sends the move to B,
        // which is under the pointer, and then to A, which was pressed; the up follows the same
        // order.
        Assert.Equal(["A:OnDown", "A:OnMove", "B:OnMove", "A:OnMove", "B:OnUp", "A:OnUp"], _s.MessageNames);
        var e = Assert.IsType<TouchEvent>(_s.Messages[^1].Argument);
        Assert.Same(_a, e.pressObject);
        Assert.Same(_b, e.pointerOnObject);
    }

    [Fact]
    public void Every_event_of_a_press_carries_one_record_and_the_first_move_comes_in_the_press_frame_without_movement()
    {
        // The detal is stored apart from the record at each call, because one record instance
        // serves the whole press and its detal changes from event to event.
        var events = new List<(string Name, TouchEvent Event, Vector3 Detal, int Frame)>();
        _router.OnDown += e => events.Add(("down", e, e.detal, _s.Engine.Time.FrameCount));
        _router.OnMove += e => events.Add(("move", e, e.detal, _s.Engine.Time.FrameCount));
        _router.OnUp += e => events.Add(("up", e, e.detal, _s.Engine.Time.FrameCount));

        _s.Press(-2f, 0f);
        _s.MoveTo(-1.75f, 0.25f);
        _s.Release(-1.75f, 0.25f);

        Assert.Equal(["down", "move", "move", "up"], events.Select(e => e.Name));
        Assert.Equal(events[0].Frame, events[1].Frame);
        Assert.Equal(Vector3.zero, events[1].Detal);
        Near(new Vector3(0.25f, 0.25f, 0f), events[2].Detal);
        Assert.All(events, e => Assert.Same(events[0].Event, e.Event));
        // Callbacks replace the messages of their names; the click still goes out as a message.
        Assert.Equal(["A:OnClick"], _s.MessageNames);
        // Depth 0 puts the points on the camera's plane.
        Near(new Vector3(-2f, 0f, -10f), events[0].Event.pressPosition);
        // The down entry holds the same record as the up entry, so the position read here is the
        // last one and not that of the press.
        Near(new Vector3(-1.75f, 0.25f, -10f), events[0].Event.position);
    }

    [Fact]
    public void Empty_space_clicks_reach_the_callback_or_the_receiver_but_never_a_sprite()
    {
        var receiver = _s.Listen(new SceneObject("Receiver"));
        var none = 0;

        _s.Press(0f, 3f);
        _s.Release(0f, 3f);
        Assert.Empty(_s.Messages);

        _router.messageReceiver = receiver;
        _s.Press(0f, 3f);
        _s.Release(0.5f, 3f);
        // The receiver gets no OnDown for a press that hits nothing. The shift of 0.5 units still
        // passes the default clickNoneMoveValid.
        Assert.Equal(["Receiver:OnMove", "Receiver:OnClickNone", "Receiver:OnUp"], _s.MessageNames);

        _router.OnClickNone += _ => none++;
        _s.Press(0f, 3f);
        _s.Release(-2f, 0f);
        Assert.Equal(0, none);

        _s.Press(0f, 3f);
        _s.Release(0f, 3f, 0.6f);
        Assert.Equal(0, none);

        _s.Press(0f, 3f);
        _s.Release(0f, 3f);
        Assert.Equal(1, none);
    }

    [Fact]
    public void Click_distances_are_world_units_from_press_to_release()
    {
        _router.clickMoveValid = 0.3f;
        _router.clickNoneMoveValid = 0.3f;
        var clicks = new List<string>();
        _router.OnClick += _ => clicks.Add("click");
        _router.OnClickNone += _ => clicks.Add("none");

        // Both points lie on A, 0.4 units apart, which is over the limit of 0.3; the next pair is
        // 0.2 apart and clicks. The two presses in empty space repeat this for OnClickNone.
        _s.Press(-2.2f, 0f);
        _s.Release(-1.8f, 0f);
        _s.Press(-2.1f, 0f);
        _s.Release(-1.9f, 0f);
        _s.Press(0f, 3f);
        _s.Release(0.4f, 3f);
        _s.Press(0f, 3f);
        _s.Release(0.2f, 3f);

        Assert.Equal(["click", "none"], clicks);
    }

    [Fact]
    public void Two_fingers_freeze_the_router_and_the_press_they_interrupted_never_gets_its_up()
    {
        _s.Pointer.Press(1, SpriteScene.Screen(-2f, 0f));
        _s.Step();
        _s.Pointer.Press(2, SpriteScene.Screen(2f, 0f));
        _s.Step();
        _s.Pointer.Move(1, SpriteScene.Screen(-1.8f, 0f));
        _s.Step();
        _s.Pointer.Release(1);
        _s.Step();
        Assert.Equal(["A:OnDown", "A:OnMove"], _s.MessageNames);

        _s.Step();
        _s.Pointer.Release(2);
        _s.Step();

        // Left alone, the second finger is a new press of the primary pointer; A's press was dropped unseen.
        Assert.Equal(["A:OnDown", "A:OnMove", "B:OnDown", "B:OnMove", "B:OnClick", "B:OnUp"], _s.MessageNames);
    }

    [Fact]
    public void Presses_over_the_UI_are_ignored_unless_the_check_is_off()
    {
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        // Over the screen's lower-left quarter, which holds the lower part of A.
        SpriteScene.Panel("Canvas");
        _s.Step();

        // The panel covers the pixels from 0 to 500 both ways. This point is pixel (300, 480),
        // under the panel, while (2, 0) is pixel (700, 500), beside it.
        _s.Press(-2f, -0.2f);
        _s.Release(-2f, -0.2f);
        _s.Press(2f, 0f);
        _s.Release(2f, 0f);
        Assert.Equal(["B:OnDown", "B:OnMove", "B:OnClick", "B:OnUp"], _s.MessageNames);

        _s.Messages.Clear();
        _router.isCheckOnVexaUI = false;
        _s.Press(-2f, -0.2f);
        _s.Release(-2f, -0.2f);
        Assert.Equal(["A:OnDown", "A:OnMove", "A:OnClick", "A:OnUp"], _s.MessageNames);
    }

    [Fact]
    public void The_shared_UI_flag_makes_every_press_count_as_on_the_UI()
    {
        // The flag belongs to the type and not to one router, so it has to be set back before a
        // press can reach A again.
        InputUtil.isOnUI = true;

        Assert.True(InputUtil.CheckMouseOnUI());
        _s.Press(-2f, 0f);
        _s.Release(-2f, 0f);
        Assert.Empty(_s.Messages);

        InputUtil.isOnUI = false;
        _s.Press(-2f, 0f);
        Assert.Equal(["A:OnDown", "A:OnMove"], _s.MessageNames);
    }

    [Fact]
    public void The_layer_mask_decides_what_can_be_hit()
    {
        _a.Layer = 3;
        // The mask is a set of bits, one per layer: 1 << 3 admits layer 3, where A was just put,
        // and B's layer is not in it.
        _router.layerMask = 1 << 3;

        _s.Press(2f, 0f);
        _s.Release(2f, 0f);
        _s.Press(-2f, 0f);

        Assert.Equal(["A:OnDown", "A:OnMove"], _s.MessageNames);
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
