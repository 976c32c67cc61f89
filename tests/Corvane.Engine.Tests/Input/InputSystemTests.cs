/*
 * Checks how InputSystem turns scripted mouse and finger events into per-frame button states and
 * touch phases. Tests queue events on the shared source, then call Frame, which steps the host
 * once and returns the state as text. Events queued before a step show up in that step, so the
 * order of source calls and Frame calls is the scenario.
 */
using Corvane.Engine.Input;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Input;

public sealed class InputSystemTests : HostedTest
{
    private readonly ScriptedPointerSource _source = new();
    private readonly InputSystem _input;

    public InputSystemTests() => _input = Host.Engine.AddSystem(new InputSystem(_source));

    /// <summary>
    /// Gives the left-pointer state, a bar, then id:phase for each touch. On a press frame both
    /// down and held are true, hence "downheld".
    /// </summary>
    private string Frame()
    {
        Host.Step();
        var fingers = string.Join(" ", _input.touches.Select(t => $"{t.id}:{t.phase}"));
        return $"{(_input.GetButtonDown(0) ? "down" : "")}{(_input.GetButtonHeld(0) ? "held" : "")}{(_input.GetButtonUp(0) ? "up" : "")}|{fingers}";
    }

    [Fact]
    public void Mouse_button_reports_down_held_and_up_on_the_right_frames()
    {
        _source.MoveMouse(new Vector2(10, 20));
        Assert.Equal("|", Frame());
        _source.PressMouse();
        Assert.Equal("downheld|", Frame());
        _source.MoveMouse(new Vector2(15, 18));
        Assert.Equal("held|", Frame());
        Assert.Equal(new Vector2(15, 18), _input.pointerPosition);
        // The move since the last frame: (15, 18) - (10, 20) = (5, -2).
        Assert.Equal(new Vector2(5, -2), _input.pointerDelta);
        _source.ReleaseMouse();
        Assert.Equal("up|", Frame());
        Assert.Equal("|", Frame());
        Assert.False(_input.GetButtonDown(PointerButton.Right));
    }

    [Fact]
    public void Two_fingers_are_tracked_in_order_and_the_first_drives_the_primary_pointer()
    {
        _source.Press(7, new Vector2(100, 100));
        Assert.Equal("downheld|7:Down", Frame());
        _source.Press(3, new Vector2(300, 300));
        _source.Move(7, new Vector2(110, 100));
        Assert.Equal("held|7:Moved 3:Down", Frame());
        Assert.Equal(new Vector2(110, 100), _input.pointerPosition);
        Assert.Equal(new Vector2(10, 0), _input.TouchAt(0).delta);
        _source.Release(7);
        // The primary pointer goes up with finger 7 even though finger 3 is still touching.
        Assert.Equal("up|7:Up 3:Still", Frame());
        Assert.Equal(new Vector2(110, 100), _input.TouchAt(0).position);
        // Finger 3 takes over one frame later. The button reports a new press, while the touch
        // itself stays Still because it did not just land.
        Assert.Equal("downheld|3:Still", Frame());
        Assert.Equal(new Vector2(300, 300), _input.pointerPosition);
        _source.Release(3);
        Assert.Equal("up|3:Up", Frame());
        Assert.Equal("|", Frame());
        Assert.Equal(0, _input.touchCount);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_is_seen_until_a_new_press()
    {
        Host.Engine.Application.MultiTouchEnabled = false;
        _source.Press(1, new Vector2(10, 10));
        _source.Press(2, new Vector2(20, 20));
        Assert.Equal("downheld|1:Down", Frame());
        Assert.Equal(1, _input.touchCount);
        _source.Release(1);
        Assert.Equal("up|1:Up", Frame());
        // Finger 2 touched while finger 1 was tracked: it stays unseen for the rest of its life.
        _source.Move(2, new Vector2(25, 20));
        Assert.Equal("|", Frame());
        _source.Press(3, new Vector2(30, 30));
        Assert.Equal("downheld|3:Down", Frame());
        _source.Release(2);
        _source.Release(3);
        // Finger 2 was released as well, but as an unseen finger it leaves no Up entry.
        Assert.Equal("up|3:Up", Frame());
        // A new press of the same id starts a new life, so finger 2 is now seen.
        _source.Press(2, new Vector2(40, 40));
        Assert.Equal("downheld|2:Down", Frame());
    }
}
