/*
 * Runs the built main app through what a user does on the home screen: listing, installing,
 * opening, leaving, updating and deleting sub-apps, and being refused or failing on the way. Each
 * test has its own HomeHost, with its own CDN server, while the built content is shared by the
 * class. Actions enter by clicks on scene paths, by Lua chunks or by scripted keys. Results are
 * read from the message, the scene, the files on the device and the server's request log.
 * Installing and opening take several frames, so a step that depends on them first waits for idle
 * or for the screen to change.
 */
using Corvane.Content.Serve;
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Launch;

namespace Corvane.Shell.Tests.MainApp;

public sealed class HomeScreenTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// In catalogue order, since the listing test compares the rows it meets with this sequence.
    /// The names are also the endings of the row objects' names.
    /// </summary>
    private static readonly string[] Apps = ["memory", "sorting", "scratch", "stickers", "colouring", "paint3d", "counter", "gallery"];

    [Fact]
    public void The_home_screen_lists_every_offered_app_with_its_icon_and_installed_state()
    {
        using var h = new HomeHost(content);

        Assert.Equal("Corvane", HomeHost.TextOf("[Home]/Title"));
        // The list may come in pages: each app's row is on show on one of them.
        var shown = new List<string>();
        var pages = Convert.ToInt32(h.Eval("return Home.State().pages"));
        for (var page = 1; page <= pages; page++)
        {
            h.Eval($"Home.Page({page})");
            h.Host.Step(); // the rows of the page before go at the end of the frame
            foreach (var app in Apps.Where(a => HomeHost.Find("[Home]/Apps/App_" + a) is not null))
            {
                var row = "[Home]/Apps/App_" + app;
                Assert.Equal("Not installed", HomeHost.TextOf(row + "/Status"));
                Assert.Equal("v1", HomeHost.TextOf(row + "/Version"));
                Assert.NotNull(HomeHost.Find(row + "/Icon")!.GetComponent<Image>()!.sprite);
                Assert.NotNull(HomeHost.Find(row + "/Install"));
                Assert.Null(HomeHost.Find(row + "/Open"));
                shown.Add(app);
            }
        }
        // Rows are gathered page by page, so this fails for a missing app, a repeated one or a
        // changed order.
        Assert.Equal(Apps, shown);
        // The list is flattened into one string in Lua, so a single comparison covers titles and
        // installed flags; tostring is needed because table.concat does not take booleans.
        Assert.Equal("Memory|false|Shape Sort|false|Scratch Card|false|Sticker Book|false|Colouring Book|false|Paint & Spin|false|Tap Counter|false|Picture Viewer|false", h.Eval(
            "local t = {} for _, a in ipairs(Home.State().apps) do t[#t + 1] = a.title t[#t + 1] = tostring(a.installed) end return table.concat(t, '|')"));
        // The host collects log entries from before the unpacking on, so an error during startup
        // fails here too.
        Assert.DoesNotContain(h.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_app_is_installed_from_the_cdn_opened_left_and_deleted_after_confirmation()
    {
        using var h = new HomeHost(content);
        // Hooked in before the install so that no progress is missed. It runs with UpdateBeat and
        // stores a value when it differs from the last one stored; on an empty list seen[0] is
        // nil, so the first number is taken. The list is a global because a later chunk reads it.
        h.Eval("""
            seen = {}
            UpdateBeat:Add(function()
                local busy = Home.State().busy
                if busy ~= nil and busy.progress ~= seen[#seen] then seen[#seen + 1] = busy.progress end
            end)
            """);
        // The row may be on a later page, and Click needs its button to be in the scene.
        h.ShowRow("counter");
        h.Click("[Home]/Apps/App_counter/Install");
        Assert.Equal("Downloading Tap Counter…", h.Message);
        Assert.True(h.WaitIdle());
        h.Host.Step();

        // The numbers cross from Lua as text with three decimals and are parsed with the invariant
        // culture, so the machine's language does not matter. If no progress was recorded, parsing
        // the empty text throws.
        var seen = ((string)h.Eval("local t = {} for i, p in ipairs(seen) do t[i] = string.format('%.3f', p) end return table.concat(t, ' ')")!)
            .Split(' ').Select(p => double.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(seen.Length >= 2, string.Join(" ", seen));
        // Values that round to the same three decimals may repeat; a step back fails.
        Assert.Equal(seen.Order(), seen);
        Assert.InRange(seen[^1], 0, 1);

        Assert.True(h.Installed("counter"));
        Assert.Equal("Tap Counter is installed.", h.Message);
        Assert.Equal("Installed", HomeHost.TextOf("[Home]/Apps/App_counter/Status"));
        Assert.Null(HomeHost.Find("[Home]/Apps/App_counter/Progress"));
        Assert.Contains(h.Server.Requests, q => q.Path.EndsWith("counter.zip", StringComparison.Ordinal));

        h.Click("[Home]/Apps/App_counter/Open");
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        // One more frame lets the home screen's objects go before the lookup expects none.
        h.Host.Step();
        Assert.Null(HomeHost.Find("[Home]"));
        Assert.Equal("0", HomeHost.TextOf("[Counter]/Count"));
        h.Click("[Counter]/Coin");
        h.Click("[Counter]/Coin");
        Assert.Equal("2", HomeHost.TextOf("[Counter]/Count"));
        h.Click("[Counter]/Reset");
        h.Click("[Counter]/Coin");
        // Two taps, a reset and one more tap: the count starts again and reads 1, while the best
        // stays at 2 and is also kept in the preferences.
        Assert.Equal(("1", "Best: 2"), (HomeHost.TextOf("[Counter]/Count"), HomeHost.TextOf("[Counter]/Best")));
        Assert.Equal(2, h.Engine.Preferences.GetInt("counter_best"));
        Assert.Contains("counter/counter_game.vexa", Corvane.Shell.Resources.AssetBundleManager.Instance.LoadedUrls);

        h.Click("[Counter]/Back");
        // Waits for the row's Open button as well as the state, since the checks and the click
        // below need the list to be back.
        Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps/App_counter/Open") is not null));
        h.Host.Step();
        Assert.Null(HomeHost.Find("[Counter]"));
        Assert.Null(HomeHost.Find("[MainAppLoading]"));
        // Leaving an app must release its bundle, while the main app's own stays loaded for the
        // home screen.
        Assert.DoesNotContain("counter/counter_game.vexa", Corvane.Shell.Resources.AssetBundleManager.Instance.LoadedUrls);
        Assert.Contains("mainapp/mainapp_comm.vexa", Corvane.Shell.Resources.AssetBundleManager.Instance.LoadedUrls);

        h.Click("[Home]/Apps/App_counter/Delete");
        Assert.Equal("counter", h.Eval("return Home.State().confirm"));
        Assert.NotNull(HomeHost.Find("[Home]/ConfirmDelete"));
        h.Click("[Home]/ConfirmDelete/Box/No");
        Assert.True(h.Installed("counter"));
        Assert.Null(HomeHost.Find("[Home]/ConfirmDelete"));

        // False here means that nothing was deleted yet: the call puts the question up, and the
        // app goes when Yes is clicked.
        Assert.Equal(false, h.Eval("return Home.Delete('counter')"));
        Assert.True(h.Installed("counter"));
        h.Click("[Home]/ConfirmDelete/Box/Yes");
        h.Host.Step();

        Assert.False(h.Installed("counter"));
        Assert.Equal("Tap Counter was deleted.", h.Message);
        Assert.NotNull(HomeHost.Find("[Home]/Apps/App_counter/Install"));
        Assert.DoesNotContain(h.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_picture_viewer_shows_its_generated_pictures_in_turn()
    {
        using var h = new HomeHost(content);
        Assert.Equal(true, h.Eval("return Home.Install('gallery')"));
        Assert.True(h.WaitIdle());
        Assert.Equal(true, h.Eval("return Home.Open('gallery')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));

        // The same Image component is kept for the whole test; moving on swaps its sprite, which
        // the NotSame check relies on.
        var picture = HomeHost.Find("[Gallery]/Picture")!.GetComponent<Image>()!;
        var first = picture.sprite;
        Assert.Equal("sunset  (1 / 4)", HomeHost.TextOf("[Gallery]/Caption"));
        h.Click("[Gallery]/Next");
        Assert.Equal("ocean  (2 / 4)", HomeHost.TextOf("[Gallery]/Caption"));
        Assert.NotSame(first, picture.sprite);
        // Two back from picture 2 of 4 passes 1 and wraps round to 4.
        Assert.Equal("moon", h.Eval("return Gallery.Move(-2)"));

        Assert.Equal(true, h.Eval("return Home.Back()"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "home"));
        // No app is open any more, so there is nothing to leave and Back says so with false.
        Assert.Equal(false, h.Eval("return Home.Back()"));
    }

    /// <summary>
    /// OnBack deals with one thing per call, the open question first and then the open app. Its
    /// result tells whether it had something to do, so on the bare home screen it is false.
    /// </summary>
    [Fact]
    public void The_back_action_closes_the_delete_question_then_leaves_a_sub_app_and_does_nothing_on_the_home_screen()
    {
        using var h = new HomeHost(content);
        Assert.Equal(true, h.Eval("return Home.Install('counter')"));
        Assert.True(h.WaitIdle());
        h.Eval("Home.Delete('counter')");
        Assert.NotNull(HomeHost.Find("[Home]/ConfirmDelete"));

        Assert.Equal(true, h.Eval("return Home.OnBack()"));
        h.Host.Step();
        Assert.Null(HomeHost.Find("[Home]/ConfirmDelete"));
        Assert.True(h.Installed("counter"));
        Assert.Equal(false, h.Eval("return Home.OnBack()"));

        Assert.Equal(true, h.Eval("return Home.Open('counter')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        Assert.Equal(true, h.Eval("return Home.OnBack()"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps") is not null));
        Assert.Null(HomeHost.Find("[Counter]"));
    }

    [Fact]
    public void The_back_key_closes_the_delete_question_and_leaves_an_open_app()
    {
        // The host adds an input system for this source, so key presses go the way of real input
        // instead of calling OnBack directly.
        var keys = new Corvane.Engine.Input.ScriptedPointerSource();
        using var h = new HomeHost(content, input: keys);
        Assert.Equal(true, h.Eval("return Home.Install('counter')"));
        Assert.True(h.WaitIdle());
        h.Eval("Home.Delete('counter')");
        Assert.NotNull(HomeHost.Find("[Home]/ConfirmDelete"));

        keys.TapKey(Corvane.Engine.Input.KeyCode.Escape);
        // The press takes effect as frames run, so the question is looked for after two of them.
        h.Host.StepFrames(2);
        Assert.Null(HomeHost.Find("[Home]/ConfirmDelete"));
        Assert.True(h.Installed("counter"));

        Assert.Equal(true, h.Eval("return Home.Open('counter')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        keys.TapKey(Corvane.Engine.Input.KeyCode.Escape);
        Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps") is not null));
        // Shown again after the app: still one handler, so one press leaves one app.
        Assert.Equal(true, h.Eval("return Home.Open('counter')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        keys.TapKey(Corvane.Engine.Input.KeyCode.Escape);
        Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps") is not null));
        Assert.DoesNotContain(h.Log, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The point at which an install is made to fail: the native network check, the app's zip, or
    /// its listing.
    /// </summary>
    public enum Trouble
    {
        NoNetwork,
        PackageFails,
        ListingFails,
    }

    [Theory]
    [InlineData(Trouble.NoNetwork, "No network connection. Connect to the internet and try again.")]
    [InlineData(Trouble.PackageFails, "Downloading Tap Counter failed. Check the connection and try again.")]
    [InlineData(Trouble.ListingFails, "Downloading Tap Counter failed. Check the connection and try again.")]
    public void A_failed_install_says_why_and_leaves_the_app_installable(Trouble trouble, string message)
    {
        using var h = new HomeHost(content);
        switch (trouble)
        {
            case Trouble.NoNetwork:
                // Changes just the native answer; the server goes on working, so the empty request
                // log further down shows that the install stopped before asking it.
                h.Online = false;
                break;
            case Trouble.PackageFails:
                // The listing is still served here, so the failure comes from the package itself.
                h.Server.Options.FailRules = [new FailRule("ios/test/1/counter.zip", 500)];
                break;
            case Trouble.ListingFails:
                h.Server.Options.FailRules = [new FailRule("ios/test/1/counter.txt", 404)];
                break;
        }

        h.ShowRow("counter");
        h.Eval("Home.Install('counter')");
        Assert.True(h.WaitIdle());
        h.Host.Step();

        Assert.Equal(message, h.Message);
        // The text on screen may be broken into lines, so line breaks are turned back into spaces
        // before comparing.
        Assert.Equal(message, HomeHost.TextOf("[Home]/Message").Replace('\n', ' '));
        Assert.False(h.Installed("counter"));
        Assert.NotNull(HomeHost.Find("[Home]/Apps/App_counter/Install"));
        if (trouble == Trouble.NoNetwork)
        {
            Assert.Empty(h.Server.Requests);
        }

        // Retried on the same host, which shows that the failed attempt left nothing behind that
        // blocks a new one.
        h.Online = true;
        h.Server.Options.FailRules = [];
        Assert.Equal(true, h.Eval("return Home.Install('counter')"));
        Assert.True(h.WaitIdle());
        Assert.True(h.Installed("counter"));
    }

    /// <summary>
    /// The CDN does not change here; the difference is made on the device. An untouched app needs
    /// no file, and one with a damaged bundle gets that one file again.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Tap Counter is up to date.")]
    [InlineData(true, 1, "Tap Counter was updated: 1 file changed.")]
    public void Update_fetches_only_the_files_that_changed(bool changeLocally, int fetched, string message)
    {
        using var h = new HomeHost(content);
        Assert.Equal(true, h.Eval("return Home.Install('counter')"));
        Assert.True(h.WaitIdle());
        var local = Path.Combine(h.Engine.Paths.PersistentDataFolder, "counter", "counter_game.vexa");
        var original = File.ReadAllBytes(local);
        if (changeLocally)
        {
            // Three bytes in place of the bundle make the local file differ from the one on the
            // CDN.
            File.WriteAllBytes(local, [1, 2, 3]);
        }
        // The install made requests of its own; they are skipped when the update's are counted.
        var before = h.Server.Requests.Count;

        Assert.Equal(true, h.Eval("return Home.Update('counter')"));
        Assert.Equal("Updating Tap Counter…", h.Message);
        Assert.True(h.WaitIdle());

        Assert.Equal(message, h.Message);
        Assert.Equal(original, File.ReadAllBytes(local));
        // Counts requests for the single bundle, not for the zip the install uses, so the expected
        // 0 or 1 is the number of times that file was fetched.
        Assert.Equal(fetched, h.Server.Requests.Skip(before).Count(q => q.Path.EndsWith("counter/counter_game.vexa", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_loading_canvas_script_brings_the_home_screen_back_and_removes_the_canvas()
    {
        using var h = new HomeHost(content);
        Assert.Equal(true, h.Eval("return Home.Install('gallery')"));
        Assert.True(h.WaitIdle());
        Assert.Equal(true, h.Eval("return Home.Open('gallery')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));

        // What the loading page leaves behind once its fade is over: the canvas with its script child switched on.
        var canvas = new SceneObject("[MainAppLoading]");
        var script = new SceneObject("Script");
        script.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Switched off while the component is added, so that luaPath is set by the time the script
        // object becomes active.
        script.SetActive(false);
        script.AddComponent<LuaBehaviour>().luaPath = "Comm/LaunchEntry";
        script.SetActive(true);
        Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps/App_gallery/Open") is not null));
        h.Host.Step();

        Assert.Null(HomeHost.Find("[Gallery]"));
        Assert.Null(HomeHost.Find("[MainAppLoading]"));
        // Back finds no app to leave, so the script has closed the gallery in the main script's
        // state as well as in the scene.
        Assert.Equal(false, h.Eval("return Home.Back()"));
    }

    /// <summary>
    /// In the last case the first install starts and its result is dropped; the false comes from
    /// the second, which is refused while the counter is still downloading.
    /// </summary>
    [Theory]
    [InlineData("return Home.Install('chess')", "There is no app named chess.")]
    [InlineData("return Home.Open('counter')", "Tap Counter is not installed yet.")]
    [InlineData("return Home.Update('gallery')", "Picture Viewer is not installed yet.")]
    [InlineData("return Home.Delete('counter')", "Tap Counter is not installed yet.")]
    [InlineData("Home.Install('counter') return Home.Install('gallery')", "Wait until Tap Counter has finished downloading.")]
    public void Requests_that_cannot_be_served_are_refused_with_a_message(string chunk, string message)
    {
        using var h = new HomeHost(content);

        Assert.Equal(false, h.Eval(chunk));

        Assert.Equal(message, h.Message);
        Assert.Equal("home", h.Screen);
        // A refused Delete must not leave a question open, neither in the state nor in the scene.
        Assert.Null(h.Eval("return Home.State().confirm"));
        Assert.Null(HomeHost.Find("[Home]/ConfirmDelete"));
        Assert.False(h.Installed("gallery"));
    }
}
