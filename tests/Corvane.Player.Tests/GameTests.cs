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
        var run = site.Headless(site.NewDataRoot(), "--seconds", "60", "--exec", GameScript(site, "memory-win.lua", "deleted"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "miss", "mid", "missed", "pairs", "almost", "win", "celebrated",
             "menu", "unlock", "unlocked", "bonus", "back", "home", "reopen", "reopened", "leave", "home-again", "delete", "deleted"],
            run.Logged("e2e step "));
        var checks = run.Checks("e2e check ");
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
    public void The_sorting_game_is_played_to_the_win_by_dragging_keeps_its_best_time_and_goes_with_its_table()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "60", "--exec", GameScript(site, "sorting-win.lua", "deleted"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "wrong", "tap-bin", "mid", "hover", "drop", "win", "celebrated", "next",
             "back", "home", "world-gone", "delete", "deleted"],
            run.Logged("e2e step "));
        var checks = run.Checks("e2e check ");
        // A ball dropped into the block bin counts as wrong and tweens back to where it was picked up.
        Assert.Equal("left=4 wrong=1 last=wrong won=false", checks["after-wrong"]);
        Assert.Equal("0.00", checks["back-home"]);
        // A tapped bin jumps.
        Assert.True(float.Parse(checks["bin-scale"], System.Globalization.CultureInfo.InvariantCulture) > 1.01f, checks["bin-scale"]);
        // A right drop shrinks the shape away.
        Assert.Equal(("left=3 wrong=1 last=right won=false", "true"), (checks["after-right"], checks["sorted-gone"]));
        // A shape held over a bin lights it; the light goes with the drop.
        Assert.Equal(("RGBA(1.000, 0.953, 0.627, 1.000)", "1.10"), (checks["bin-lit"], checks["bin-lit-scale"]));
        Assert.Equal("RGBA(1.000, 1.000, 1.000, 1.000)", checks["bin-after"]);
        Assert.Equal("left=0 wrong=1 last=right won=true", checks["after-win"]);
        Assert.Equal(("true", "true", "true"), (checks["record"], checks["best-is-time"], checks["win-box"]));
        Assert.Equal("2 6", checks["next-level"]);
        Assert.Equal(("false", "none"), (checks["world-left"], checks["table-after-delete"]));

        // Opening starts level 1; the run starts it again on its fixed layout, then the next level.
        Assert.Equal(["1", "1", "2"], run.Events.Where(e => e.Name == "game_start").Select(e => e.Parameters["level"]));
        var won = run.Last("game_win");
        Assert.Equal(("sorting", "1", "1"), (won["game"], won["level"], won["wrong"]));
        Assert.InRange(double.Parse(won["seconds"], System.Globalization.CultureInfo.InvariantCulture), 1.0, 30.0);
        Assert.DoesNotContain("[Exception]", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }

    [Fact]
    public void The_scratch_card_is_rubbed_by_a_finger_until_its_prize_shows_at_seventy_percent_and_goes_with_its_table()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "60", "--exec", GameScript(site, "scratch-win.lua", "deleted"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "mid", "win", "celebrated", "new-card", "back", "home", "delete", "deleted"],
            run.Logged("e2e step "));
        var checks = run.Checks("e2e check ");
        Assert.Equal("0", checks["start-progress"]);
        // Three strokes leave the prize hidden; the strokes after them uncover it once 70 % is off.
        Assert.Equal(("true", "false"), (checks["mid-hidden"], checks["new-card-offered"]));
        Assert.Equal(("true", "true", "1", "true"), (checks["revealed"], checks["at-least"], checks["found-cake"], checks["new-card-after"]));
        Assert.Equal("false 0", checks["new-card"]);
        Assert.Equal("none", checks["table-after-delete"]);

        Assert.Equal(3, run.Events.Count(e => e.Name == "game_start" && e.Parameters["game"] == "scratch"));
        var won = run.Last("game_win");
        Assert.Equal(("scratch", "cake"), (won["game"], won["prize"]));
        Assert.InRange(double.Parse(won["scratched"], System.Globalization.CultureInfo.InvariantCulture), 0.7, 0.85);
        Assert.DoesNotContain("[Exception]", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }

    [Fact]
    public void A_memory_picture_changed_on_the_cdn_arrives_with_an_update_and_the_best_stays()
    {
        var root = site.NewDataRoot();
        var won = site.Headless(root, "--seconds", "60", "--exec", GameScript(site, "memory-win.lua", "reopened"));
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

            var run = site.Headless(root, "--seconds", "30", "--exec", site.Script("memory-update.lua", PlayerSite.UpdateDriver));

            Assert.True(run.Status == 0, run.Output + run.Errors);
            var checks = run.Checks("e2e update ");
            Assert.Equal("Memory was updated: 1 file changed.", checks["message"]);
            Assert.Equal("4", checks["kept-best"]);
            Assert.Equal("RGBA(0, 255, 0, 255)", checks["sun-centre"]);
        }
        finally
        {
            File.WriteAllText(picture, original);
        }
    }

    /// <summary>The game run <paramref name="script"/> after the driver it is written on, ending after the step <paramref name="stopAfter"/>.</summary>
    internal static string GameScript(PlayerSite site, string script, string stopAfter, bool keepRunning = false) =>
        site.Script(script, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "game-driver.lua"))
            + $"\nE2E_STOP_AFTER = '{stopAfter}'" + (keepRunning ? "\nE2E_KEEP_RUNNING = true" : ""));
}
