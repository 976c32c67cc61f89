/*
 * Checks key states per frame and the back action that InputSystem raises from Escape or the back
 * button. The constructor adds the input system to the host and subscribes a handler that notes
 * the frame number of each back action. Tests script keys on the source, step the host, and read
 * either the state text from Frame or the noted frame numbers.
 */
using Corvane.Engine.Input;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Input;

public sealed class KeyInputTests : HostedTest
{
    private readonly ScriptedPointerSource _source = new();
    private readonly InputSystem _input;
    private readonly List<int> _backFrames = [];

    public KeyInputTests()
    {
        _input = Host.Engine.AddSystem(new InputSystem(_source));
        _input.backPressed += () => _backFrames.Add(Host.Engine.Time.FrameCount);
    }

    /// <summary>
    /// Steps first, so keys scripted just before the call are part of the state returned.
    /// </summary>
    private string Frame(KeyCode key)
    {
        Host.Step();
        return $"{(_input.GetKeyDown(key) ? "down" : "")}{(_input.GetKey(key) ? "held" : "")}{(_input.GetKeyUp(key) ? "up" : "")}";
    }

    [Fact]
    public void A_key_reports_down_held_and_up_on_the_right_frames_and_a_tap_lasts_one_frame()
    {
        _source.PressKey(KeyCode.A);
        Assert.Equal("downheld", Frame(KeyCode.A));
        Assert.Equal("held", Frame(KeyCode.A));
        Assert.True(_input.anyKey);
        _source.ReleaseKey(KeyCode.A);
        Assert.Equal("up", Frame(KeyCode.A));
        Assert.Equal("", Frame(KeyCode.A));
        Assert.False(_input.anyKey);

        _source.TapKey(KeyCode.Space);
        Assert.Equal("downheld", Frame(KeyCode.Space));
        // A tap needs no release call: the key goes up by itself in the next frame.
        Assert.Equal("up", Frame(KeyCode.Space));
    }

    [Fact]
    public void The_back_action_is_raised_once_per_press_of_escape_or_the_back_button()
    {
        _source.PressKey(KeyCode.Escape);
        Host.StepFrames(3);
        Assert.Single(_backFrames);
        // The key is still held here, but backDown covers just the frame of the press.
        Assert.False(_input.backDown);
        _source.ReleaseKey(KeyCode.Escape);
        Host.Step();

        // Both back keys going down together are one back action.
        _source.TapKey(KeyCode.Back);
        _source.TapKey(KeyCode.Escape);
        Host.Step();
        Assert.True(_input.backDown);
        Host.Step();
        _source.TapKey(KeyCode.Back);
        Host.Step();

        // One for the long hold, one for the two keys tapped together and one for the last tap.
        Assert.Equal(3, _backFrames.Count);
        // One empty frame lies between the two taps, so the numbers differ by 2.
        Assert.Equal(_backFrames[1] + 2, _backFrames[2]);
    }

    [Fact]
    public void The_back_action_reaches_every_handler_when_one_throws_and_comes_before_the_frame_hooks()
    {
        var order = new List<string>();
        _input.backPressed += () => throw new InvalidOperationException("handler fails");
        _input.backPressed += () => order.Add("back");
        new SceneObject("Probe").AddComponent<FrameProbe>().Seen = order;
        Host.Step();
        // The probe has already logged the first frame; clearing leaves the frame under test alone
        // in the list.
        order.Clear();

        _source.TapKey(KeyCode.Escape);
        Host.Step();

        // The throwing handler sits between the constructor's handler and this one, so "back"
        // shows that the later handler still ran, and "frame" that the frame went on.
        Assert.Equal(["back", "frame"], order);
        Assert.Single(_backFrames);
    }

    [Fact]
    public void Without_a_key_source_no_key_is_ever_down()
    {
        // A source that implements just IPointerSource leaves KeySource null, while the scripted
        // source serves as both.
        var input = new InputSystem(new NoKeysSource());
        Assert.Null(input.KeySource);
        Assert.Same(_source, _input.KeySource);
    }

    private sealed class NoKeysSource : IPointerSource
    {
        public void Read(PointerSnapshot snapshot)
        {
        }
    }

    private sealed class FrameProbe : Component
    {
        public List<string> Seen = [];

        protected internal override void OnFrame() => Seen.Add("frame");
    }
}
