using System.Text.Json.Nodes;

namespace Corvane.Player.Tests;

/// <summary>
/// The games of the collection played through the home screen by scripted runs without a window: installed
/// from the CDN, played to the win, what they report and record checked, left and deleted.
/// </summary>
public sealed class GameTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    [Fact]
    public void The_memory_game_is_played_to_the_win_by_a_finger_keeps_its_best_unlocks_the_bonus_with_a_video_and_goes_with_its_table()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "60", "--exec", site.Script("memory-win.lua", "E2E_STOP_AFTER = 'deleted'"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "miss", "mid", "missed", "pairs", "almost", "win", "celebrated",
             "menu", "unlock", "unlocked", "bonus", "back", "home", "reopen", "reopened", "leave", "home-again", "delete", "deleted"],
            Logged(run, "e2e step "));
        var checks = Checks(run, "e2e check ");
        // Cards turned by the finger: a miss, two pairs and a tap on a card already up (no move), the last pair.
        Assert.Equal("moves=1 pairs=0 won=false", checks["after-miss"]);
        Assert.Equal("moves=3 pairs=2 won=false", checks["after-pairs"]);
        Assert.Equal("moves=4 pairs=3 won=true", checks["after-win"]);
        // The first win of the level is its best.
        Assert.Equal(("true", "4", "true"), (checks["record"], checks["best"], checks["win-box"]));
        Assert.Equal(("menu", "false", "10"), (checks["screen"], checks["bonus-start"], checks["bonus-total"]));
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

    [Fact]
    public void A_memory_picture_changed_on_the_cdn_arrives_with_an_update_and_the_best_stays()
    {
        var root = site.NewDataRoot();
        var won = site.Headless(root, "--seconds", "60", "--exec", site.Script("memory-win.lua", "E2E_STOP_AFTER = 'reopened'"));
        Assert.True(won.Status == 0, won.Output + won.Errors);
        var picture = Path.Combine(site.Content, "memory", "assets", "memory_game", "face_sun.picture.json");
        var original = File.ReadAllText(picture);
        try
        {
            // Published by a new content build: the sun's middle turns green.
            var sun = JsonNode.Parse(original)!;
            foreach (var layer in sun["layers"]!.AsArray().Where(l => (string?)l!["from"] == "#fff3b0"))
            {
                (layer!["from"], layer["to"]) = ("#00ff00", "#00ff00");
            }
            File.WriteAllText(picture, sun.ToJsonString());

            var run = site.Headless(root, "--seconds", "30", "--exec", site.Script("memory-update.lua"));

            Assert.True(run.Status == 0, run.Output + run.Errors);
            var checks = Checks(run, "e2e update ");
            Assert.Equal("Memory was updated: 1 file changed.", checks["message"]);
            Assert.Equal("4", checks["kept-best"]);
            Assert.Equal("RGBA(0, 255, 0, 255)", checks["sun-centre"]);
        }
        finally
        {
            File.WriteAllText(picture, original);
        }
    }

    /// <summary>The values of the log lines "<paramref name="marker"/>what value", by what they check (the last one wins).</summary>
    private static Dictionary<string, string> Checks(PlayerRunResult run, string marker)
    {
        var checks = new Dictionary<string, string>();
        foreach (var check in Logged(run, marker).Select(c => c.Split(' ', 2)))
        {
            checks[check[0]] = check[1];
        }
        return checks;
    }

    /// <summary>The rest of each log line that carries <paramref name="marker"/>, in order.</summary>
    private static string[] Logged(PlayerRunResult run, string marker) =>
        [.. run.Log.Split('\n').Where(l => l.Contains(marker, StringComparison.Ordinal)).Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim())];
}
