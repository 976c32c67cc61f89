/*
 * Checks what the home screen shows while apps install, while the network is missing and when the
 * CDN holds a newer build. Each test starts a HomeHost, sends requests to the main script with
 * Eval, and reads the result from scene objects found by path or from Home.State(). Nothing moves
 * between calls unless the host steps frames, so a test waits with WaitFor or WaitIdle before it
 * looks. The update test builds from a copy of the content, so that it can edit a script and
 * rebuild while the host runs.
 */
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Launch;
using Corvane.Testing;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>What the home screen tells the user: progress, the network, and whether an update is there.</summary>
public sealed class HomeFeedbackTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    [Fact]
    public void The_progress_of_an_install_follows_the_bytes_received_then_the_unpacking()
    {
        using var h = new HomeHost(content);
        var store = AppUpdateAndDownloader.Instance;
        Assert.Equal(true, h.Eval("return Home.Install('counter')"));
        // Taken after Install, when a handler is in place. The replacement below still calls it,
        // so the home screen goes on getting its progress while the test records the values.
        var shown = store.OnProgress!;
        var seen = new List<(float Value, float? Received)>();
        store.OnProgress = p =>
        {
            seen.Add((p, store.customReq?.Progress));
            shown(p);
        };

        Assert.True(h.WaitIdle());

        // Received is null when the store had no customReq at that moment, so this keeps the
        // samples taken while a request existed.
        var during = seen.Where(s => s.Received is not null).ToList();
        Assert.NotEmpty(during);
        // The download fills the first part of the bar: with half the bytes received, the value is
        // half of PackageDownloadShare, compared to four decimals.
        Assert.All(during, s => Assert.Equal(AppUpdateAndDownloader.PackageDownloadShare * s.Received!.Value, s.Value, 4));
        var values = seen.Select(s => s.Value).ToList();
        // Equal to its own sorted copy means that progress does not go back; repeated values are
        // allowed.
        Assert.Equal(values.Order(), values);
        Assert.Contains(AppUpdateAndDownloader.PackageUnpackedShare, values);
        Assert.Equal(1f, values[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_home_screen_says_it_is_offline_from_the_start(bool online)
    {
        using var h = new HomeHost(content, online);

        Assert.Equal(online, h.Eval("return Home.State().online"));
        if (online)
        {
            Assert.Null(HomeHost.Find("[Home]/Offline"));
        }
        else
        {
            Assert.Equal("Offline: installing and updating need the internet.", HomeHost.TextOf("[Home]/Offline/Text"));
        }

        // A tap that finds the network changed brings the banner in line.
        h.Online = !online;
        // The start state decides what this does: begun online, the install meets no network and
        // the banner appears; begun offline, it finds the network, the banner goes and a download
        // starts, which is why the test waits for idle at the end.
        h.Eval("Home.Install('counter')");
        h.Host.Step();
        Assert.Equal(online, HomeHost.Find("[Home]/Offline") is not null);
        Assert.True(h.WaitIdle());
    }

    [Fact]
    public void While_a_download_runs_only_its_row_shows_progress_and_the_other_rows_buttons_are_off()
    {
        using var h = new HomeHost(content);
        // Slow answers keep the download running long enough to inspect the rows. It is set before
        // Install and cleared below so that the rest ends quickly.
        h.Server.Options.DelayMs = 300;
        h.Eval("Home.Install('counter')");

        Assert.True(h.Host.WaitFor(() => HomeHost.Find("[Home]/Apps/App_counter/Progress") is not null));
        Assert.Null(HomeHost.Find("[Home]/Apps/App_counter/Install"));
        Assert.Null(HomeHost.Find("[Home]/Apps/App_gallery/Progress"));
        Assert.False(HomeHost.Find("[Home]/Apps/App_gallery/Install")!.GetComponent<Button>()!.interactable);
        Assert.StartsWith("Downloading ", HomeHost.TextOf("[Home]/Apps/App_counter/Status"));

        h.Server.Options.DelayMs = 0;
        Assert.True(h.WaitIdle());
        h.Host.Step();
        Assert.True(HomeHost.Find("[Home]/Apps/App_gallery/Install")!.GetComponent<Button>()!.interactable);
        Assert.Null(HomeHost.Find("[Home]/Apps/App_counter/Progress"));
    }

    [Fact]
    public void Update_is_offered_only_when_the_cdn_differs_and_the_changed_script_runs_at_the_next_open()
    {
        var sources = Directory.CreateTempSubdirectory("corvane-content-").FullName;
        try
        {
            HomeHost.Copy(Path.Combine(Repository.Root, "content"), sources);
            using var changed = new BuiltContent(sources);
            using var h = new HomeHost(changed);
            Assert.Equal(true, h.Eval("return Home.Install('counter')"));
            Assert.True(h.WaitIdle());

            Assert.True(ShownAndChecked(h));
            Assert.Null(HomeHost.Find("[Home]/Apps/App_counter/Update"));
            Assert.Equal(false, h.Eval("return Home.State().apps[1].updatable"));

            var script = Path.Combine(sources, "counter", "lua", "Counter", "Main.lua");
            // The wait for the Update button below also proves that this replacement matched: an
            // unmatched text would leave the script, and so the build, as it was.
            File.WriteAllText(script, File.ReadAllText(script).Replace("\"Tap Counter\", 56", "\"Tap Counter Two\", 56", StringComparison.Ordinal));
            changed.Rebuild();
            Assert.True(ShownAndChecked(h));
            // The answer is checked on a worker: the button comes once it is through.
            Assert.True(h.Host.WaitFor(() => HomeHost.Find("[Home]/Apps/App_counter/Update") is not null));

            h.Click("[Home]/Apps/App_counter/Update");
            Assert.True(h.WaitIdle());
            Assert.Equal("Tap Counter was updated: 1 file changed.", h.Message);
            Assert.Null(HomeHost.Find("[Home]/Apps/App_counter/Update"));
            Assert.Equal(true, h.Eval("return Home.Open('counter')"));
            Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
            Assert.Equal("Tap Counter Two", HomeHost.TextOf("[Counter]/Title"));
        }
        finally
        {
            // The host and the built content are disposed at the end of the try block, so both are
            // gone before their source folder is deleted.
            Directory.Delete(sources, recursive: true);
        }
    }

    /// <summary>Opens the counter, goes back, and steps until the home screen's check of its CDN listing (and signature) was answered.</summary>
    private static bool ShownAndChecked(HomeHost h)
    {
        int Asked() => h.Server.Requests.Count(q => q.Path.Contains("counter.txt", StringComparison.Ordinal));
        // Counted before the app is opened, so that earlier requests don't satisfy the wait: with
        // 3 so far, it holds out for 5, the listing and its signature.
        var before = Asked();
        Assert.Equal(true, h.Eval("return Home.Open('counter')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        Assert.Equal(true, h.Eval("return Home.Back()"));
        var asked = h.Host.WaitFor(() => h.Screen == "home" && Asked() >= before + 2);
        // The requests being made does not mean the answer has been handled, so a few more frames
        // let it reach the screen before a caller looks for the button.
        h.Host.StepFrames(5);
        return asked;
    }
}
