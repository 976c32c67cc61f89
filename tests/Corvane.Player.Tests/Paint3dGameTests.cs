using System.Globalization;
using System.Text.Json.Nodes;

namespace Corvane.Player.Tests;

/// <summary>
/// Paint &amp; Spin played through the home screen by a scripted finger without a window: installed from the
/// CDN, a ball painted all over between turns, what it reports and records checked, an update of its skin
/// arriving with the count kept, and its table gone with it.
/// </summary>
public sealed class Paint3dGameTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    [Fact]
    public void The_ball_is_painted_all_over_between_turns_by_a_finger_counts_as_finished_and_goes_with_the_table()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "90", "--exec", GameTests.GameScript(site, "paint3d-win.lua", "deleted"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "pick", "mid", "win", "celebrated", "painting-after-win", "next", "clear",
             "back", "home", "delete", "deleted"],
            run.Logged("e2e step "));
        var checks = run.Checks("e2e check ");
        Assert.Equal("ball red medium 0.00", checks["start"]);
        Assert.Equal("blue big", checks["picked"]);
        // Rows across the face paint most of the half of the skin that faces the camera: a share weighed by the
        // skin's area, not the canvas's (where the poles' rows would count as much as the equator's).
        var face = double.Parse(checks["one-face"], CultureInfo.InvariantCulture);
        Assert.InRange(face, 0.3, 0.5);
        // Each row is a stroke of its own at least (one crossing the seam at the back is two).
        Assert.True(int.Parse(checks["strokes"], CultureInfo.InvariantCulture) >= 10, checks["strokes"]);
        // A fling turns on after the finger lifts, slows down and stops.
        Assert.Equal(("true", "true", "0"), (checks["flung"], checks["coasting"], checks["stopped"]));
        Assert.Equal(("true", "true", "1"), (checks["won"], checks["at-least"], checks["finished-ball"]));
        // Each turn between the passes showed unpainted skin: every pass added paint until the win.
        var passes = checks.Where(c => c.Key.StartsWith("pass-", StringComparison.Ordinal))
            .Select(c => double.Parse(c.Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(passes.Length >= 2, string.Join(" ", passes));
        Assert.True(passes.Zip(passes.Skip(1)).All(p => p.Second > p.First), string.Join(" ", passes));
        Assert.Equal("true true", checks["still-won"]);
        Assert.Equal("egg 0.00 false", checks["next"]);
        Assert.Equal(("true", "0"), (checks["painted-egg"], checks["cleared"]));
        Assert.Equal("none", checks["table-after-delete"]);

        Assert.Equal(["ball", "egg"], run.Events.Where(e => e.Name == "game_start").Select(e => e.Parameters["toy"]));
        var won = run.Last("game_win");
        Assert.Equal(("paint3d", "ball"), (won["game"], won["toy"]));
        Assert.InRange(double.Parse(won["painted"], CultureInfo.InvariantCulture), 0.9, 1.0);
        Assert.True(int.Parse(won["colours"], CultureInfo.InvariantCulture) >= 3, won["colours"]);
        Assert.DoesNotContain("[Exception]", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }

    [Fact]
    public void A_new_skin_on_the_cdn_arrives_with_an_update_and_the_finished_toys_stay()
    {
        var root = site.NewDataRoot();
        var won = site.Headless(root, "--seconds", "90", "--exec", GameTests.GameScript(site, "paint3d-win.lua", "celebrated"));
        Assert.True(won.Status == 0, won.Output + won.Errors);
        var skin = Path.Combine(site.Content, "paint3d", "assets", "paint3d_toy", "skin.picture.json");
        var original = File.ReadAllText(skin);
        try
        {
            // Published by a new content build: the bare skin turns pale green.
            var picture = JsonNode.Parse(original)!;
            picture["background"] = "#e6fcf5";
            File.WriteAllText(skin, picture.ToJsonString());

            var run = site.Headless(root, "--seconds", "30", "--exec", site.Script("paint3d-update.lua", PlayerSite.UpdateDriver));

            Assert.True(run.Status == 0, run.Output + run.Errors);
            var checks = run.Checks("e2e update ");
            Assert.Equal("Paint & Spin was updated: 1 file changed.", checks["message"]);
            Assert.Equal("1", checks["kept-finished"]);
            Assert.Equal("RGBA(230, 252, 245, 255)", checks["skin"]);
        }
        finally
        {
            File.WriteAllText(skin, original);
        }
    }
}
