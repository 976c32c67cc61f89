/*
 * Checks tweens, sequences and easing curves on a hosted engine that the tests drive with
 * Host.Step and Host.StepFrames. A test starts a tween on a Box or a Transform, steps a known
 * number of frames, and compares the value with the one worked out for that moment. Where a value
 * in mid-course is checked exactly, the ease is linear, so half the time means half the way.
 * Completion callbacks write to local counters or logs, which show how often and in what order
 * they ran.
 */
using Corvane.Testing;
using Corvane.Engine.Tweening;

namespace Corvane.Engine.Tests.Tweening;

public sealed class TweenTests : HostedTest
{
    private sealed class Box
    {
        public float Value = 1f;
    }

    /// <summary>
    /// Each case reaches 0.1 + 0.3 = 0.4 seconds: 24 frames of 1/60, 8 of 0.05 or 4 of 0.1. The end
    /// must come on that very frame despite rounding in the summed frame times.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 24)]
    [InlineData(0.05f, 8)]
    [InlineData(0.1f, 4)]
    public void A_delayed_tween_lands_exactly_on_its_end_at_delay_plus_duration(float frame, int framesToEnd)
    {
        var box = new Box();
        var completions = 0;
        Tweens.To(box, () => box.Value, v => box.Value = v, 0f, 0.3f).WithDelay(0.1f).WithEase(Ease.Linear).OnComplete(() => completions++);

        Host.StepFrames(framesToEnd - 1, frame);
        Assert.True(box.Value > 0f, $"value {box.Value} before the end");
        Assert.Equal(0, completions);
        Host.Step(frame);
        Assert.Equal(0f, box.Value);
        Assert.Equal(1, completions);
        Host.StepFrames(10, frame);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_has_passed()
    {
        var box = new Box();
        Tweens.To(box, () => box.Value, v => box.Value = v, 3f, 1f).WithDelay(0.5f).WithEase(Ease.Linear);
        Host.StepFrames(4, 0.1f);
        // The value changes 0.4 seconds into the 0.5 second delay. Six more frames end half a
        // second into the tween, halfway from 2 to 3; a start value taken at creation would give 2
        // instead.
        box.Value = 2f;
        Host.StepFrames(6, 0.1f);
        Assert.Equal(2.5f, box.Value, 4);
    }

    [Fact]
    public void Killing_without_completing_leaves_values_where_they_are_and_with_completing_jumps_to_the_end()
    {
        var t = new SceneObject("t").Transform;
        var completions = 0;
        t.ScaleTo(5f, 1f);
        Assert.Equal(1, t.KillTweens());
        t.MoveLocalTo(new Vector3(10, 0, 0), 1f).WithEase(Ease.Linear).OnComplete(() => completions++);
        t.ScaleTo(2f, 1f).WithEase(Ease.Linear).OnComplete(() => completions++);
        Host.StepFrames(3, 0.1f);
        var position = t.localPosition;
        Assert.Equal(2, t.KillTweens());
        Host.StepFrames(5, 0.1f);
        Assert.Equal(position, t.localPosition);
        Assert.Equal(3f, t.localPosition.x, 4);
        Assert.Equal(0, completions);
        Assert.False(TweenSystem.For(Host.Engine).IsTweening(t));

        t.MoveLocalTo(new Vector3(-4, 0, 0), 1f).OnComplete(() => completions++);
        // Completing sets the end value and runs the callback inside the call, with no frame in
        // between.
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(new Vector3(-4, 0, 0), t.localPosition);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        var o = new SceneObject("gone");
        var errors = new List<LogEntry>();
        Host.Engine.Log.MessageReceived += e => errors.Add(e);
        var called = false;
        var tween = o.Transform.MoveTo(new Vector3(5, 5, 0), 0.5f).OnComplete(() => called = true);
        // One frame runs first, so the tween is under way when its target goes. The ten frames
        // afterwards pass its planned end.
        Host.Step(0.1f);
        SceneObject.Destroy(o);
        Host.StepFrames(10, 0.1f);
        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(called);
        Assert.Empty(errors);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Tweens.To(scaled, () => scaled.Value, v => scaled.Value = v, 0f, 0.5f);
        Tweens.To(unscaled, () => unscaled.Value, v => unscaled.Value = v, 0f, 0.5f).WithUnscaledTime();
        Host.Engine.Time.TimeScale = 0f;
        Host.StepFrames(10, 0.1f);
        Assert.Equal(1f, scaled.Value);
        Assert.Equal(0f, unscaled.Value);
    }

    [Fact]
    public void Local_rotation_turns_the_shortest_way()
    {
        var t = new SceneObject("r").Transform;
        t.localEulerAngles = new Vector3(0, 0, 350);
        t.RotateLocalTo(new Vector3(0, 0, 10), 1f).WithEase(Ease.Linear);
        Host.StepFrames(5, 0.1f);
        var z = t.localEulerAngles.z;
        // From 350 to 10 the short way is 20 degrees through 0, so halfway is 0, and rounding may
        // leave it on either side of the wrap. The long way would be at 180.
        Assert.True(z < 0.01f || z > 359.99f, $"half-way angle {z}");
        Host.StepFrames(5, 0.1f);
        Assert.Equal(10f, t.localEulerAngles.z, 3);
    }

    [Fact]
    public void A_sequence_runs_appended_parts_one_after_another_and_joined_parts_together()
    {
        var a = new Box { Value = 0f };
        var b = new Box { Value = 0f };
        var log = new List<string>();
        Tweens.Sequence()
            .Then(Tweens.To(a, () => a.Value, v => a.Value = v, 1f, 0.2f).WithEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .With(Tweens.To(b, () => b.Value, v => b.Value = v, 1f, 0.4f).WithEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .ThenWait(0.1f)
            .ThenCall(() => log.Add("callback"))
            .Then(Tweens.To(a, () => a.Value, v => a.Value = v, 0f, 0.2f).OnComplete(() => log.Add("a back")))
            .OnComplete(() => log.Add("sequence"));

        // b joins a at time 0, so after 0.2 seconds a is done and b is halfway. The pair lasts as
        // long as b, 0.4; the wait ends at 0.5 with the callback, and the last part ends at 0.7
        // together with the sequence.
        Host.StepFrames(2, 0.1f);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0.5f, b.Value, 4);
        Host.StepFrames(3, 0.1f);
        Assert.Equal(["a", "b", "callback"], log);
        Host.StepFrames(2, 0.1f);
        Assert.Equal(0f, a.Value);
        Assert.Equal(["a", "b", "callback", "a back", "sequence"], log);
        Assert.Equal(0, TweenSystem.For(Host.Engine).ActiveCount);
    }

    private sealed class TweensFromPhysics(Box box) : EngineSystem
    {
        private bool _started;

        protected internal override void OnPhysicsStep(float step)
        {
            if (!_started)
            {
                _started = true;
                Tweens.To(box, () => box.Value, v => box.Value = v, 0f, 0.1f);
            }
        }
    }

    [Fact]
    public void The_first_tween_may_be_made_inside_another_system_while_the_engine_runs_its_systems()
    {
        var box = new Box();
        Host.Engine.AddSystem(new TweensFromPhysics(box));
        Host.Step(0.05f);
        // A tween made during a frame is not advanced in that same frame; its 0.1 seconds are the
        // two frames that follow.
        Assert.Equal(1f, box.Value);
        Host.StepFrames(2, 0.05f);
        Assert.Equal(0f, box.Value);
        Assert.Single(Host.Engine.Systems.OfType<TweenSystem>());
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // Just before the end the curve must already be near 1, which rules out an ease that
            // jumps there at the last moment.
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }
    }
}
