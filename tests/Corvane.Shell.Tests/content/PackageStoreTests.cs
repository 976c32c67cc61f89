/*
 * Exercises AppUpdateAndDownloader, which copies the packages shipped with the app into persistent
 * storage, unpacks them there and reports through OnProgress, OnFail and OnComplete. Each launch
 * test builds a PackageStoreHost, lays out shipped and persistent files, sets the config, then
 * takes Instance, hooks the callbacks and calls InitGame or InitSubApp. Unpacking ends some frames
 * later, so WaitFor has to see a callback or an idle engine before the disk, the log and the
 * preferences are checked. The remaining tests call DeleteApp and IsAppIsInstalled directly or
 * look at how the single store object behaves.
 */
using Corvane.Engine;
using Corvane.Engine.Platform;

namespace Corvane.Shell.Tests.Content;

public sealed class PackageStoreTests
{
    /// <summary>
    /// Both platform keys get the same sub-app list, so a test need not know which one the chosen
    /// platform reads. With two dollar signs in front, single braces are literal JSON and double
    /// braces are filled in.
    /// </summary>
    private static string ConfigWith(int resVersion, string subApps = "") =>
        $$"""{"resVersion": {{resVersion}}, "iosLocalPro": "{{subApps}}", "androidLocalPro": "{{subApps}}"}""";

    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.Android)]
    public void First_run_unpacks_the_three_packages_in_order_then_records_the_version_and_the_listing(PlatformKind platform)
    {
        using var t = new PackageStoreHost(platform);
        t.ShipMainApp();
        // Left by a run that was killed while it unpacked: the shipped package is what counts.
        PackageStoreHost.WriteText(t.Persistent("lua.zip"), "a package cut short");
        AppConst.SetConfig(ConfigWith(3));
        var store = AppUpdateAndDownloader.Instance;
        var completed = new List<string>();
        store.OnComplete = completed.Add;

        store.InitGame();
        Assert.True(t.Host.WaitFor(() => completed.Count > 0));

        Assert.Equal(["mainapp"], completed);
        // Each copy logs one line, so the filtered log shows both how many copies were made and in
        // which order; a missing, repeated or reordered package breaks the comparison with
        // MainPackages.
        var copies = t.Log.Where(l => l.StartsWith(AppUpdateAndDownloader.CopyFileLog, StringComparison.Ordinal)).ToArray();
        Assert.Equal(AppUpdateAndDownloader.MainPackages.Select(p => AppUpdateAndDownloader.CopyFileLog + t.Packaged("").TrimEnd('/') + "/" + p), copies);
        Assert.Equal("scripts", File.ReadAllText(t.Persistent("lua/lua.vexa")));
        Assert.Equal("assets", File.ReadAllText(t.Persistent("mainapp/a.txt")));
        Assert.Equal("raw", File.ReadAllText(t.Persistent("mainappraw/r.txt")));
        // The copied zips are needed only while unpacking, so none may remain, the cut-short
        // lua.zip from above included.
        Assert.All(AppUpdateAndDownloader.MainPackages, p => Assert.False(File.Exists(t.Persistent(p))));
        Assert.Equal(File.ReadAllBytes(t.Packaged("mainapp.txt")), File.ReadAllBytes(t.Persistent("mainapp.txt")));
        Assert.Equal(3, t.Engine.Preferences.GetInt(AppUpdateAndDownloader.MiniVersionKey));
        // The getter alone would not show that the number reached the disk; if it did not, the
        // next launch would find no version and unpack everything again.
        Assert.Contains("\"MiniVersion\": 3", File.ReadAllText(t.Persistent(Preferences.FileName)));
    }

    /// <summary>
    /// The rule is inequality, not "older than": 3 recorded against 2 configured extracts just as 2
    /// against 3 does. Equal versions still extract when the listing is missing, and in the last
    /// row, where both numbers are 0, the missing listing is the only thing that forces the work.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true, false)]
    [InlineData(2, 3, true, true)]
    [InlineData(3, 2, true, true)]
    [InlineData(2, 2, false, true)]
    [InlineData(0, 0, false, true)]
    public void Extraction_runs_unless_the_listing_exists_and_the_version_is_equal(int miniVersion, int resVersion, bool listingExists, bool extracts)
    {
        using var t = new PackageStoreHost();
        t.ShipMainApp();
        AppConst.SetConfig(ConfigWith(resVersion));
        // A miniVersion of 0 leaves the key unset, as on a first launch, instead of storing a
        // zero.
        if (miniVersion != 0)
        {
            t.Engine.Preferences.SetInt(AppUpdateAndDownloader.MiniVersionKey, miniVersion);
        }
        if (listingExists)
        {
            PackageStoreHost.WriteText(t.Persistent("mainapp.txt"), "old|x\n");
        }
        var store = AppUpdateAndDownloader.Instance;
        var completed = 0;
        store.OnComplete = _ => completed++;

        store.InitGame();
        // Has to be read before WaitFor steps any frame. With nothing to extract, OnComplete fires
        // inside InitGame itself, which is why callbacks must be hooked before the call; with
        // extraction it comes later.
        var completedInsideTheCall = completed == 1;
        Assert.True(t.Host.WaitFor(() => completed > 0));

        Assert.Equal(!extracts, completedInsideTheCall);
        Assert.Equal(extracts, File.Exists(t.Persistent("mainapp/a.txt")));
        Assert.Equal(extracts, t.Log.Any(l => l.StartsWith(AppUpdateAndDownloader.CopyFileLog, StringComparison.Ordinal)));
        Assert.Equal(extracts ? resVersion : miniVersion, t.Engine.Preferences.GetInt(AppUpdateAndDownloader.MiniVersionKey));
        // Thirty more frames give a second, late completion the chance to show up; one launch must
        // report once on either path.
        t.Host.StepFrames(30);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Without_a_shipped_listing_nothing_is_written_and_nothing_reported()
    {
        using var t = new PackageStoreHost();
        t.ShipMainApp();
        File.Delete(t.Packaged("mainapp.txt"));
        AppConst.SetConfig(ConfigWith(1));
        var store = AppUpdateAndDownloader.Instance;
        var completed = 0;
        store.OnComplete = _ => completed++;

        store.InitGame();
        // OnComplete is not coming in this case, so the test waits until the engine has no task
        // left. The three packages are still shipped, which shows that the missing listing alone
        // stops the unpacking.
        Assert.True(t.Host.WaitFor(() => t.Engine.RunningTaskCount == 0));

        Assert.Equal(0, completed);
        Assert.False(File.Exists(t.Persistent("mainapp.txt")));
        Assert.False(Directory.Exists(t.Persistent("mainapp")));
        Assert.False(t.Engine.Preferences.HasKey(AppUpdateAndDownloader.MiniVersionKey));
    }

    /// <summary>
    /// Desktop takes its sub-apps from the ios folder and Android from the android folder; apart
    /// from that both runs must behave alike.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, "ios")]
    [InlineData(PlatformKind.Android, "android")]
    public void Sub_apps_with_a_listing_are_skipped_and_progress_counts_the_packages_of_the_others(PlatformKind platform, string folder)
    {
        using var t = new PackageStoreHost(platform);
        AppConst.SetConfig(ConfigWith(1, "first,second"));
        // A listing in persistent storage is all that marks this app as present. Its folder is
        // missing and must still be missing at the end, which shows that the skip looks at the
        // listing only.
        PackageStoreHost.WriteText(t.Persistent("first.txt"), "first/x|0\n");
        PackageStoreHost.WriteText(t.Packaged($"{folder}/second.txt"), "second/x|0\n");
        PackageStoreHost.WriteZip(t.Packaged($"{folder}/secondlua.zip"), ("lua/lua_second.vexa", "s"));
        PackageStoreHost.WriteZip(t.Packaged($"{folder}/second.zip"), ("second/x", "x"));
        PackageStoreHost.WriteZip(t.Packaged($"{folder}/secondraw.zip"), ("secondraw/y", "y"));
        var store = AppUpdateAndDownloader.Instance;
        var progress = new List<float>();
        var completed = new List<string>();
        store.OnProgress = progress.Add;
        store.OnComplete = completed.Add;

        store.InitSubApp();
        Assert.True(t.Host.WaitFor(() => completed.Count > 0));

        Assert.Equal(["AllSubApp"], completed);
        Assert.Equal(3, progress.Count);
        // Only the three packages of "second" are counted, and they fill the upper half of the
        // bar: after package n of 3 the value is 0.5 + n/6, so about 0.667, 0.833 and 1. Counting
        // "first" as well would give six packages and steps of 1/12. The last argument compares to
        // five decimals, which absorbs float rounding.
        Assert.Equal(0.5f + 1f / 6, progress[0], 5);
        Assert.Equal(0.5f + 2f / 6, progress[1], 5);
        Assert.Equal(0.5f + 3f / 6, progress[2], 5);
        Assert.True(store.IsAppIsInstalled("second"));
        Assert.Equal("y", File.ReadAllText(t.Persistent("secondraw/y")));
        Assert.Equal("second/x|0\n", File.ReadAllText(t.Persistent("second.txt")));
        Assert.False(Directory.Exists(t.Persistent("first")));
    }

    [Fact]
    public void An_empty_sub_app_list_fails_one_listing_request_and_still_completes()
    {
        using var t = new PackageStoreHost();
        AppConst.SetConfig(ConfigWith(1));
        var store = AppUpdateAndDownloader.Instance;
        var progress = 0;
        var completed = new List<string>();
        store.OnProgress = _ => progress++;
        store.OnComplete = completed.Add;

        store.InitSubApp();
        Assert.True(t.Host.WaitFor(() => completed.Count > 0));

        // "AllSubApp" marks the end of the whole pass, not of one app, so it must come even when
        // nothing was installed.
        Assert.Equal(["AllSubApp"], completed);
        Assert.Equal(0, progress);
        // With an empty app name the listing path shrinks to ".txt"; its absence shows that no
        // listing was saved under that name.
        Assert.False(File.Exists(t.Persistent(".txt")));
    }

    /// <summary>
    /// A failed launch must leave nothing that a later one could take for success: no version, no
    /// listing, no unpacked file. The next launch then finds the listing missing and extracts
    /// again.
    /// </summary>
    [Fact]
    public void A_first_run_whose_package_fails_records_nothing_and_runs_again_at_the_next_launch()
    {
        using var t = new PackageStoreHost();
        t.ShipMainApp();
        PackageStoreHost.WriteText(t.Packaged("mainappraw.zip"), "damaged");
        AppConst.SetConfig(ConfigWith(3));
        var calls = new List<string>();
        var store = AppUpdateAndDownloader.Instance;
        store.OnFail = app => calls.Add("F:" + app);
        store.OnComplete = app => calls.Add("C:" + app);

        store.InitGame();
        Assert.True(t.Host.WaitFor(() => calls.Count == 2));

        // OnFail comes first and OnComplete still follows for the same app, so a completion on its
        // own does not mean that the install worked.
        Assert.Equal(["F:mainapp", "C:mainapp"], calls);
        Assert.Contains(AppUpdateAndDownloader.ExtractionFailedLog + "mainapp", t.Log);
        Assert.False(t.Engine.Preferences.HasKey(AppUpdateAndDownloader.MiniVersionKey));
        Assert.False(File.Exists(t.Persistent("mainapp.txt")));
        // The packages that did unpack are not half-installed either.
        Assert.False(File.Exists(t.Persistent("lua/lua.vexa")));
        // The widest check: no file at all is left below the persistent root, neither a copied zip
        // nor anything from the packages that were intact.
        Assert.Empty(Directory.GetFiles(t.Persistent(""), "*", SearchOption.AllDirectories));

        // Shipping again replaces the damaged package with a good one. After Restart the config
        // has to be set and Instance taken anew, because the store and callbacks used before
        // belong to the earlier launch.
        t.ShipMainApp();
        t.Restart();
        AppConst.SetConfig(ConfigWith(3));
        calls.Clear();
        store = AppUpdateAndDownloader.Instance;
        store.OnComplete = app => calls.Add("C:" + app);
        store.InitGame();
        Assert.True(t.Host.WaitFor(() => calls.Count == 1));

        Assert.Equal("raw", File.ReadAllText(t.Persistent("mainappraw/r.txt")));
        Assert.Equal("scripts", File.ReadAllText(t.Persistent("lua/lua.vexa")));
        Assert.Equal(3, t.Engine.Preferences.GetInt(AppUpdateAndDownloader.MiniVersionKey));
        Assert.True(File.Exists(t.Persistent("mainapp.txt")));
    }

    [Fact]
    public void A_shipped_sub_app_whose_package_writes_beyond_its_folders_is_not_extracted_and_is_tried_again()
    {
        using var t = new PackageStoreHost();
        AppConst.SetConfig(ConfigWith(1, "second"));
        PackageStoreHost.WriteText(t.Packaged("ios/second.txt"), "second/x|0\n");
        // The first entry is a bundle that "second" may write; the other would replace a bundle of
        // the main app. One forbidden name fails the whole app, so the allowed bundle must be
        // absent afterwards too.
        PackageStoreHost.WriteZip(t.Packaged("ios/secondlua.zip"), ("lua/lua_second.vexa", "s"), ("lua/lua.vexa", "replaced"));
        PackageStoreHost.WriteZip(t.Packaged("ios/second.zip"), ("second/x", "x"));
        PackageStoreHost.WriteZip(t.Packaged("ios/secondraw.zip"), ("secondraw/y", "y"));
        PackageStoreHost.WriteText(t.Persistent("lua/lua.vexa"), "main scripts");
        var calls = new List<string>();
        var store = AppUpdateAndDownloader.Instance;
        store.OnFail = app => calls.Add("F:" + app);
        store.OnComplete = app => calls.Add("C:" + app);

        store.InitSubApp();
        Assert.True(t.Host.WaitFor(() => calls.Contains("C:AllSubApp")));

        // The pass completes although its only app failed; the failure shows in "F:second" alone,
        // and no completion is reported for "second" itself.
        Assert.Equal(["F:second", "C:AllSubApp"], calls);
        Assert.Equal("main scripts", File.ReadAllText(t.Persistent("lua/lua.vexa")));
        // The missing listing is what makes the next launch try this app again, since sub-apps
        // that have one are skipped.
        Assert.False(File.Exists(t.Persistent("second.txt")));
        Assert.False(File.Exists(t.Persistent("lua/lua_second.vexa")));
        Assert.Contains(t.Log, l => l.Contains("lua/lua.vexa", StringComparison.Ordinal) && l.StartsWith(ZipUtility.LogPrefix, StringComparison.Ordinal));

        PackageStoreHost.WriteZip(t.Packaged("ios/secondlua.zip"), ("lua/lua_second.vexa", "s"));
        t.Restart();
        AppConst.SetConfig(ConfigWith(1, "second"));
        calls.Clear();
        store = AppUpdateAndDownloader.Instance;
        store.OnComplete = app => calls.Add("C:" + app);
        store.InitSubApp();
        Assert.True(t.Host.WaitFor(() => calls.Contains("C:AllSubApp")));

        Assert.True(store.IsAppIsInstalled("second"));
        Assert.Equal("s", File.ReadAllText(t.Persistent("lua/lua_second.vexa")));
        Assert.Equal("main scripts", File.ReadAllText(t.Persistent("lua/lua.vexa")));
    }

    [Fact]
    public void DeleteApp_removes_the_lower_case_folders_and_packages_and_keeps_the_listing()
    {
        using var t = new PackageStoreHost();
        var store = AppUpdateAndDownloader.Instance;
        // "game" and "GAME" are two folders only on a case-sensitive file system, and the later
        // check that GAME/f.txt survives relies on that. Deleting by the name "GAME" has to hit
        // the lower-case folders.
        foreach (var folder in new[] { "game/sub", "gameraw", "GAME" })
        {
            PackageStoreHost.WriteText(t.Persistent(folder + "/f.txt"), "f");
        }
        foreach (var file in new[] { "game.txt", "gamelua.zip", "game.zip", "gameraw.zip" })
        {
            PackageStoreHost.WriteText(t.Persistent(file), "z");
        }

        store.DeleteApp("GAME");

        Assert.False(Directory.Exists(t.Persistent("game")));
        Assert.False(Directory.Exists(t.Persistent("gameraw")));
        Assert.All(new[] { "gamelua.zip", "game.zip", "gameraw.zip" }, f => Assert.False(File.Exists(t.Persistent(f))));
        Assert.True(File.Exists(t.Persistent("GAME/f.txt")));
        Assert.True(File.Exists(t.Persistent("game.txt")));
        // The listing outlives the deletion, yet the app no longer counts as installed because its
        // folder is gone.
        Assert.False(store.IsAppIsInstalled("game"));
    }

    /// <summary>
    /// None of these names stands for one entry directly inside the persistent folder: the empty
    /// one leads to the folder itself, ".." to its parent and "a/b" to something nested. DeleteApp
    /// removes folders with all their content, so it must refuse such a name before it deletes
    /// anything.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../persistent")]
    [InlineData("a/b")]
    public void DeleteApp_refuses_a_name_that_is_not_one_file_name(string name)
    {
        using var t = new PackageStoreHost();
        PackageStoreHost.WriteText(t.Persistent("keep/f.txt"), "f");
        var store = AppUpdateAndDownloader.Instance;

        // Throws accepts exactly ArgumentException; a derived type such as ArgumentNullException
        // would fail the test.
        var e = Assert.Throws<ArgumentException>(() => store.DeleteApp(name));

        Assert.Contains(nameof(AppUpdateAndDownloader.DeleteApp), e.Message);
        Assert.True(File.Exists(t.Persistent("keep/f.txt")));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void An_app_is_installed_only_with_both_its_folder_and_its_listing(bool folder, bool listing, bool installed)
    {
        using var t = new PackageStoreHost();
        if (folder)
        {
            Directory.CreateDirectory(t.Persistent("game"));
        }
        if (listing)
        {
            // An empty listing is enough, because its presence counts and not its content.
            PackageStoreHost.WriteText(t.Persistent("game.txt"), "");
        }

        Assert.Equal(installed, AppUpdateAndDownloader.Instance.IsAppIsInstalled("game"));
    }

    [Fact]
    public void The_store_is_one_persistent_object_and_a_second_copy_removes_itself()
    {
        using var t = new PackageStoreHost();
        // Asking IsInited must not create the store, so it is read before the first use of
        // Instance.
        Assert.False(AppUpdateAndDownloader.IsInited);

        var store = AppUpdateAndDownloader.Instance;
        var second = new SceneObject("second").AddComponent<AppUpdateAndDownloader>();
        // The step gives the second copy a frame in which to find the existing store and destroy
        // its own scene object; Instance must go on returning the first.
        t.Host.Step();

        Assert.True(AppUpdateAndDownloader.IsInited);
        Assert.Same(store, AppUpdateAndDownloader.Instance);
        Assert.Equal(AppUpdateAndDownloader.ObjectName, store.SceneObject.Name);
        Assert.Equal(t.Engine.Scenes.PersistentScene, store.SceneObject.Scene);
        Assert.Equal(1, store.currentVersion);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
