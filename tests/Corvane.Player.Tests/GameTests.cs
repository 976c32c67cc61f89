namespace Corvane.Player.Tests;

/// <summary>
/// The games of the collection played through the home screen by scripted runs without a window: installed
/// from the CDN, played to the win, what they report and record checked, left and deleted.
/// </summary>
public sealed class GameTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    [Fact]
    public void The_memory_game_is_played_to_the_win_keeps_its_best_unlocks_the_bonus_with_a_video_and_goes_with_its_table()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "60", "--exec", site.Script("memory-win.lua", "E2E_STOP_AFTER = 'deleted'"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "miss", "mid", "missed", "pairs", "almost", "win", "celebrated",
             "menu", "unlock", "unlocked", "bonus", "back", "home", "reopen", "reopened", "leave", "home-again", "delete", "deleted"],
            Logged(run, "e2e step "));
        var checks = Logged(run, "e2e check ").Select(c => c.Split(' ', 2)).ToDictionary(c => c[0], c => c[1]);
        Assert.Equal("flip", checks["tap1"]);
        Assert.Equal("miss", checks["tap2"]);
        Assert.Equal(("flip,match", "flip,match", "ignored", "flip,win"), (checks["pair1"], checks["pair2"], checks["tap-up"], checks["pair3"]));
        // Three pairs and the one miss: four moves, the first win of the level and so its best.
        Assert.Equal(("4", "true", "true", "4"), (checks["moves"], checks["won"], checks["record"], checks["best"]));
        Assert.Equal("false", checks["bonus-start"]);
        Assert.Equal("4", checks["kept-best"]);
        Assert.Equal("none", checks["table-after-delete"]);

        var starts = run.Events.Where(e => e.Name == "game_start").Select(e => e.Parameters["level"]).ToArray();
        Assert.Equal(["easy", "bonus"], starts);
        var won = run.Last("game_win");
        Assert.Equal(("memory", "easy", "4", "3"), (won["game"], won["level"], won["moves"], won["pairs"]));
        Assert.Equal("memory_bonus", run.Last("reward_unlock")["item"]);
        Assert.DoesNotContain("[Exception]", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }

    /// <summary>The rest of each log line that carries <paramref name="marker"/>, in order.</summary>
    private static string[] Logged(PlayerRunResult run, string marker) =>
        [.. run.Log.Split('\n').Where(l => l.Contains(marker, StringComparison.Ordinal)).Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim())];
}
