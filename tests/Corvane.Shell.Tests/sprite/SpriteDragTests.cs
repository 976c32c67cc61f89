/*
 * Tests SpriteDrag on a sprite named Piece at the origin, with a second sprite, Bin, at x 3 as
 * drop target. The constructor logs the drag callbacks by short name in _calls, while by-name
 * messages collect in the scene's Messages. Tests set options on _drag, then use DragTo or single
 * Press, MoveTo and Release calls, each of which advances the scene. Back effects start with the
 * release or with BackPosition and then need time stepped before position, scale, sorting or
 * destruction are checked.
 */
using Corvane.Engine;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using BackEffect = Corvane.Shell.Sprites.SpriteDrag.DragBackEffect;

namespace Corvane.Shell.Tests.Sprites;

public sealed class SpriteDragTests : IDisposable
{
    private readonly SpriteScene _s = new();
    private readonly SceneObject _piece;
    private readonly SceneObject _bin;
    private readonly SpriteDrag _drag;
    private readonly List<string> _calls = [];

    public SpriteDragTests()
    {
        _piece = _s.Listen(SpriteScene.Sprite("Piece", 0f, 0f));
        // The bin's greater z puts it farther from the camera, so where both overlap the piece is
        // the first hit.
        _bin = _s.Listen(SpriteScene.Sprite("Bin", 3f, 0f, z: 1f));
        _drag = _piece.AddComponent<SpriteDrag>();
        _drag.OnPrevBeginDragAction += _ => _calls.Add("prevBegin");
        _drag.OnBeginDragAction += _ => _calls.Add("begin");
        _drag.OnDragAction += _ => _calls.Add("drag");
        _drag.OnPrevEndDragAction += _ => _calls.Add("prevEnd");
        _drag.OnEndDragAction += _ => _calls.Add("end");
        _drag.OnTweenStartAction += _ => _calls.Add("tweenStart");
        _drag.OnTweenBackAction += _ => _calls.Add("tweenBack");
        // One frame passes before a test begins, so the new components are running by the first
        // press.
        _s.Step();
    }

    public void Dispose() => _s.Dispose();

    private Vector3 Position => _piece.Transform.position;

    /// <summary>Press on the piece's centre, hold a frame (the drag starts), then move the pointer to (x, y) for some frames.</summary>
    private void DragTo(float x, float y, int frames = 1)
    {
        _s.Press(0f, 0f);
        _s.MoveTo(0f, 0f);
        // The piece only eases towards the pointer, so the frame count decides how close it gets:
        // one frame leaves it well short, 80 bring it within a thousandth.
        for (var i = 0; i < frames; i++)
        {
            _s.MoveTo(x, y);
        }
    }

    [Fact]
    public void The_drag_starts_on_the_first_held_frame_and_the_object_catches_up_with_the_finger()
    {
        _s.Press(0f, 0f);
        // The press alone raises nothing; prevBegin, begin and the first drag all come in the next
        // frame that is still held.
        Assert.Empty(_calls);
        Assert.False(_drag.isDragging);

        _s.MoveTo(0f, 0f);
        Assert.Equal(["prevBegin", "begin", "drag"], _calls);
        Assert.True(_drag.isDragging);
        // The drag's first step moved nothing; the next covers 0.32 of the way, the factor growing by 0.01 a frame.
        _s.MoveTo(1f, 0f);
        Assert.Equal(0.32f, Position.x, 4);
        _s.MoveTo(1f, 0f);
        // After the first 0.32, 0.68 of the way is left, and 0.33 of that is covered now, giving
        // 0.5444.
        Assert.Equal(0.32f + 0.68f * 0.33f, Position.x, 4);
        _s.Steps(80);
        Assert.Equal(1f, Position.x, 3);

        _s.Release(1f, 0f);
        // Only the last two entries are compared, because each held frame adds another "drag"
        // before them.
        Assert.Equal(["prevEnd", "end"], _calls.Skip(_calls.Count - 2));
        Assert.False(_drag.isDragging);
        Assert.Equal(1f, Position.x, 3);
    }

    [Fact]
    public void The_grab_offset_is_kept_unless_the_origin_follows_the_finger()
    {
        // Grabbed a quarter unit off centre and moved by one unit, the piece ends at (1, 0) and
        // not under the finger at (1.25, 0.25).
        _s.Press(0.25f, 0.25f);
        _s.MoveTo(0.25f, 0.25f);
        _s.MoveTo(1.25f, 0.25f);
        _s.Steps(80);
        Assert.Equal(new Vector2(1f, 0f), new Vector2(Position.x, Position.y), new Vector2Comparer());

        _s.Release(1.25f, 0.25f);
        // Now the grab point is ignored and dragOffset is added to the finger's position: (2, 2)
        // plus (0, 0.5) gives (2, 2.5).
        _drag.isDragOriginPoint = true;
        _drag.dragOffset = new Vector2(0f, 0.5f);
        _s.Press(1.25f, 0.25f);
        _s.MoveTo(1.25f, 0.25f);
        _s.MoveTo(2f, 2f);
        _s.Steps(80);
        Assert.Equal(new Vector2(2f, 2.5f), new Vector2(Position.x, Position.y), new Vector2Comparer());
    }

    [Fact]
    public void A_quick_tap_raises_nothing_and_sends_nothing()
    {
        // Messages are switched on so that their absence proves something: without a held frame
        // between press and release, no drag ever starts.
        _drag.sendHoverEvent = true;

        _s.Press(0f, 0f);
        _s.Release(0f, 0f);

        Assert.Empty(_calls);
        Assert.Empty(_s.Messages);
    }

    /// <summary>
    /// With dragIgnoreTop true, a press counts only when the piece is the first hit, so the cover
    /// blocks it. With false, the piece is picked up from under the cover.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_press_that_hits_another_collider_first_arms_only_when_the_top_may_be_ignored(bool ignoreTop, bool arms)
    {
        // Nearer the camera, so the cover is the first hit at the point.
        SpriteScene.Sprite("Cover", 0.4f, 0f, z: -1f);
        _drag.dragIgnoreTop = ignoreTop;

        _s.Press(0.2f, 0f);
        _s.MoveTo(0.2f, 0f);

        Assert.Equal(arms, _drag.isDragging);
    }

    [Fact]
    public void Two_fingers_freeze_the_drag_until_one_remains()
    {
        _s.Pointer.Press(1, SpriteScene.Screen(0f, 0f));
        _s.Step();
        _s.Pointer.Move(1, SpriteScene.Screen(1f, 0f));
        _s.Step();
        var before = Position;
        // The second finger lands away from the piece. From here on, moving finger 1 must not
        // shift the piece.
        _s.Pointer.Press(2, SpriteScene.Screen(-3f, 3f));
        _s.Step();
        _s.Pointer.Move(1, SpriteScene.Screen(2f, 0f));
        _s.Step();
        // Lifting the finger that began the drag is no release while the other is still down. The
        // drag goes on, and the piece has not jumped towards the remaining finger.
        _s.Pointer.Release(1);
        _s.Step();
        Assert.Equal(before, Position);
        Assert.DoesNotContain("end", _calls);
        Assert.True(_drag.isDragging);
    }

    [Fact]
    public void A_refusing_valid_check_keeps_the_press_armed_until_it_agrees()
    {
        var allow = false;
        // One handler agrees and the other refuses, and a single refusal is enough to hold the
        // drag back.
        _drag.DragValidCheckEvent += () => true;
        _drag.DragValidCheckEvent += () => allow;

        _s.Press(0f, 0f);
        _s.MoveTo(1f, 0f);
        _s.MoveTo(1f, 0f);
        Assert.Empty(_calls);
        Assert.False(_drag.canDrag);
        Assert.Equal(0f, Position.x);

        // No new press is made: the armed press is asked again on the next held frame and the drag
        // begins there.
        allow = true;
        _s.MoveTo(1f, 0f);
        Assert.Equal(["prevBegin", "begin", "drag"], _calls);
        Assert.True(_drag.canDrag);
        _s.MoveTo(2f, 0f);
        Assert.True(Position.x > 0f);
    }

    [Fact]
    public void Hover_reports_go_to_the_collider_under_the_trigger_and_out_to_the_own_object()
    {
        _drag.sendHoverEvent = true;
        // The mask admits only layer 4, where the bin is put, so the piece's own collider is never
        // reported as hovered.
        _drag.dropRayCastMask = 1 << 4;
        _bin.Layer = 4;
        DragTo(0f, 2f);
        Assert.Equal(["Piece:OnHoverOut"], _s.MessageNames.Distinct());

        _s.Messages.Clear();
        _s.MoveTo(3f, 0f);
        _s.Steps(80);
        // The piece needs frames to reach the bin and the trigger finds nothing on the way, hence
        // OnHoverOut first. On arrival the bin receives the dragged object as argument, and the
        // piece receives the array of colliders found.
        Assert.Equal(["Piece:OnHoverOut", "Bin:OnHover", "Piece:OnHover"], _s.MessageNames.Distinct());
        Assert.Contains(_s.Messages, m => m.Receiver == "Bin" && m.Argument == _piece);
        Assert.Contains(_s.Messages, m => m.Receiver == "Piece" && m.Argument is Collider2D[] { Length: 1 });

        var seen = new List<Collider2D[]>();
        // Once a hover callback is attached, it takes the place of the hover messages. One more
        // frame therefore gives one call and no message.
        _drag.OnHoverColliderAction += (_, hits) => seen.Add(hits);
        _s.Messages.Clear();
        _s.MoveTo(3f, 0f);
        Assert.Empty(_s.Messages);
        Assert.Contains(_bin.GetComponent<BoxCollider2D>(), seen.Single());
    }

    /// <summary>
    /// The flag decides whether colliders behind the first are told. Either way the piece gets its
    /// own report last, holding both colliders, even if the bin was not told.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Piece:OnDrop" })]
    [InlineData(false, new[] { "Bin:OnDrop", "Piece:OnDrop" })]
    public void Drops_reach_the_first_collider_only_unless_the_bottom_ones_count(bool ignoreBottom, string[] expected)
    {
        _drag.sendHoverEvent = true;
        _drag.dropIgnoreBottom = ignoreBottom;
        DragTo(3f, 0f, 80);
        _s.Messages.Clear();

        _s.Release(3f, 0f);

        // The piece's own collider lies nearer the camera than the bin's, so it is the first found.
        Assert.Equal(expected, _s.MessageNames);
        Assert.Equal(2, Assert.IsType<Collider2D[]>(_s.Messages[^1].Argument).Length);
    }

    [Fact]
    public void A_drop_callback_replaces_the_drop_messages()
    {
        _drag.sendHoverEvent = true;
        Collider2D[]? dropped = null;
        _drag.OnDropColliderAction += (_, hits) => dropped = hits;
        _drag.OnHoverColliderAction += (_, _) => { };
        DragTo(3f, 0f, 80);
        _s.Messages.Clear();

        _s.Release(3f, 0f);

        Assert.DoesNotContain(_s.Messages, m => m.Message == "OnDrop");
        // The hits come nearest first, so the piece's own collider precedes the bin's.
        Assert.Equal([_piece.GetComponent<BoxCollider2D>()!, _bin.GetComponent<BoxCollider2D>()!], dropped);
    }

    [Fact]
    public void Trigger_shapes_find_what_they_overlap()
    {
        _drag.sendHoverEvent = true;
        _drag.dropRayCastMask = 1 << 4;
        _bin.Layer = 4;
        Collider2D[] found = [];
        _drag.OnDropColliderAction += (_, hits) => found = hits;
        // The positions lie on both sides of each shape's reach to a bin centred at x 3: at 2.4 a
        // point still misses where a circle already touches, and the range finds the bin from 2.1
        // but not from 1.9.
        var cases = new (SpriteDrag.TriggerType Type, float X, bool Finds)[]
        {
            (SpriteDrag.TriggerType.Point, 2.4f, false),
            (SpriteDrag.TriggerType.Circle, 2.4f, true),
            (SpriteDrag.TriggerType.Circle, 1.9f, false),
            (SpriteDrag.TriggerType.Range, 2.1f, true),
            (SpriteDrag.TriggerType.Range, 1.9f, false),
        };
        foreach (var (type, x, finds) in cases)
        {
            _drag.triggerType = type;
            // Clearing the result keeps the previous case's hit from passing for this one if the
            // callback is not raised.
            found = [];
            DragTo(x, 0f, 120);
            _s.Release(x, 0f);
            Assert.True(finds == (found.Length == 1), $"{type} at x = {x}");
            // DragTo presses at the origin, so the piece must be back there before the next case.
            _drag.SetDefaultPosition();
        }
    }

    [Fact]
    public void Fade_out_destroy_removes_the_object_a_tenth_of_a_second_after_the_fade()
    {
        _drag.releaseAutoBack = true;
        _drag.backEffect = BackEffect.FadeOutDestroy;
        DragTo(1f, 0f);
        _s.Release(1f, 0f);
        var released = _s.Now;
        var sprite = _piece.GetComponent<SpriteRenderer>()!;

        // After half a second the sprite is fully transparent, but the object still exists with
        // its drag component disabled.
        _s.Host.StepSeconds(0.5, 0.05f);
        Assert.Equal(0f, sprite.color.a, 3);
        Assert.False(_piece.IsDestroyed);
        Assert.False(_drag.Enabled);
        _s.Host.StepUntil(() => _piece.IsDestroyed, 100, 0.05f);

        // Half a second of fading plus the tenth of a second's wait makes 0.6. This effect raises
        // no tweenBack.
        Assert.Equal(0.6, _s.Now - released, 2);
        Assert.DoesNotContain("tweenBack", _calls);
    }

    [Fact]
    public void Tween_position_glides_back_at_the_raised_depth_and_restores_everything_when_it_arrives()
    {
        _drag.releaseAutoBack = true;
        _drag.backEffect = BackEffect.TweenPosition;
        _drag.dragOffsetZ = -2f;
        _drag.dragChangeOrder = 10;
        _drag.dragSortLayerName = "Dragged";
        var sprite = _piece.GetComponent<SpriteRenderer>()!;
        DragTo(2f, 1f, 30);
        Assert.Equal((10, "Dragged"), (sprite.sortingOrder, sprite.sortingLayerName));
        _s.Release(2f, 1f);

        // Halfway through, the piece is still at the raised depth of -2 and lies somewhere between
        // start and release. Depth, sorting and the enabled state return only on arrival.
        _s.Host.StepSeconds(0.25, 0.05f);
        Assert.Equal(-2f, Position.z, 4);
        Assert.False(_drag.Enabled);
        Assert.InRange(Position.x, 0.1f, 1.9f);

        // Together with the 0.25 seconds before, this passes the half second the glide takes.
        _s.Host.StepSeconds(0.3, 0.05f);
        Assert.Equal(Vector3.zero, Position);
        Assert.Equal((0, "Default"), (sprite.sortingOrder, sprite.sortingLayerName));
        Assert.True(_drag.Enabled);
        Assert.True(_drag.canDrag);
        Assert.Equal(["tweenStart", "tweenBack"], _calls.Where(c => c.StartsWith("tween", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_back_effect_run_after_the_release_restores_the_sorting_only_once()
    {
        _drag.dragChangeOrder = 10;
        var sprite = _piece.GetComponent<SpriteRenderer>()!;
        DragTo(2f, 1f, 5);
        _s.Release(2f, 1f);
        // The release has already put the order back to 0. The later effect must leave it there,
        // not take the 10 off a second time.
        Assert.Equal(0, sprite.sortingOrder);

        _drag.BackPosition(BackEffect.TweenPosition);
        _s.Host.StepSeconds(0.6, 0.05f);

        Assert.Equal(0, sprite.sortingOrder);
        Assert.Equal(Vector3.zero, Position);
    }

    [Fact]
    public void Back_position_with_an_effect_runs_it_once_and_keeps_the_setting()
    {
        _drag.backEffect = BackEffect.Keep;
        DragTo(2f, 0f, 20);
        _s.Release(2f, 0f);

        _drag.BackPosition(BackEffect.TweenScale);
        Assert.Equal(BackEffect.Keep, _drag.backEffect);
        // This effect moves the piece home at once and shrinks it to nothing; only the scale is
        // then animated, back to one.
        Assert.Equal(Vector3.zero, Position);
        Assert.Equal(Vector3.zero, _piece.Transform.localScale);
        _s.Host.StepSeconds(0.6, 0.05f);
        Assert.Equal(Vector3.one, _piece.Transform.localScale);
        Assert.True(_drag.Enabled);

        _s.Messages.Clear();
        _calls.Clear();
        // Without an argument the setting applies, still Keep, which raises no callback.
        _drag.BackPosition();
        Assert.Empty(_calls);
    }

    /// <summary>
    /// Removing the object and raising tweenBack are separate matters: ScaleDestroy does both,
    /// Destroy only removes, and Immediately and None put the piece back without the callback.
    /// </summary>
    [Theory]
    [InlineData(BackEffect.ScaleDestroy, true, true)]
    [InlineData(BackEffect.Destroy, true, false)]
    [InlineData(BackEffect.Immediately, false, false)]
    [InlineData(BackEffect.None, false, false)]
    public void Back_effects_that_destroy_remove_the_object_and_the_others_put_it_back(BackEffect effect, bool destroys, bool raisesBack)
    {
        _drag.releaseAutoBack = true;
        _drag.backEffect = effect;
        // Scale and rotation are altered as well, so the restoring effects have more than the
        // position to put right.
        _drag.dragChangeScale = 1.5f;
        _drag.dragChangeRotate = 30f;
        DragTo(2f, 1f, 30);
        _s.Release(2f, 1f);
        _s.Host.StepSeconds(0.7, 0.05f);

        Assert.Equal(destroys, _piece.IsDestroyed);
        Assert.Equal(raisesBack, _calls.Contains("tweenBack"));
        if (!destroys)
        {
            Assert.Equal(Vector3.zero, Position);
            Assert.Equal(Vector3.one, _piece.Transform.localScale);
            Assert.Equal(0f, _piece.Transform.localEulerAngles.z, 3);
        }
    }

    /// <summary>
    /// A scale of 0 is the hard case, since no factor can turn it back into one.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(0f)]
    public void A_scale_changed_for_the_drag_comes_back_on_release(float scale)
    {
        _drag.dragChangeScale = scale;
        DragTo(1f, 0f, 30);
        Assert.Equal(scale, _piece.Transform.localScale.x, 3);

        _s.Release(1f, 0f);
        _s.Host.StepSeconds(0.3, 0.05f);

        Assert.Equal(Vector3.one, _piece.Transform.localScale);
    }

    [Fact]
    public void Clearing_can_drag_cancels_the_drag_without_callbacks()
    {
        DragTo(1f, 0f, 3);
        var at = Position;
        _calls.Clear();

        // Clearing the flag in mid-drag stops it silently: neither prevEnd nor end is raised, and
        // the piece stays where it was, not at its start.
        _drag.canDrag = false;
        _s.MoveTo(2f, 0f);
        _s.Release(2f, 0f);

        Assert.Empty(_calls);
        Assert.Equal(at, Position);
        Assert.False(_drag.isDragging);
    }

    [Fact]
    public void Losing_focus_ends_the_drag_as_a_release()
    {
        _drag.sendHoverEvent = true;
        DragTo(3f, 0f, 80);
        _s.Messages.Clear();

        // The drag ends inside this call, as no frame is stepped before the checks, and the drop
        // is reported as after a normal release.
        _s.Engine.SetFocused(false);

        Assert.Equal(["prevEnd", "end"], _calls.Skip(_calls.Count - 2));
        Assert.Contains("Piece:OnDrop", _s.MessageNames);
        Assert.False(_drag.isDragging);
    }

    [Fact]
    public void The_shared_UI_flag_stops_every_press()
    {
        // The flag is set before the press, so the piece is never picked up, though the pointer
        // lies right on it.
        InputUtil.isOnUI = true;
        DragTo(1f, 0f, 3);

        Assert.Empty(_calls);
        Assert.Equal(Vector3.zero, Position);
    }

    /// <summary>
    /// Compares with a tolerance of a thousandth, because the eased follow closes in on its target
    /// without having to land on it exactly.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal may differ in their bits, so one constant hash keeps the
        /// hash rule of the interface.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
