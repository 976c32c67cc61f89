using System.Text.Json.Nodes;

namespace Corvane.Player.Tests;

/// <summary>The sticker book played through the home screen by a scripted run without a window.</summary>
public sealed class StickersGameTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    [Fact]
    public void The_sticker_book_is_filled_by_dragging_reuses_its_stickers_remembers_the_page_and_goes_with_its_table()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "60", "--exec", GameTests.GameScript(site, "stickers-win.lua", "deleted"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        Assert.Equal(
            ["install", "installed", "open", "opened", "start", "tap", "back-to-tray", "placed", "mid", "off", "almost", "win", "celebrated",
             "next", "clear", "back", "home", "world-gone", "reopen", "reopened", "leave", "home-again", "delete", "deleted"],
            run.Logged("e2e step "));
        var checks = run.Checks("e2e check ");
        // The page's sheet arrives through the resource manager: fifteen stickers, five of them in the tray.
        Assert.Equal(("page=meadow filled=0/3 placed=0 last=nil won=false", "5 butterfly", "15"), (checks["start"], checks["tray"], checks["sheet"]));
        var tapped = checks["tapped"].Split(' ');
        Assert.True(float.Parse(tapped[0], System.Globalization.CultureInfo.InvariantCulture) > 1.01f, checks["tapped"]);
        Assert.Equal("true", tapped[1]);
        // Let go beside the page, a tray sticker glides back to its slot.
        Assert.Equal(("page=meadow filled=0/3 placed=0 last=back won=false", "0.00"), (checks["after-beside"], checks["glided-back"]));
        // Dropped on the page away from its shape, it stays, and its slot gets another from the pool.
        Assert.Equal(("page=meadow filled=0/3 placed=1 last=placed won=false", "true", "true"), (checks["after-place"], checks["placed-on-page"], checks["refilled"]));
        // Held over the page's right edge, it is drawn through the page's mask, clipped at the edge.
        Assert.Equal(("Paint/SpriteMask", "0.00"), (checks["edge-masked"], checks["clip-at-edge"]));
        // Dragged off the page, it goes back to the pool.
        Assert.Equal(("page=meadow filled=0/3 placed=0 last=off won=false", "true"), (checks["after-off"], checks["off-gone"]));
        // Dropped a little beside their shapes, stickers snap into them and stay there.
        Assert.Equal(("page=meadow filled=2/3 placed=2 last=filled won=false", "sun 0.00,tree 0.00", "0.00"), (checks["after-two"], checks["snapped"], checks["filled-stays"]));
        Assert.Equal(("page=meadow filled=3/3 placed=3 last=filled won=true", "true", "true"), (checks["after-win"], checks["done"], checks["win-box"]));
        Assert.Equal("page=sea filled=0/3 placed=0 last=nil won=false", checks["next-page"]);
        Assert.Equal("3 4", checks["orders"]);
        Assert.Equal(("page=sea filled=0/3 placed=2 last=placed won=false", "page=sea filled=0/3 placed=0 last=nil won=false"), (checks["before-clear"], checks["after-clear"]));
        // The pool: the eight objects it made at the start serve the whole run, taken, given back and taken again.
        Assert.Equal(
            ["idle=3 used=5", "idle=2 used=6", "idle=3 used=6", "idle=3 used=8", "idle=3 used=8"],
            new[] { "start-pool", "placed-pool", "off-pool", "next-pool", "clear-pool" }.Select(k => checks[k]));
        Assert.Equal(("false", "true false", "This page is done"), (checks["world-left"], checks["remembered"], checks["done-line"]));
        Assert.Equal("none", checks["table-after-delete"]);

        // A start per page shown: the first page on opening, the next page, the cleared page, the first again on reopening.
        Assert.Equal(["meadow", "sea", "sea", "meadow"], run.Events.Where(e => e.Name == "game_start").Select(e => e.Parameters["page"]));
        var won = run.Last("game_win");
        Assert.Equal(("stickers", "meadow", "3"), (won["game"], won["page"], won["placed"]));
        Assert.InRange(double.Parse(won["seconds"], System.Globalization.CultureInfo.InvariantCulture), 1.0, 40.0);
        Assert.DoesNotContain("[Exception]", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }

    [Fact]
    public void A_sticker_changed_on_the_cdn_arrives_with_an_update_and_the_pages_done_stay()
    {
        var root = site.NewDataRoot();
        var won = site.Headless(root, "--seconds", "60", "--exec", GameTests.GameScript(site, "stickers-win.lua", "reopened"));
        Assert.True(won.Status == 0, won.Output + won.Errors);
        var sheet = Path.Combine(site.Content, "stickers", "raw", "stickers.atlas.json");
        var original = File.ReadAllText(sheet);
        try
        {
            // Published by a new content build: the sun turns green.
            var recipe = JsonNode.Parse(original)!;
            foreach (var layer in recipe["sprites"]!["sun"]!["layers"]!.AsArray().Where(l => (string?)l!["from"] == "#ffe066"))
            {
                (layer!["from"], layer["to"]) = ("#00ff00", "#00ff00");
            }
            File.WriteAllText(sheet, recipe.ToJsonString());

            var run = site.Headless(root, "--seconds", "30", "--exec", site.Script("stickers-update.lua", PlayerSite.UpdateDriver));

            Assert.True(run.Status == 0, run.Output + run.Errors);
            var checks = run.Checks("e2e update ");
            // The sheet is one picture and its description: both are listed, the picture changed.
            Assert.Equal("Sticker Book was updated: 1 file changed.", checks["message"]);
            Assert.Equal("true", checks["kept-done"]);
            Assert.Equal("RGBA(0, 255, 0, 255)", checks["sun-centre"]);
        }
        finally
        {
            File.WriteAllText(sheet, original);
        }
    }

    [Fact]
    public void A_book_whose_sheet_is_missing_says_so_and_leads_back_home()
    {
        var root = site.NewDataRoot();
        var installed = site.Headless(root, "--seconds", "30", "--exec", GameTests.GameScript(site, "stickers-win.lua", "installed"));
        Assert.True(installed.Status == 0, installed.Output + installed.Errors);
        File.Delete(Path.Combine(root, "persistent", "stickersraw", "stickers.xml"));

        var run = site.Headless(root, "--seconds", "30", "--exec", GameTests.GameScript(site, "stickers-missing.lua", "home"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        // The data root's log holds both runs.
        Assert.Equal(["install", "installed", "open", "failed", "back", "home"], run.Logged("e2e step "));
        var checks = run.Checks("e2e check ");
        Assert.Equal(("failed", "The stickers could not be loaded."), (checks["screen"], checks["line"]));
    }
}
