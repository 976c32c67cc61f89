/*
 * Tests AssetBundleManager against real bundle and manifest files in the folders of a test engine.
 * A test first writes its files with Bundle and Manifest, then asks the manager for URLs and moves
 * the engine on with Host.Step or Host.StepUntil. Where a folder has no manifest, several tests
 * expect the answer before LoadAsset returns; where a manifest names dependencies, they wait over
 * steps. Outcomes are read from the callbacks, from LoadedUrls and CurrentCount, and from the log
 * lines gathered in _log.
 */
using System.Text;
using Corvane.Content.Build;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Resources;

public sealed class AssetBundleManagerTests : HostedTest
{
    private readonly List<string> _log = [];

    /// <summary>
    /// Subscribes before the test body first touches the manager, so lines from its start-up are
    /// gathered too.
    /// </summary>
    public AssetBundleManagerTests() => Host.Engine.Log.MessageReceived += e => _log.Add(e.Message);

    private Engine.Engine Engine => Host.Engine;

    /// <summary>Writes a bundle holding one text asset "id" whose text is <paramref name="id"/> (default: the URL).</summary>
    private void Bundle(string url, string? id = null, bool packaged = false)
    {
        // One URL can exist under both roots; giving each copy its own id shows which of them was
        // opened.
        var root = packaged ? Engine.Paths.PackagedContentFolder : Engine.Paths.PersistentDataFolder;
        // The bundle itself is named by the file name alone, while the path below keeps the
        // folder: "abc/game.vexa" becomes bundle "game.vexa" inside folder abc.
        var data = BundleBuilder.Write(Path.GetFileName(url),
            [new BundleAssetEntry { Name = "id", Kind = AssetKinds.Text, Entry = "id.txt" }],
            new Dictionary<string, byte[]> { ["id.txt"] = Encoding.UTF8.GetBytes(id ?? url) });
        Write(Path.Combine(root, url), data);
    }

    /// <summary>Writes the manifest bundle of <paramref name="folder"/> ("abc" → "abc/abc").</summary>
    private void Manifest(string folder, params (string Bundle, string[] Dependencies)[] bundles)
    {
        // Keeps the last folder segment: "a/b" gives "b". Without a slash LastIndexOf returns -1,
        // so the slice starts at 0 and keeps the whole name.
        var name = folder[(folder.LastIndexOf('/') + 1)..];
        // Names are relative to the folder on both sides; the manager later reports them with the
        // folder in front, so "b.vexa" in "one" comes back as "one/b.vexa".
        var manifest = BundleManifest.FromDirect(bundles.ToDictionary(b => b.Bundle, b => (IReadOnlyList<string>)b.Dependencies));
        Write(Path.Combine(Engine.Paths.PersistentDataFolder, folder, name), BundleBuilder.WriteManifest(name, manifest));
    }

    private static void Write(string path, byte[] data)
    {
        // WriteAllBytes does not create folders, so the parent has to exist first; one that is
        // already there is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    private static string Id(AssetBundle b) => b.Load<TextAsset>("id")!.Text;

    /// <summary>
    /// No step runs between the second request and the assertions, so an answer that came a frame
    /// later would leave again null and fail the test. URLs that differ only in case must lead to
    /// the same instance.
    /// </summary>
    [Fact]
    public void An_open_bundle_is_answered_before_LoadAsset_returns_whatever_case_the_url_has()
    {
        Bundle("mainapp/mainapp_comm.vexa");
        var manager = AssetBundleManager.Instance;
        AssetBundle? first = null;
        manager.LoadAsset("mainapp/mainapp_comm.vexa", b => first = b, null);
        Assert.True(Host.StepUntil(() => first is not null));

        AssetBundle? again = null;
        manager.LoadAsset("MainApp/MAINAPP_comm.vexa", b => again = b, null);

        Assert.Same(first, again);
        Assert.Same(first, manager.GetAssetBundle("MAINAPP/mainapp_comm.vexa"));
        Assert.Equal("mainapp/mainapp_comm.vexa", Id(first!));
    }

    /// <summary>
    /// Caller 1 starts the load and callers 2 and 3 join it one step later, while the dependencies
    /// still hold it up. All three must get one bundle in one frame, in the order 3, 2, 1, from a
    /// single load.
    /// </summary>
    [Fact]
    public void Callers_queued_behind_a_load_are_answered_in_one_step_most_recent_first()
    {
        Manifest("app", ("game.vexa", ["a.vexa", "b.vexa"]), ("a.vexa", []), ("b.vexa", []));
        foreach (var url in new[] { "app/game.vexa", "app/a.vexa", "app/b.vexa" })
        {
            Bundle(url);
        }
        var manager = AssetBundleManager.Instance;
        var answers = new List<(int Caller, long Frame, AssetBundle Bundle)>();
        // The frame number is taken inside the callback, so it tells when the caller was answered
        // and not when it asked.
        void Ask(int caller) => manager.LoadAsset("app/game.vexa", b => answers.Add((caller, Engine.Time.FrameCount, b)), null);

        Ask(1);
        Assert.Empty(answers);
        Host.Step();
        Ask(2);
        Ask(3);
        Assert.True(Host.StepUntil(() => answers.Count == 3));

        Assert.Equal([3, 2, 1], answers.Select(a => a.Caller));
        Assert.Single(answers.Select(a => a.Frame).Distinct());
        Assert.Single(answers.Select(a => a.Bundle).Distinct());
        Assert.Single(_log, l => l == AssetBundleManager.LoadedLog + "app/game.vexa");
        // Dependencies are listed as open bundles of their own. Sorting keeps the test independent
        // of the order in which they opened.
        Assert.Equal(["app/a.vexa", "app/b.vexa", "app/game.vexa"], manager.LoadedUrls.Order(StringComparer.Ordinal));
        Assert.Equal(["app/a.vexa", "app/b.vexa"], manager.GetDependBundles("app/game.vexa"));
        Assert.Equal(0, manager.CurrentCount);
    }

    /// <summary>
    /// Uses a limit of 1 to show that a slot belongs to a requested bundle together with its
    /// dependencies: x and y add no steps to the count, which goes 1, 0 for the first request and
    /// 1, 0 for the second.
    /// </summary>
    [Fact]
    public void With_one_load_at_a_time_the_second_bundle_waits_for_the_first()
    {
        Manifest("app", ("first.vexa", ["x.vexa", "y.vexa"]), ("second.vexa", []));
        foreach (var url in new[] { "app/first.vexa", "app/x.vexa", "app/y.vexa", "app/second.vexa" })
        {
            Bundle(url);
        }
        var manager = AssetBundleManager.Instance;
        manager.maxLoadingCount = 1;
        var done = new List<(string Url, long Frame)>();
        var most = 0;

        manager.LoadAsset("app/first.vexa", b => done.Add(("first", Engine.Time.FrameCount)), null);
        manager.LoadAsset("app/second.vexa", b => done.Add(("second", Engine.Time.FrameCount)), null);
        Assert.True(Host.StepUntil(() =>
        {
            // CurrentCount is sampled each time the condition is checked, because the peak can no
            // longer be seen once both loads are done.
            most = Math.Max(most, manager.CurrentCount);
            return done.Count == 2;
        }));

        Assert.Equal(["first", "second"], done.Select(d => d.Url));
        Assert.True(done[1].Frame > done[0].Frame);
        Assert.Equal(1, most);
        // Cuts the prefix off each count line, leaving only the number that was logged.
        Assert.Equal(["1", "0", "1", "0"], _log.Where(l => l.StartsWith(AssetBundleManager.LoadCountLog, StringComparison.Ordinal))
            .Select(l => l[AssetBundleManager.LoadCountLog.Length..]));
    }

    /// <summary>
    /// The game bundle in abc depends on abc/comm.vexa. If mainapp/comm.vexa is already open, it
    /// stands in and the sub-app's own copy stays closed; otherwise the own copy is opened.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_sub_app_uses_the_main_apps_common_bundle_when_that_is_open(bool mainCommonOpen, bool ownCommonOpened)
    {
        Manifest("abc", ("game.vexa", ["comm.vexa"]), ("comm.vexa", []));
        Bundle("abc/game.vexa");
        Bundle("abc/comm.vexa");
        Bundle("mainapp/comm.vexa");
        var manager = AssetBundleManager.Instance;
        if (mainCommonOpen)
        {
            // Has to come before the request for the game bundle, since what is open by then
            // decides which common bundle is used.
            manager.LoadAsset("mainapp/comm.vexa", null, null);
        }
        AssetBundle? game = null;

        manager.LoadAsset("abc/game.vexa", b => game = b, null);
        Assert.True(Host.StepUntil(() => game is not null));

        Assert.Equal(ownCommonOpened, manager.GetAssetBundle("abc/comm.vexa") is not null);
    }

    /// <summary>
    /// Four bundles are open and a fifth is still waiting for its dependencies when everything but
    /// one URL is disposed. The excluded bundle stays open, the others close, and the waiting
    /// caller hears neither success nor failure.
    /// </summary>
    [Fact]
    public void DisposeAll_with_exclusions_keeps_the_matching_urls_and_drops_pending_callers_unanswered()
    {
        string[] urls = ["mainapp/mainapp_bgm1.vexa", "mainapp/mainapp_bgm2.vexa", "mainapp/mainapp_comm.vexa", "abc/abc_game.vexa"];
        foreach (var url in urls)
        {
            Bundle(url);
        }
        Manifest("slow", ("big.vexa", ["d1.vexa", "d2.vexa"]));
        Bundle("slow/big.vexa");
        Bundle("slow/d1.vexa");
        Bundle("slow/d2.vexa");
        var manager = AssetBundleManager.Instance;
        var opened = new Dictionary<string, AssetBundle>();
        foreach (var url in urls)
        {
            manager.LoadAsset(url, b => opened[url] = b, null);
        }
        // Reading opened without a step relies on the four loads having been answered inside
        // LoadAsset. The text is kept to show that closing a bundle destroys the assets loaded
        // from it.
        var text = opened["mainapp/mainapp_bgm2.vexa"].Load<TextAsset>("id")!;
        var pendingAnswered = false;
        // Both callbacks set the flag, so a failure reported for the dropped load would be noticed
        // as well.
        manager.LoadAsset("slow/big.vexa", _ => pendingAnswered = true, () => pendingAnswered = true);
        Assert.False(pendingAnswered);

        manager.DisposeAll(["mainapp/mainapp_bgm1.vexa"]);
        // Gives work left over from the dropped load ten frames in which it could still answer or
        // open something.
        Host.StepFrames(10);

        Assert.Equal(["mainapp/mainapp_bgm1.vexa"], manager.LoadedUrls);
        Assert.True(opened["mainapp/mainapp_bgm1.vexa"].IsOpen);
        Assert.All(urls.Skip(1), u => Assert.False(opened[u].IsOpen));
        Assert.True(text.IsDestroyed);
        Assert.False(pendingAnswered);
        Assert.Equal(0, manager.CurrentCount);
        // The dependency list outlives the disposal, although the bundles it names are not open.
        Assert.Equal(["slow/d1.vexa", "slow/d2.vexa"], manager.GetDependBundles("slow/big.vexa"));
    }

    /// <summary>
    /// DisposeAsset matches without regard to case and logs the lower-case URL. A closed bundle
    /// must not be handed out again: the later request has to return one that is open.
    /// </summary>
    [Fact]
    public void DisposeAll_and_DisposeAsset_close_bundles_so_they_can_be_opened_again()
    {
        Bundle("a/one.vexa");
        Bundle("a/two.vexa");
        var manager = AssetBundleManager.Instance;
        AssetBundle? one = null;
        manager.LoadAsset("a/one.vexa", b => one = b, null);
        manager.LoadAsset("a/two.vexa", null, null);

        manager.DisposeAsset("A/ONE.vexa");
        Assert.False(one!.IsOpen);
        Assert.Equal(["a/two.vexa"], manager.LoadedUrls);
        Assert.Contains(AssetBundleManager.DisposeLog + "a/one.vexa", _log);
        manager.DisposeAll();
        Assert.Empty(manager.LoadedUrls);

        AssetBundle? reopened = null;
        manager.LoadAsset("a/one.vexa", b => reopened = b, null);
        Assert.True(reopened!.IsOpen);
    }

    /// <summary>
    /// x.vexa exists in both folders and is read from the persistent one, only.vexa falls back to
    /// the packaged folder, and missing.vexa is in neither and calls the failure callback. All
    /// three answers are expected without a step.
    /// </summary>
    [Fact]
    public void The_persistent_copy_wins_over_the_packaged_one_and_a_missing_bundle_fails()
    {
        Bundle("mainapp/x.vexa", "persistent");
        Bundle("mainapp/x.vexa", "packaged", packaged: true);
        Bundle("mainapp/only.vexa", "packaged", packaged: true);
        var manager = AssetBundleManager.Instance;
        var ids = new List<string>();
        var failed = 0;

        manager.LoadAsset("mainapp/x.vexa", b => ids.Add(Id(b)), null);
        manager.LoadAsset("mainapp/only.vexa", b => ids.Add(Id(b)), null);
        // The "?" would show up in ids if the missing bundle were reported as loaded.
        manager.LoadAsset("mainapp/missing.vexa", _ => ids.Add("?"), () => failed++);

        Assert.Equal(["persistent", "packaged"], ids);
        Assert.Equal(1, failed);
        Assert.Contains(AssetBundleManager.FileMissingLog + "mainapp/missing.vexa", _log);
    }

    /// <summary>
    /// A failure counts differently by role: the unreadable bad.vexa was requested itself, so its
    /// caller is told, while the unreadable broken.vexa and the absent gone.vexa are only
    /// dependencies, so game.vexa opens without them.
    /// </summary>
    [Fact]
    public void Data_that_is_no_bundle_fails_and_a_broken_dependency_is_skipped()
    {
        Manifest("app", ("game.vexa", ["broken.vexa", "gone.vexa"]));
        Bundle("app/game.vexa");
        Write(Path.Combine(Engine.Paths.PersistentDataFolder, "app/broken.vexa"), [1, 2, 3]);
        Write(Path.Combine(Engine.Paths.PersistentDataFolder, "app/bad.vexa"), [1, 2, 3]);
        var manager = AssetBundleManager.Instance;
        AssetBundle? game = null;
        var badFailed = false;

        manager.LoadAsset("app/game.vexa", b => game = b, null);
        manager.LoadAsset("app/bad.vexa", null, () => badFailed = true);
        Assert.True(Host.StepUntil(() => game is not null));

        Assert.True(badFailed);
        Assert.Contains(AssetBundleManager.LoadFailedLog + "app/broken.vexa", _log);
        Assert.Equal(["app/game.vexa"], manager.LoadedUrls);
    }

    /// <summary>
    /// Covers one load that succeeds and one whose file is missing, as both paths would otherwise
    /// log with this prefix.
    /// </summary>
    [Fact]
    public void Without_debug_the_manager_writes_no_progress_lines()
    {
        Bundle("a/one.vexa");
        var manager = AssetBundleManager.Instance;
        manager.debug = false;

        manager.LoadAsset("a/one.vexa", null, null);
        manager.LoadAsset("a/none.vexa", null, null);

        Assert.DoesNotContain(_log, l => l.StartsWith("AssetBundleManager>>>", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last folder segment is repeated as the file name, so "a/b/c.vexa" gives "a/b/b". Empty
    /// segments are dropped, and a bundle without a folder gets the fixed name "StreamingAssets".
    /// </summary>
    [Theory]
    [InlineData("mainapp/mainapp_bgm1.vexa", "mainapp/mainapp")]
    [InlineData("a/b/c.vexa", "a/b/b")]
    [InlineData("a//b/c.vexa", "a/b/b")]
    [InlineData("c.vexa", "StreamingAssets")]
    [InlineData("/c.vexa", "StreamingAssets")]
    public void The_manifest_of_a_bundle_is_named_after_its_folder(string bundle, string manifest) =>
        Assert.Equal(manifest, AssetBundleManager.GetManifestUrlByBundleUrl(bundle));

    /// <summary>
    /// GetDependBundles knows nothing until a manifest has been read. The overload with a callback
    /// may take steps the first time, but for a manifest already read it calls back before
    /// returning, which is why loaded reaches 2 without another wait.
    /// </summary>
    [Fact]
    public void Manifests_read_now_or_in_a_task_tell_the_dependencies()
    {
        Manifest("one", ("a.vexa", ["b.vexa"]));
        Manifest("two", ("c.vexa", ["d.vexa"]));
        var manager = AssetBundleManager.Instance;
        Assert.Empty(manager.GetDependBundles("one/a.vexa"));

        manager.LoadAssetBundleManifest("one/one");
        var loaded = 0;
        manager.LoadAssetBundleManifest("two/two", () => loaded++);
        Assert.True(Host.StepUntil(() => loaded == 1));
        manager.LoadAssetBundleManifest("two/two", () => loaded++);

        Assert.Equal(2, loaded);
        Assert.Equal(["one/b.vexa"], manager.GetDependBundles("one/a.vexa"));
        Assert.Equal(["two/d.vexa"], manager.GetDependBundles("two/c.vexa"));
        Assert.Contains(AssetBundleManager.ManifestLoadedLog + "two/two", _log);
        // Reading a manifest leaves its own bundle neither in the manager's list nor open in the
        // engine.
        Assert.Empty(manager.LoadedUrls);
        Assert.Empty(OpenAssetBundles.Of(Engine).All);
    }

    /// <summary>
    /// Only a Single load with the flag on empties the manager. The manager object itself has to
    /// survive the scene change in each case.
    /// </summary>
    [Theory]
    [InlineData(true, Corvane.Engine.LoadSceneMode.Single, true)]
    [InlineData(true, Corvane.Engine.LoadSceneMode.Additive, false)]
    [InlineData(false, Corvane.Engine.LoadSceneMode.Single, false)]
    public void A_replacing_scene_load_disposes_everything_when_asked_to(bool disposeOnLoad, LoadSceneMode mode, bool disposed)
    {
        Bundle("a/one.vexa");
        Engine.Scenes.AddToBuild("next", _ => { });
        var manager = AssetBundleManager.Instance;
        manager.disposeAssetsOnSceneLoad = disposeOnLoad;
        manager.LoadAsset("a/one.vexa", null, null);

        Engine.Scenes.LoadScene("next", mode);
        Host.Step();

        Assert.Equal(disposed, manager.LoadedUrls.Count == 0);
        Assert.Same(manager, AssetBundleManager.Instance);
    }

    /// <summary>
    /// Callers are answered most recent first, so the throwing callback, added second, runs before
    /// the counting one. The exception must be logged, the other caller still answered and the slot
    /// returned.
    /// </summary>
    [Fact]
    public void A_failing_callback_does_not_keep_the_other_callers_waiting()
    {
        Manifest("app", ("game.vexa", ["a.vexa"]));
        Bundle("app/game.vexa");
        Bundle("app/a.vexa");
        var manager = AssetBundleManager.Instance;
        var answered = 0;
        manager.LoadAsset("app/game.vexa", _ => answered++, null);
        manager.LoadAsset("app/game.vexa", _ => throw new InvalidOperationException("script error"), null);

        Assert.True(Host.StepUntil(() => answered == 1));
        Assert.Equal(0, manager.CurrentCount);
        Assert.Contains(_log, l => l.Contains("script error", StringComparison.Ordinal));
    }

    /// <summary>
    /// DisposeAll runs while the manager is still answering the load that holds the slot. Returned
    /// twice, the count would fall to -1 and the next load would raise it only to 0, so the peak of
    /// 1 checked below would not be reached.
    /// </summary>
    [Fact]
    public void Disposing_everything_from_inside_a_callback_gives_the_load_slot_back_once()
    {
        Manifest("app", ("game.vexa", ["a.vexa"]));
        Bundle("app/game.vexa");
        Bundle("app/a.vexa");
        Bundle("app/later.vexa");
        var manager = AssetBundleManager.Instance;
        var disposed = false;
        manager.LoadAsset("app/game.vexa", _ =>
        {
            manager.DisposeAll();
            disposed = true;
        }, null);
        Assert.True(Host.StepUntil(() => disposed));

        Host.Step();
        Assert.Equal(0, manager.CurrentCount);
        manager.maxLoadingCount = 1;
        AssetBundle? later = null;
        var most = 0;
        manager.LoadAsset("app/later.vexa", b => later = b, null);
        Assert.True(Host.StepUntil(() =>
        {
            most = Math.Max(most, manager.CurrentCount);
            return later is not null;
        }));
        Assert.Equal(1, most);
        Assert.Equal(0, manager.CurrentCount);
    }

    /// <summary>
    /// The first live component becomes the instance, takes the fixed object name and has its limit
    /// of 50 cut to 20. A second one does not replace it; its object is gone after a step.
    /// </summary>
    [Fact]
    public void The_manager_is_one_persistent_object_with_its_load_limit_brought_into_range()
    {
        Assert.False(AssetBundleManager.IsInited);
        // The component sits on a template, so the limit can be set out of range before a live
        // copy is made from it.
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<AssetBundleManager>().maxLoadingCount = 50;

        var manager = SceneObject.Instantiate(template).GetComponent<AssetBundleManager>()!;
        var second = new SceneObject("second").AddComponent<AssetBundleManager>();
        Host.Step();

        Assert.True(AssetBundleManager.IsInited);
        Assert.Same(manager, AssetBundleManager.Instance);
        Assert.Equal(20, manager.maxLoadingCount);
        Assert.Equal(AssetBundleManager.ObjectName, manager.SceneObject.Name);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
