/*
 * Tests how the store picks a content host and builds the addresses it asks for: the root path,
 * the encoding of slashes, the built-in and native host lists, and the retries when a host is
 * dead. The tests set the platform's answers and the host list on an UpdateHost, start UpdateGame
 * where a check is needed, and read the tried addresses back from the log through Probes. Answers
 * that shape the built-in list must be set in beforeStore, because the list is already there once
 * the store is made.
 */
using System.Text.Json;
using Corvane.Content.Serve;
using Corvane.Engine.Platform;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Update;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Cutting off the file name leaves a base address that paths can be appended to and that
    /// nothing answers.
    /// </summary>
    private static string DeadBase() => LocalCdn.DeadUrl().Replace("nothing.bin", "", StringComparison.Ordinal);

    /// <summary>
    /// Returns the probed addresses in the order tried, one for each try, so its length is the
    /// number of tries.
    /// </summary>
    private static string[] Probes(UpdateHost t) =>
        [.. t.Log.Where(l => l.StartsWith(AppUpdateAndDownloader.CheckUrlLog, StringComparison.Ordinal)).Select(l => l[AppUpdateAndDownloader.CheckUrlLog.Length..])];

    /// <summary>
    /// The store name goes before the version with a dash: "xiaomi" gives xiaomi-12, and an empty
    /// name still gives -12. "gp" adds no prefix. Desktop uses the ios folder.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "mainapp", "gp", false, "android/production/12/")]
    [InlineData(PlatformKind.Android, "mainapp", "xiaomi", false, "android/production/xiaomi-12/")]
    [InlineData(PlatformKind.Android, "mainapp", "", false, "android/production/-12/")]
    [InlineData(PlatformKind.Android, "mainapp", "gp", true, "android/test/12/")]
    [InlineData(PlatformKind.Android, "game", "xiaomi", false, "android/production/12/")]
    [InlineData(PlatformKind.IOS, "mainapp", "xiaomi", false, "ios/production/12/")]
    [InlineData(PlatformKind.Desktop, "mainapp", "xiaomi", true, "ios/test/12/")]
    public void The_root_path_has_a_store_prefix_only_for_the_main_app_on_android(PlatformKind platform, string app, string store, bool debug, string expected)
    {
        using var t = new UpdateHost(platform);
        // Only one of the two bridges may be present, depending on the platform, so each is set
        // only if it is there.
        if (t.Java is { } java)
        {
            java.Answers["getAppStoreName"] = _ => store;
        }
        t.Ios?.Answers.Add("GetAppStoreName", store);
        AppConst.DebugMode = debug;
        t.Store.currentSonApp = app;

        Assert.Equal(expected, t.Store.GetResRootPath(12));
        Assert.Equal(AppUpdateAndDownloader.RootPathLog + expected, t.Log[^1]);
    }

    /// <summary>
    /// Double slashes are folded first, then each slash becomes the host's own: "a//b" with "|"
    /// turns into "a/b" and then "a|b".
    /// </summary>
    [Theory]
    [InlineData("/", "ios/test/1//mainapp/a.txt", "ios/test/1/mainapp/a.txt")]
    [InlineData("%2F", "ios/test/1//mainapp/a.txt", "ios%2Ftest%2F1%2Fmainapp%2Fa.txt")]
    [InlineData("|", "a//b", "a|b")]
    public void Paths_are_encoded_for_the_chosen_host(string slash, string path, string expected)
    {
        using var t = new UpdateHost();
        t.Store.currUrls = new ConfigUrls(t.Base, slash);

        Assert.Equal(expected, t.Store.EncodeURL(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_built_in_list_has_two_hosts_or_in_china_one_host_and_an_empty_place(bool inChina)
    {
        using var t = new UpdateHost(beforeStore: h =>
        {
            h.Ios!.Answers["IsInCN"] = inChina;
            CdnAddresses.Override(h.Engine, new CdnAddresses("http://127.0.0.1:1/file/tav503/", "http://127.0.0.1:2/", "http://127.0.0.1:3/"));
        });

        // In China the second place is null, not missing, so code that walks the list must expect
        // null entries.
        string?[] expected = inChina ? ["http://127.0.0.1:3/", null] : ["http://127.0.0.1:1/file/tav503/", "http://127.0.0.1:2/"];
        Assert.Equal(expected, t.Store.currRemote.urls.Select(u => u?.url));
        // Both names refer to one array, so a change to an entry through one shows in the other.
        Assert.Same(t.Store.currRemote.urls, t.Store.currRemote.test_urls);
        Assert.Equal(expected[0], t.Store.currUrls.url);
        Assert.All(t.Store.currRemote.urls.OfType<ConfigUrls>(), u => Assert.Equal(("/", ""), (u.slash, u.suffix)));
    }

    [Fact]
    public void The_built_list_points_at_the_local_content_server()
    {
        Assert.All(new[] { CdnAddresses.Built.storage, CdnAddresses.Built.main, CdnAddresses.Built.china },
            url => Assert.StartsWith("http://127.0.0.1:", url, StringComparison.Ordinal));
        Assert.EndsWith("/file/tav503/", CdnAddresses.Built.storage, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_dead_hosts_take_three_tries_each_with_pauses_then_fail_once()
    {
        using var t = new UpdateHost();
        string[] dead = [DeadBase(), DeadBase()];
        // The null and the empty address must be passed over without a try; the probes checked
        // below name only the two dead hosts.
        t.Store.currRemote = new RemoteConfig { test_urls = [new ConfigUrls(dead[0]), null, new ConfigUrls(""), new ConfigUrls(dead[1])] };
        double failedAt = -1;
        // Replaces the host's handler to note the frame time too, so the call has to be recorded
        // here by hand.
        t.Store.OnFail = app => { t.Calls.Add("F:" + app); failedAt = t.Engine.Time.FrameTime; };
        var start = t.Engine.Time.FrameTime;

        t.Store.UpdateGame("mainapp", -1);
        Assert.True(t.Wait(() => t.Calls.Count > 0));
        // Leaves time for a second failure call or a further try, which the exact comparisons
        // below would then show.
        t.Host.StepSeconds(3);

        Assert.Equal(["F:mainapp"], t.Calls);
        Assert.Equal([.. Enumerable.Repeat(dead[0], 3), .. Enumerable.Repeat(dead[1], 3)], Probes(t).Select(p => p.Replace("ios/test/0/mainapp.zip.txt", "", StringComparison.Ordinal)));
        // Two hosts with three tries each make six pauses; the 0.05 s allows for frame rounding.
        Assert.True(failedAt - start >= 6 * AppUpdateAndDownloader.CheckPauseSeconds - 0.05, $"failed after {failedAt - start} s");
        // The failure is also stored in the database, not only reported through the callback.
        Assert.Equal(AppUpdateAndDownloader.MainAppTxtFailed, SQLiteExtension.SQLite.Instance.GetValue(AppUpdateAndDownloader.MainAppTable, AppUpdateAndDownloader.MainAppTxtKey, ""));
        Assert.Null(t.Store.request);
    }

    [Fact]
    public void In_china_the_single_host_failing_three_times_fails_the_check()
    {
        using var t = new UpdateHost(beforeStore: h =>
        {
            h.Ios!.Answers["IsInCN"] = true;
            // Only the China address is dead. The other two are live and have the content, so a
            // fall back to them would succeed and show up in Served.
            CdnAddresses.Override(h.Engine, new CdnAddresses(h.Base, h.Base, DeadBase()));
        });
        t.Publish("mainapp", 0, UpdateHost.Files("mainapp", 1));

        t.Store.UpdateGame("mainapp", -1);
        Assert.True(t.Wait(() => t.Calls.Count > 0));

        Assert.Equal(["F:mainapp"], t.Calls);
        Assert.Equal(3, Probes(t).Length);
        Assert.Empty(t.Served);
        // The native list isn't asked for in China, so it can't bring in other hosts either.
        Assert.DoesNotContain(t.Ios!.Calls, c => c.Member == "GetMainAppUrls");
    }

    [Fact]
    public void A_host_that_answers_on_its_second_try_is_chosen_without_trying_the_next()
    {
        using var t = new UpdateHost();
        t.Publish("mainapp", 0, UpdateHost.Files("mainapp", 1));
        var next = DeadBase();
        t.Store.currRemote = new RemoteConfig { test_urls = [new ConfigUrls(t.Base), new ConfigUrls(next)] };
        t.Cdn.Server.Options.FailRules = [new FailRule("ios/test/0/mainapp.zip.txt", 503)];

        t.Store.UpdateGame("mainapp", -1);
        // One probe with no request open means that the first try has ended and the second hasn't
        // begun. The fail rule must be lifted in this pause, or the second try would fail as well.
        Assert.True(t.Wait(() => Probes(t).Length == 1 && t.Store.request is null));
        t.Cdn.Server.Options.FailRules = [];
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        // The same address twice shows that the retry stayed on the first host and the second one
        // was never probed.
        Assert.Equal([t.Base + "ios/test/0/mainapp.zip.txt", t.Base + "ios/test/0/mainapp.zip.txt"], Probes(t));
        Assert.Same(t.Store.currRemote.test_urls[0], t.Store.currUrls);
        Assert.Contains(AppUpdateAndDownloader.DownloadFromText + t.Base, t.Log);
        Assert.Contains(t.Ios!.Calls, c => c.Member == "MakeToast" && (string?)c.Args[0] == AppUpdateAndDownloader.DownloadFromText + t.Base);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_native_list_replaces_the_built_in_one_unless_local_addresses_are_asked_for(bool testLocalUrl, bool unparsable)
    {
        using var t = new UpdateHost();
        t.Publish("mainapp", 0, UpdateHost.Files("mainapp", 1));
        AppConst.config.testLocalUrl = testLocalUrl;
        // The suffix marks the native list: the built-in entries have none, so its presence in a
        // probe tells which list was used.
        var native = unparsable
            ? "{\"test_urls\": [ not json"
            : JsonSerializer.Serialize(new { urls = Array.Empty<object>(), test_urls = new[] { new { url = t.Base, slash = "/", suffix = "from=native" } } });
        t.Ios!.Answers["GetMainAppUrls"] = native;
        var builtIn = t.Store.currRemote;

        t.Store.UpdateGame("mainapp", -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        // With testLocalUrl set, the native side isn't even asked; an unparsable answer is asked
        // for and then dropped.
        Assert.Equal(!testLocalUrl, t.Ios.Calls.Any(c => c.Member == "GetMainAppUrls"));
        var fromNative = !testLocalUrl && !unparsable;
        // The suffix is added as a query after "?", and an empty suffix adds no "?" at all.
        Assert.Equal(t.Base + "ios/test/0/mainapp.zip.txt" + (fromNative ? "?from=native" : ""), Probes(t)[0]);
        Assert.Equal(fromNative ? "from=native" : "", t.Store.currUrls.suffix);
        if (unparsable)
        {
            // The list must be the same object as before, so a failed parse leaves no half-read
            // list behind.
            Assert.Same(builtIn, t.Store.currRemote);
            // The error text frames the report: it stands at this index and again three lines on,
            // with the raw answer right after the first.
            var at = t.Log.IndexOf(AppUpdateAndDownloader.RemoteConfigErrorLog);
            Assert.Equal(native, t.Log[at + 1]);
            Assert.Equal(AppUpdateAndDownloader.RemoteConfigErrorLog, t.Log[at + 3]);
        }
    }
}
