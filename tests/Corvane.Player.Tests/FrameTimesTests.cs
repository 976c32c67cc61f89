using System.Globalization;

namespace Corvane.Player.Tests;

/// <summary>The player's record of how long each frame kept the main thread busy, which the games' frame-time runs read.</summary>
[Collection(WindowedRuns.Name)]
public sealed class FrameTimesTests(PlayerSite site, VirtualScreen screen) : IClassFixture<PlayerSite>
{
    [SkippableFact]
    public void Each_frame_is_written_under_the_number_scripts_see_with_the_time_its_work_took()
    {
        Skip.If(screen.SkipReason is not null, screen.SkipReason);
        var times = Path.Combine(site.Root, Guid.NewGuid().ToString("N")[..8] + "-frames.txt");
        // One frame keeps the main thread busy for 40 ms and says which it was.
        var script = site.Lua("""
            local frames = 0
            UpdateBeat:Add(function()
                frames = frames + 1
                if frames == 20 then
                    local until_ = Time.RealtimeSinceStartup + 0.04
                    while Time.RealtimeSinceStartup < until_ do end
                    print("busy frame " .. Time.FrameCount)
                end
            end)
            """);

        var run = site.Window(screen.Display, site.NewDataRoot(), "--mute", "--frames", "90", "--exec", script, "--frame-times", times);

        Assert.True(run.Status == 0, run.Output + run.Errors);
        var busy = int.Parse(run.Output.Split('\n').First(l => l.Contains("busy frame ", StringComparison.Ordinal)).Split("busy frame ")[1].Trim(), CultureInfo.InvariantCulture);
        var rows = File.ReadAllLines(times).Select(l => l.Split(' ')).ToDictionary(p => int.Parse(p[0], CultureInfo.InvariantCulture),
            p => (Busy: double.Parse(p[1], CultureInfo.InvariantCulture), Cpu: double.Parse(p[2], CultureInfo.InvariantCulture)));
        var lines = rows.ToDictionary(r => r.Key, r => r.Value.Busy);
        Assert.Equal(90, lines.Count);
        Assert.Equal(Enumerable.Range(lines.Keys.Min(), 90), lines.Keys.Order());
        Assert.InRange(lines[busy], 40.0, 1000.0);
        // The pacing to 60 frames a second is not counted: most frames take far less than their 16.7 ms.
        var others = lines.Where(l => l.Key != busy).Select(l => l.Value).Order().ToArray();
        Assert.True(others[others.Length / 2] < 12.0, string.Join(" ", others));
        // The main thread's processor time is a part of its busy time, and the spinning frame spent most of its busy time on a core.
        Assert.All(rows.Values, r => Assert.InRange(r.Cpu, 0.0, r.Busy + 1.0));
        Assert.InRange(rows[busy].Cpu, 10.0, rows[busy].Busy + 1.0);
    }
}
