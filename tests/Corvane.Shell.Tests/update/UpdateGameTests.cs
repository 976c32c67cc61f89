/*
 * Checks updates that should succeed or find nothing to do: which files are requested, from which
 * addresses, and which callbacks, events and files result. Each test sets up an UpdateHost,
 * usually installs a previous state, publishes content, calls UpdateGame and steps frames until
 * the run has ended. The store decides what to fetch from the new listing, the previous local
 * listing and the files on disk, so the tests vary these three. Requests are read from the CDN's
 * record, which shows what was really transferred.
 */
using System.Text;
using System.Text.RegularExpressions;
using Corvane.Content.Serve;
using Corvane.ContentFormats;

namespace Corvane.Shell.Tests.Update;

public sealed class UpdateGameTests
{
    private const string App = "mainapp";

    /// <summary>
    /// True once a completion or a no-update callback is recorded. A failure callback alone does
    /// not count, so a run that ends with just "F:" makes Wait time out and the test fail.
    /// </summary>
    private static bool Ended(UpdateHost t) => t.Calls.Any(c => c.StartsWith("C:", StringComparison.Ordinal) || c == "N");

    /// <summary>A short listing is read on the main thread, a long one (over 16 KB) on the worker that checks the files.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(400)]
    public void Changed_files_arrive_beside_the_old_ones_then_replace_them_and_the_listing(int count)
    {
        using var t = new UpdateHost();
        var old = UpdateHost.Files("mainapp", count, edition: 1);
        // Uses the same edition as the old set, so the contents are equal except for the two
        // entries replaced below, and exactly two downloads are expected.
        var fresh = UpdateHost.Files("mainapp", count, edition: 1);
        fresh["mainapp/f01.txt"] = Encoding.UTF8.GetBytes("changed");
        fresh["mainapp/f03.txt"] = Encoding.UTF8.GetBytes("changed too");
        t.Install(App, old);
        t.Publish(App, 0, fresh);

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => Ended(t)));

        Assert.Equal(["P*", "C:mainapp"], t.Outline());
        // One report for each finished file, as the share done: 1/2, then 2/2.
        Assert.Equal([0.5f, 1f], t.Progress);
        Assert.Equal(["update_start", "update_completed"], t.EventNames);
        Assert.All(t.Events, e => Assert.Equal(new Dictionary<string, string> { ["food_id"] = App, ["download_from"] = t.Base }, e.Parameters));
        foreach (var (path, data) in fresh)
        {
            Assert.Equal(data, File.ReadAllBytes(t.Local(path)));
            Assert.False(File.Exists(t.Local(path + "_")));
        }
        Assert.Equal(FileListing.Format(fresh), File.ReadAllBytes(t.Local("mainapp.txt")));
        // The slash after "mainapp" keeps the listing itself, mainapp.txt, out of the count.
        Assert.Equal(2, t.Served.Count(p => p.StartsWith("ios/test/0/mainapp/", StringComparison.Ordinal)));
        // The log gives the new checksum first, then that of the old file.
        Assert.Contains(t.Log, l => l == AppUpdateAndDownloader.NeedUpdateLog + "mainapp/f01.txt " + ContentHashes.Md5(fresh["mainapp/f01.txt"]) + " " + ContentHashes.Md5(old["mainapp/f01.txt"]));
        Assert.Equal(AppUpdateAndDownloader.MainAppTxtSuccess, SQLiteExtension.SQLite.Instance.GetValue(AppUpdateAndDownloader.MainAppTable, AppUpdateAndDownloader.MainAppTxtKey, ""));
    }

    [Fact]
    public void A_listing_that_matches_fires_only_no_update_and_sends_no_event()
    {
        using var t = new UpdateHost();
        var files = UpdateHost.Files("mainapp", 5);
        t.Install(App, files);
        t.Publish(App, 0, files);
        var listingBefore = File.GetLastWriteTimeUtc(t.Local("mainapp.txt"));

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => Ended(t)));
        // A few more frames give a wrongly added callback or event time to appear.
        t.Host.StepFrames(5);

        Assert.Equal(["N"], t.Calls);
        Assert.Empty(t.Events);
        // The file downloader must not even be set up when there is nothing to fetch.
        Assert.False(DownloadSingleFiles.IsInited);
        Assert.Equal(listingBefore, File.GetLastWriteTimeUtc(t.Local("mainapp.txt")));
    }

    [Fact]
    public void Files_absent_on_disk_or_absent_from_the_previous_listing_are_fetched_even_with_a_matching_checksum()
    {
        using var t = new UpdateHost();
        var files = UpdateHost.Files("mainapp", 4);
        t.Install(App, files);
        // The previous listing still names f00 with the matching checksum, so only a look at the
        // disk can reveal that it is gone.
        File.Delete(t.Local("mainapp/f00.txt"));
        // f01 is on disk with the right content, but the previous listing does not name it.
        File.WriteAllLines(t.Local("mainapp.txt"), File.ReadAllLines(t.Local("mainapp.txt")).Where(l => !l.StartsWith("mainapp/f01", StringComparison.Ordinal)));
        t.Publish(App, 0, files);

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => Ended(t)));

        Assert.Equal(["P*", "C:mainapp"], t.Outline());
        // Sorted, because the order of the requests is not what is tested.
        Assert.Equal(["ios/test/0/mainapp/f00.txt", "ios/test/0/mainapp/f01.txt"],
            t.Served.Where(p => p.StartsWith("ios/test/0/mainapp/", StringComparison.Ordinal)).Order());
        Assert.Equal(files["mainapp/f00.txt"], File.ReadAllBytes(t.Local("mainapp/f00.txt")));
    }

    [Theory]
    [InlineData("game", 30, false)]
    [InlineData("game", 31, true)]
    [InlineData(App, 31, false)]
    public void More_than_thirty_files_switch_a_sub_app_to_its_package_but_never_the_main_app(string app, int count, bool package)
    {
        using var t = new UpdateHost();
        var files = UpdateHost.Files(app, count);
        t.Publish(app, 2, files);
        if (app == App)
        {
            // The main app is updated with version -1, which reads folder 0, so its content has to
            // be there as well.
            t.Publish(app, 0, files);
        }

        t.Store.UpdateGame(app, app == App ? -1 : 2);
        Assert.True(t.Wait(() => t.Calls.Any(c => c.StartsWith("C:", StringComparison.Ordinal))));

        // Nothing is installed, so every listed file is needed. At 30 the sub-app still fetches
        // single files, at 31 it takes the zip and sends the download events instead; the main app
        // stays with single files at 31.
        Assert.Equal(package ? ["download_start", "download_completed"] : ["update_start", "update_completed"], t.EventNames);
        Assert.Equal(package, t.Served.Contains($"ios/test/2/{app}.zip"));
        // "/f" occurs in the paths of the single files, such as game/f00.txt, but not in those of
        // the listing or the zip.
        Assert.Equal(package ? 0 : count, t.Served.Count(p => p.StartsWith($"ios/test/", StringComparison.Ordinal) && p.Contains("/f", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("sign=abc")]
    public void Listing_and_file_addresses_carry_the_suffix_and_ran(string suffix)
    {
        using var t = new UpdateHost();
        var files = UpdateHost.Files("mainapp", 1);
        t.Publish(App, 0, files);
        t.Store.currRemote = new RemoteConfig { test_urls = [new ConfigUrls(t.Base, "/", suffix)] };
        t.Store.UpdateGame(App, -1);
        // Stops as soon as the download is queued, not at the end of the update, so that the entry
        // can be inspected in allAssets.
        Assert.True(t.Wait(() => DownloadSingleFiles.IsInited && DownloadSingleFiles.Instance.allAssets.Count > 0));

        // The suffix goes before "ran" and is joined to it by "&", giving "?sign=abc&ran=..."; an
        // empty suffix must leave no stray "&".
        var query = suffix.Length > 0 ? suffix + "&" : "";
        var listingLine = t.Log.Single(l => l.StartsWith(AppUpdateAndDownloader.DownloadLog + t.Base, StringComparison.Ordinal));
        // The listing's "ran" is 14 digits from the clock and can only be matched by shape. A
        // file's "ran" is its checksum, so its address is compared exactly below.
        var m = Regex.Match(listingLine, "^Download\\.\\.\\." + Regex.Escape(t.Base + "ios/test/0/mainapp.txt?" + query) + "ran=(\\d{14})$");
        Assert.True(m.Success, listingLine);
        // The pattern puts minutes where a month would be: they appear twice.
        Assert.Equal(m.Groups[1].Value[4..6], m.Groups[1].Value[10..12]);
        var asset = DownloadSingleFiles.Instance.allAssets.Single();
        Assert.Equal(t.Base + "ios/test/0/mainapp/f00.txt?" + query + "ran=" + ContentHashes.Md5(files["mainapp/f00.txt"]), asset.WebUrl);
        // Separators are made alike on both sides, since Path.Combine may put a backslash where
        // the listed path has a slash.
        Assert.Equal(t.Local("mainapp/f00.txt").Replace('\\', '/') + "_", asset.LocalFile.Replace('\\', '/'));
        // Lets the update finish before the host is disposed.
        Assert.True(t.Wait(() => Ended(t)));
    }

    [Fact]
    public void A_sub_app_fetches_its_mainappraw_files_from_the_path_without_that_folder()
    {
        using var t = new UpdateHost();
        var data = Encoding.UTF8.GetBytes("sub-app raw file");
        // The listing names mainappraw/game/x.txt while the file is served at game/x.txt. The
        // request must drop the first folder, but the local copy keeps the full listed path.
        t.Publish("game", 2, new Dictionary<string, byte[]> { ["game/x.txt"] = data }, "mainappraw/game/x.txt|" + ContentHashes.Md5(data) + "\n");

        t.Store.UpdateGame("game", 2);
        Assert.True(t.Wait(() => Ended(t)));

        Assert.Equal(["P*", "C:game"], t.Outline());
        Assert.Contains("ios/test/2/game/x.txt", t.Served);
        Assert.Equal(data, File.ReadAllBytes(t.Local("mainappraw/game/x.txt")));
    }
}
