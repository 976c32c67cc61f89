/*
 * Checks how the home screen splits a catalogue that is too long for one screen into pages.
 * LongCatalogueContent copies the repository's content to a temporary folder, adds two small apps
 * to the copy and builds it once for the test class. The tests then start a HomeHost on that build
 * with various screen sizes, turn pages through Home.Page, and compare the rows on show with
 * Home.State().
 */
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Launch;
using Corvane.Testing;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>
/// The repository's content with two more sub-apps in the catalogue (small stand-ins that only need to be
/// listed), so that the home screen's list holds more rows than fit on any phone shape.
/// </summary>
public sealed class LongCatalogueContent : IDisposable
{
    /// <summary>
    /// The part after the underscore names the Lua table, so a name needs one. The entries go at
    /// the end of the catalogue, which puts the last name here on the last page.
    /// </summary>
    public static readonly string[] Extra = ["extra_one", "extra_two"];

    /// <summary>
    /// The random suffix keeps two runs at the same time out of each other's folder.
    /// </summary>
    private readonly string _source = Path.Combine(Path.GetTempPath(), "corvane-long-catalogue-" + Guid.NewGuid().ToString("N"));

    public LongCatalogueContent()
    {
        HomeHost.Copy(Path.Combine(Repository.Root, "content"), _source);
        var comm = Path.Combine(_source, "mainapp", "assets", "mainapp_comm");
        var entries = new List<string>();
        foreach (var name in Extra)
        {
            // For "extra_one" the underscore is at 5, so the rest is "one" and the table is
            // "Extraone".
            var table = "Extra" + name[(name.IndexOf('_') + 1)..];
            var folder = Path.Combine(_source, name);
            Directory.CreateDirectory(Path.Combine(folder, "lua", name));
            Directory.CreateDirectory(Path.Combine(folder, "assets", name + "_game"));
            File.WriteAllText(Path.Combine(folder, "app.json"), """{ "version": 1 }""");
            File.WriteAllText(Path.Combine(folder, "lua", name, "Main.lua"), $"{table} = {{}} function {table}.Open() end function {table}.Close() end return {table}");
            File.WriteAllText(Path.Combine(folder, "assets", name + "_game", "dot.image.json"), """{ "width": 8, "height": 8 }""");
            // The catalogue entry below refers to icon_{name}, so the counter's icon is copied
            // under that name.
            File.Copy(Path.Combine(comm, "icon_counter.image.json"), Path.Combine(comm, $"icon_{name}.image.json"));
            entries.Add($"{{ name = \"{name}\", title = \"{name}\", version = 1, icon = \"icon_{name}\", entry = \"{name}/Main\", bundles = {{ \"{name}/{name}_game.vexa\" }} }},");
        }
        var apps = Path.Combine(_source, "mainapp", "lua", "Comm", "Apps.lua");
        var text = File.ReadAllText(apps);
        // The last closing brace is taken as the end of the catalogue table. The new entries go in
        // front of it and a fresh brace closes the table, so anything after the old one is
        // dropped. No comma is added before them: the last existing entry has to end with a
        // separator.
        var end = text.LastIndexOf('}');
        File.WriteAllText(apps, text[..end] + string.Join("\n", entries) + "\n}\n");
        // Built last, once the sources are complete.
        Built = new BuiltContent(_source);
    }

    public BuiltContent Built { get; }

    public void Dispose()
    {
        Built.Dispose();
        Directory.Delete(_source, recursive: true);
    }
}

/// <summary>A catalogue longer than the screen: the list turns into pages whose rows stay big enough to use.</summary>
public sealed class HomeListPagesTests(LongCatalogueContent content) : IClassFixture<LongCatalogueContent>
{
    /// <summary>The rows on show, in order.</summary>
    private static List<SceneObject> ShownRows() =>
        HomeHost.Find("[Home]/Apps")!.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(768, 1024)]
    public void Every_app_is_on_one_page_with_rows_big_enough_to_tap_on_every_shape(int width, int height)
    {
        using var h = new HomeHost(content.Built, screenWidth: width, screenHeight: height);
        var count = Convert.ToInt32(h.Eval("return #Home.State().apps"));
        var pages = Convert.ToInt32(h.Eval("return Home.State().pages"));
        // At least two pages shows that the list really was split; more pages than apps would mean
        // an empty page.
        Assert.InRange(pages, 2, count);
        var seen = new List<string>();
        var corners = new Vector3[4];
        for (var page = 1; page <= pages; page++)
        {
            Assert.Equal(page, Convert.ToInt32(h.Eval($"return Home.Page({page})")));
            h.Host.Step();
            Assert.Equal($"Page {page} of {pages}", HomeHost.TextOf("[Home]/Pager/Label"));
            foreach (var row in ShownRows())
            {
                seen.Add(row.Name);
                // An install button of at least 48 reference pixels' height times the smallest row scale.
                var button = (UIRectangle)HomeHost.Find($"[Home]/Apps/{row.Name}/Install")!.Transform;
                button.GetCornersInWorld(corners);
                // The smaller ratio to the 720 by 1280 reference counts. At 540 by 960 it is 0.75,
                // so a button needs 48 * 0.75 * 0.75 - 0.5 = 26.5 pixels; at 768 by 1024 it is
                // 0.8, which gives 28.3.
                var scale = Math.Min(width / 720f, height / 1280f);
                Assert.True(corners[1].y - corners[0].y >= 48 * 0.75f * scale - 0.5f, $"{row.Name} on page {page}: its button is {corners[1].y - corners[0].y:0.0} pixels high");
                Assert.InRange(corners[0].y, 0f, height);
            }
        }
        // Comparing whole sequences catches a missing app, one shown on two pages and a wrong
        // order. Lua lists start at 1, hence the range.
        Assert.Equal(Enumerable.Range(1, count).Select(i => (string)h.Eval($"return 'App_' .. Home.State().apps[{i}].name")!), seen);
        // Round the list from the last page.
        Assert.Equal(1, Convert.ToInt32(h.Eval($"return Home.Page({pages + 1})")));
    }

    [Fact]
    public void A_download_or_an_open_app_brings_its_page_and_the_page_stays_when_the_app_is_left()
    {
        using var h = new HomeHost(content.Built, screenWidth: 540, screenHeight: 960);
        var last = LongCatalogueContent.Extra[^1];
        Assert.Equal(1, Convert.ToInt32(h.Eval("return Home.State().page")));
        Assert.Null(HomeHost.Find($"[Home]/Apps/App_{last}"));

        Assert.Equal(true, h.Eval($"return Home.Install('{last}')"));
        h.Host.Step();
        var page = Convert.ToInt32(h.Eval("return Home.State().page"));
        // The app is last in the catalogue, so its page must be the last one.
        Assert.Equal(Convert.ToInt32(h.Eval("return Home.State().pages")), page);
        Assert.NotNull(HomeHost.Find($"[Home]/Apps/App_{last}"));
        Assert.True(h.WaitIdle());

        // Goes back to the first page, so that finding the app's page after Back proves that Open
        // turned to it; without this the page would still be right from the install.
        h.Eval("Home.Page(1)");
        Assert.Equal(true, h.Eval($"return Home.Open('{last}')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        Assert.Equal(true, h.Eval("return Home.Back()"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps") is not null));
        Assert.Equal(page, Convert.ToInt32(h.Eval("return Home.State().page")));
        Assert.NotNull(HomeHost.Find($"[Home]/Apps/App_{last}/Open"));
    }
}
