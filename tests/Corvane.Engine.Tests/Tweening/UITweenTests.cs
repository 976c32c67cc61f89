/*
 * Starts fades and anchored moves on UI and sprite components, steps the hosted engine by a
 * counted number of frames, and reads the components' own properties back. The constructor puts up
 * one canvas, and Add hangs a new object under it for the UI tests. The sprite test uses loose
 * scene objects instead. Each expected value comes from frames times step length, so changing a
 * duration means changing the frame count too.
 */
using Corvane.Engine.Render;
using Corvane.Engine.Tweening;
using Corvane.Engine.UI;
using Corvane.Testing;

namespace Corvane.Engine.Tests.Tweening;

public sealed class UITweenTests : HostedTest
{
    private readonly Canvas _canvas;

    public UITweenTests() => _canvas = new SceneObject("Canvas").AddComponent<Canvas>();

    private T Add<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<T>();
        o.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        return c;
    }

    [Fact]
    public void An_image_fade_after_a_delay_reaches_alpha_zero_exactly_at_the_end_and_completes_once()
    {
        var block = Add<Image>("Block");
        var completions = 0;
        block.FadeTo(0f, 0.3f).WithDelay(0.1f).OnComplete(() =>
        {
            completions++;
            block.raycastTarget = false;
        });

        // Delay and fade make 0.1 + 0.3 = 0.4 s, which is 24 frames of 1/60 s: 23 leave some
        // alpha, and the next ends it.
        Host.StepFrames(23);
        Assert.True(block.color.a > 0f);
        Assert.True(block.raycastTarget);
        Host.Step();
        Assert.Equal(0f, block.color.a);
        Assert.Equal(new Color(1, 1, 1, 0), block.color);
        Assert.Equal(1, completions);
        Host.StepFrames(30);
        Assert.Equal(1, completions);
        Assert.False(block.raycastTarget);
    }

    [Fact]
    public void Group_fades_and_anchored_moves_stop_where_they_are_when_killed_without_completing()
    {
        var group = Add<CanvasGroup>("Bar");
        group.alpha = 0f;
        var bar = (UIRectangle)Add<Image>("Progress").Transform;
        group.FadeTo(1f, 0.25f);
        bar.MoveAnchoredXTo(128f, 10f).WithEase(Ease.Linear);
        // Six steps of 0.05 s are 0.3 s: past the 0.25 s fade, and 3% of the linear move, 128 ×
        // 0.03 = 3.84.
        Host.StepFrames(6, 0.05f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(3.84f, bar.anchoredPosition.x, 3);

        bar.KillTweens();
        var x = bar.anchoredPosition.x;
        bar.MoveAnchoredXTo(x + 64f, 0.15f).OnComplete(() => bar.anchoredPosition = new Vector2(bar.anchoredPosition.x, 7f));
        Host.StepFrames(2, 0.05f);
        // One tween counts here, because the 10 s move was already killed. At 0.1 of 0.15 s it is
        // unfinished, so its callback must not set y to 7.
        Assert.Equal(1, bar.KillTweens());
        var stopped = bar.anchoredPosition;
        Host.StepFrames(10, 0.05f);
        Assert.Equal(stopped, bar.anchoredPosition);
        Assert.InRange(stopped.x, x + 1f, x + 63f);
        Assert.Equal(0f, stopped.y);
    }

    [Fact]
    public void Sprite_renderer_fades_follow_unscaled_time_when_asked()
    {
        var scaled = new SceneObject("a").AddComponent<SpriteRenderer>();
        var unscaled = new SceneObject("b").AddComponent<SpriteRenderer>();
        scaled.FadeTo(0f, 0.5f);
        var tween = unscaled.FadeTo(0f, 0.5f).WithUnscaledTime();
        Host.Engine.Time.TimeScale = 0.5f;
        // Half a second passes unscaled but only 0.25 s scaled, so the second batch is needed to
        // finish the scaled fade.
        Host.StepFrames(5, 0.1f);
        Assert.Equal(TweenState.Complete, tween.State);
        Assert.Equal(new Color(1, 1, 1, 0), unscaled.color);
        Assert.True(scaled.color.a > 0f);
        Host.StepFrames(5, 0.1f);
        Assert.Equal(0f, scaled.color.a);
    }
}
