/*
 * Covers the two ways the timer reaches its interval: by adding up frame times and by the wall
 * clock when a stall adds none. The tests call Update themselves and use the host only to set the
 * frame time or advance real time.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Shell.Tests.Launch;

public sealed class MyTimerTests
{
    [Fact]
    public void Summed_frame_times_fire_at_the_first_frame_that_reaches_the_interval_until_stopped()
    {
        using var host = new HeadlessHost();
        var fired = 0;
        var timer = new MyTimer(120);
        timer.callback += () => fired++;
        timer.Update();
        host.Step(0.05f);
        Assert.Equal(0, fired);

        // Each Update adds the same 50 ms frame, giving 50, 100 and 150; the third is the first to
        // reach 120, and the overshoot stays in elapsed_time.
        timer.StartTimer();
        timer.Update();
        timer.Update();
        Assert.Equal(0, fired);
        timer.Update();
        Assert.Equal(1, fired);
        Assert.Equal(150, timer.elapsed_time, 3);

        timer.StopTimer();
        timer.Update();
        Assert.Equal(1, fired);
        Assert.False(timer.started);
        Assert.Null(timer.callback);
        Assert.Equal(0, timer.elapsed_time);
    }

    [Fact]
    public void A_stall_fires_once_by_the_wall_clock_without_any_frame_time()
    {
        using var host = new HeadlessHost();
        // A zero-length frame leaves only the wall clock to count: 19.9 s is short of 20,000 ms,
        // and 0.1 s more reaches it.
        host.Step(0f);
        var fired = 0;
        var timer = new MyTimer(20_000);
        timer.callback += () => fired++;
        timer.StartTimer();
        host.AdvanceRealTime(19.9);
        timer.Update();
        Assert.Equal(0, fired);
        host.AdvanceRealTime(0.1);

        timer.Update();
        timer.Update();

        Assert.Equal(1, fired);
        Assert.Equal(1, timer.eventTimes);
        Assert.Equal(0, timer.elapsed_time);

        timer.StartTimer();
        Assert.Equal(0, timer.eventTimes);
        Assert.InRange(timer.startTimestamp, MyTimer.GetTimeStamp(false) - 1000, MyTimer.GetTimeStamp(false));
        // True yields seconds and false milliseconds, so the two may differ by up to a second of
        // rounding.
        Assert.InRange(MyTimer.GetTimeStamp(true) * 1000 - MyTimer.GetTimeStamp(false), -1000, 1000);
    }
}
