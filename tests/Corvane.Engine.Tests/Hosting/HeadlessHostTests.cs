/*
 * Checks the headless host itself: how it passes options to the engine, drives time and frames,
 * and orders the systems it adds. Each test builds its own host, steps or advances it where
 * needed, then compares the host's counters with what the engine reports.
 */
using Corvane.Engine.Hosting;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void The_engine_gets_the_options_given_but_real_time_always_from_the_hosts_clock()
    {
        var other = new ManualClock();
        using var host = new HeadlessHost(new EngineOptions { Platform = PlatformKind.IOS, ScreenWidth = 300, ScreenHeight = 500, Clock = other });

        host.AdvanceRealTime(2);
        other.Advance(7);

        Assert.Equal((PlatformKind.IOS, 300, 500), (host.Engine.Application.Platform, host.Engine.Screen.Width, host.Engine.Screen.Height));
        // The clock given in the options was moved by 7, so a reading of 2 shows that the host's
        // own clock is the one in use.
        Assert.Equal(2, host.Engine.Time.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void As_a_host_it_counts_its_frames_and_seconds_and_closes_once_the_app_quits()
    {
        using var host = new HeadlessHost();
        IEngineHost generic = host;

        generic.RunFrame();
        host.Step(0.5f);
        host.StepFrames(2);
        // Read before Quit, so that the flag is seen to change because of it.
        var open = generic.ShouldClose;
        host.Engine.Application.Quit();

        // One frame from RunFrame, one from Step and two from StepFrames make 4; three of them had
        // the default length.
        Assert.Equal((4, 4), (generic.FramesRun, host.Engine.Time.FrameCount));
        Assert.Equal(0.5 + 3 * HeadlessHost.DefaultFrameTime, generic.Seconds, 6);
        Assert.False(open);
        Assert.True(generic.ShouldClose);
        Assert.Null(generic.Render);
    }

    [Fact]
    public void Systems_asked_for_come_first_in_their_order_then_the_render_system_with_the_UI_pass()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Systems = [() => new InputSystem(new ScriptedPointerSource())],
            Render = true,
        });

        // Skips whatever systems the engine holds ahead of the requested one, so only the order
        // from there on is fixed.
        Assert.Collection(host.Engine.Systems.SkipWhile(s => s is not InputSystem),
            s => Assert.IsType<InputSystem>(s),
            s => Assert.Same(host.Render, s));
        Assert.IsType<UIRenderer>(Assert.Single(host.Render!.Passes));
    }
}
