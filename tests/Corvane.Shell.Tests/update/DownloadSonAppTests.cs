/*
 * Downloads sub-app packages and single files through the store of an UpdateHost, which publishes
 * them on a local CDN. A test publishes files, starts a download and steps the host until the
 * awaited callback is in Calls, where P stands for progress, C: with the app's name for completion
 * and F: for failure. Outline folds each run of P into P*, because the number of progress reports
 * depends on the transfer. EventNames lists the reported events and Served the paths the server
 * was asked for. The shared BuiltContent is read only by the last test, which needs real scripts.
 */
using System.Text;
using Corvane.Content.Serve;
using Corvane.Content.Signing;
using Corvane.ContentFormats;
using Corvane.Shell.Tests.Launch;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Update;

public sealed class DownloadSonAppTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    private const string App = "game";

    private static Dictionary<string, byte[]> GameFiles() => UpdateHost.Files("game", 3);

    /// <summary>
    /// Only the minutes and seconds of the elapsed time are added up, so whole hours drop out: 3725
    /// seconds are 1:02:05, reported as 2 * 60 + 5 = 125, while 75 seconds are 1:15 and stay 75.
    /// </summary>
    [Theory]
    [InlineData(75, "75")]
    [InlineData(3725, "125")]
    public void The_download_time_is_the_clocks_minutes_and_seconds_from_start_to_end(double seconds, string reported)
    {
        using var t = new UpdateHost();
        t.Publish(App, 2, GameFiles());

        t.Store.DownloadSonApp(App, 2);
        Assert.True(t.WaitHeld(() => t.EventNames.Contains("download_start")));
        // The clock moves after the start event and before the completion, so these seconds fall
        // inside the measured span.
        t.Host.AdvanceRealTime(seconds);
        Assert.True(t.WaitHeld(() => t.Calls.Contains("C:game")));

        Assert.Equal(reported, t.Events.Single(e => e.Name == "download_completed").Parameters["download_time"]);
    }

    [Fact]
    public void A_package_is_streamed_unpacked_into_the_data_folder_and_followed_by_its_listing()
    {
        using var t = new UpdateHost();
        var files = GameFiles();
        t.Publish(App, 2, files);

        t.Store.DownloadSonApp(App, 2);
        Assert.True(t.Wait(() => t.Calls.Contains("C:game")));

        Assert.Equal(["P*", "C:game"], t.Outline());
        // The last three reports mark the end of the transfer, of the unpacking and of the whole
        // download; the ones before them stay within the share of the transfer.
        Assert.Equal([AppUpdateAndDownloader.PackageDownloadShare, AppUpdateAndDownloader.PackageUnpackedShare, 1f], t.Progress[^3..]);
        Assert.All(t.Progress[..^3], p => Assert.InRange(p, 0f, AppUpdateAndDownloader.PackageDownloadShare));
        Assert.Equal(["download_start", "download_completed"], t.EventNames);
        Assert.Equal(["food_id", "download_from"], t.Events[0].Parameters.Keys);
        Assert.Equal(t.Base, t.Events[1].Parameters["download_from"]);
        Assert.Matches("^[0-9]+$", t.Events[1].Parameters["download_time"]);
        foreach (var (path, data) in files)
        {
            Assert.Equal(data, File.ReadAllBytes(t.Local(path)));
        }
        Assert.Equal(FileListing.Format(files), File.ReadAllBytes(t.Local("game.txt")));
        Assert.False(File.Exists(t.Local("game.txt.")));
        Assert.False(File.Exists(t.Local("game.zip")));
    }

    /// <summary>
    /// The ways a download can end without success. The test arranges each one before it starts the
    /// download; EmptyName is the one that ends without a callback.
    /// </summary>
    public enum Outcome
    {
        UpdateModeOff,
        EmptyName,
        NoAddress,
        TransferFailed,
        ListingMissing,
        PackageTampered,
        MetadataUnsigned,
    }

    /// <summary>
    /// Each row gives the folded calls and the events. The first three end before download_start
    /// and so report no events. TransferFailed goes through progress and failure twice but reports
    /// a single pair of events.
    /// </summary>
    [Theory]
    [InlineData(Outcome.UpdateModeOff, new[] { "F:game" }, new string[0])]
    [InlineData(Outcome.EmptyName, new string[0], new string[0])]
    [InlineData(Outcome.NoAddress, new[] { "F:game" }, new string[0])]
    [InlineData(Outcome.TransferFailed, new[] { "P*", "F:game", "P*", "F:game" }, new[] { "download_start", "download_fail" })]
    [InlineData(Outcome.ListingMissing, new[] { "P*", "F:game" }, new[] { "download_start", "download_fail" })]
    [InlineData(Outcome.PackageTampered, new[] { "P*", "F:game" }, new[] { "download_start", "download_fail" })]
    [InlineData(Outcome.MetadataUnsigned, new[] { "P*", "F:game" }, new[] { "download_start", "download_fail" })]
    public void Each_outcome_fires_its_callbacks_in_order(Outcome outcome, string[] calls, string[] events)
    {
        using var t = new UpdateHost();
        var files = GameFiles();
        t.Publish(App, 2, files);
        var name = App;
        switch (outcome)
        {
            case Outcome.UpdateModeOff:
                AppConst.UpdateMode = false;
                break;
            case Outcome.EmptyName:
                name = "";
                break;
            case Outcome.NoAddress:
                // The file name is cut from the dead address to leave a root. It is the only entry
                // in the list, so no other address can answer.
                t.Store.currRemote = new RemoteConfig { test_urls = [new ConfigUrls(LocalCdn.DeadUrl().Replace("nothing.bin", "", StringComparison.Ordinal))] };
                break;
            case Outcome.TransferFailed:
                t.Cdn.Server.Options.FailRules = [new FailRule("ios/test/2/game.zip", 500)];
                break;
            case Outcome.ListingMissing:
                // The package itself still arrives and is unpacked; only the listing that should
                // follow it is refused.
                t.Cdn.Server.Options.FailRules = [new FailRule("ios/test/2/game.txt", 404)];
                break;
            case Outcome.PackageTampered:
                var zip = Path.Combine(t.Cdn.Folder, "ios/test/2/game.zip");
                var bytes = File.ReadAllBytes(zip);
                // Changing the last byte keeps the file's length, so the damage shows only in the
                // content.
                bytes[^1] ^= 0x55;
                File.WriteAllBytes(zip, bytes);
                break;
            case Outcome.MetadataUnsigned:
                // The metadata stays in place and only its signature goes, so the package is
                // refused although its bytes are intact.
                File.Delete(Path.Combine(t.Cdn.Folder, "ios/test/2/game.zip.txt" + ContentStatement.SignatureSuffix));
                break;
        }

        t.Store.DownloadSonApp(name, 2);
        var last = calls.Length == 0 ? null : calls[^1];
        // With no expected calls, last is null and both counts are 0, which would end the wait at
        // once; the frame count makes it last for more than 30 frames. For TransferFailed the wait
        // goes on until the second failure.
        Assert.True(t.Wait(() => t.Engine.Time.FrameCount > 30 && t.Calls.Count(c => c == last) == calls.Count(c => c == last)));
        // Two more seconds let a surplus callback appear before the calls are compared.
        t.Host.StepSeconds(2);

        Assert.Equal(calls, t.Outline());
        if (outcome == Outcome.TransferFailed)
        {
            // Nothing arrived: the transfer reports 0 until it fails, then its share of the progress ends.
            Assert.Equal(AppUpdateAndDownloader.PackageDownloadShare, t.Progress[^1]);
            Assert.All(t.Progress[..^1], p => Assert.Equal(0f, p));
        }
        Assert.Equal(events, t.EventNames);
        // Only a package that was unpacked stays until its listing arrives.
        Assert.Equal(outcome == Outcome.ListingMissing, File.Exists(t.Local("game.zip")));
        Assert.False(File.Exists(t.Local("game.txt")));
        if (outcome is Outcome.PackageTampered or Outcome.MetadataUnsigned or Outcome.TransferFailed)
        {
            // The app's folder is missing, so nothing was unpacked from a package that failed or
            // was refused.
            Assert.False(Directory.Exists(t.Local(App)));
        }
        if (outcome is Outcome.UpdateModeOff or Outcome.EmptyName)
        {
            Assert.Empty(t.Served);
        }
        if (outcome == Outcome.MetadataUnsigned)
        {
            Assert.Contains(AppUpdateAndDownloader.BadSignatureLog + t.Base + "ios/test/2/game.zip.txt", t.Log);
        }
    }

    [Fact]
    public void A_local_package_with_the_metadata_checksum_is_not_transferred_again()
    {
        using var t = new UpdateHost();
        t.Publish(App, 2, GameFiles());
        // Only the package is put in place, neither its files nor its listing, so the download
        // still has to unpack it and fetch the listing.
        File.Copy(Path.Combine(t.Cdn.Folder, "ios/test/2/game.zip"), t.Local("game.zip"));

        t.Store.DownloadSonApp(App, 2);
        Assert.True(t.Wait(() => t.Calls.Contains("C:game")));

        Assert.DoesNotContain("ios/test/2/game.zip", t.Served);
        Assert.Contains(AppUpdateAndDownloader.SameAsLocalLog + t.Local("game.zip"), t.Log);
        // The calls are compared unfolded here: without a transfer there are exactly three
        // reports, and the first is already the full download share.
        Assert.Equal(["P", "P", "P", "C:game"], t.Calls);
        Assert.Equal([AppUpdateAndDownloader.PackageDownloadShare, AppUpdateAndDownloader.PackageUnpackedShare, 1f], t.Progress);
        Assert.True(File.Exists(t.Local("game/f00.txt")));
    }

    [Fact]
    public void Version_zero_or_less_means_the_main_app_version()
    {
        using var t = new UpdateHost();
        AppConst.config.wrapVersion = 7;
        t.Publish(App, 7, GameFiles());

        t.Store.DownloadSonApp(App, 0);
        Assert.True(t.Wait(() => t.Calls.Contains("C:game")));

        Assert.Equal(7, t.Store.currentVersion);
        // The metadata is requested before the package, and already under version 7 although the
        // call passed 0.
        Assert.Equal("ios/test/7/game.zip.txt", t.Served[0]);
        Assert.Contains("ios/test/7/game.zip", t.Served);
    }

    [Fact]
    public void A_file_asked_for_by_a_script_comes_from_the_current_root_and_lands_in_place()
    {
        using var t = new UpdateHost();
        var data = Encoding.UTF8.GetBytes("extra level");
        t.Write("ios/test/1/game/levels/extra.json", data);
        var done = new List<string>();

        t.Store.DownloadAFile(App, "game/levels/extra.json", "downloads/extra.json", null, () => done.Add("complete"), () => done.Add("fail"), false);
        Assert.True(t.Wait(() => done.Count > 0));

        Assert.Equal(["complete"], done);
        Assert.Equal(data, File.ReadAllBytes(t.Local("downloads/extra.json")));
        Assert.False(File.Exists(t.Local("downloads/extra.json_")));
        // A single file takes one request, with no metadata or listing around it.
        Assert.Equal(["ios/test/1/game/levels/extra.json"], t.Served);
    }

    /// <summary>
    /// The cases are a path that climbs at once, one that first enters a folder inside, and an
    /// absolute one that begins with the data folder. The last two would pass a check that looked
    /// only at how the text begins.
    /// </summary>
    [Theory]
    [InlineData("../../outside.txt")]
    [InlineData("downloads/../../outside.txt")]
    [InlineData("{data}/../outside.txt")]
    public void A_file_asked_for_a_destination_outside_the_data_folder_is_refused(string local)
    {
        using var t = new UpdateHost();
        t.Write("ios/test/1/game/levels/extra.json", "extra level"u8.ToArray());
        local = local.Replace("{data}", t.Engine.Paths.PersistentDataFolder, StringComparison.Ordinal);
        // The entries are sorted because the order of enumeration is not guaranteed, and the list
        // is compared again after the refusal.
        var before = Directory.EnumerateFileSystemEntries(t.Engine.Paths.DataRoot, "*", SearchOption.AllDirectories).Order().ToArray();
        var done = new List<string>();

        t.Store.DownloadAFile(App, "game/levels/extra.json", local, null, () => done.Add("complete"), () => done.Add("fail"), false);
        t.Host.StepFrames(5);

        Assert.Equal(["fail"], done);
        Assert.Contains(AppUpdateAndDownloader.OutsideDataFolderLog + local, t.Log);
        Assert.Empty(t.Served);
        Assert.Equal(before, Directory.EnumerateFileSystemEntries(t.Engine.Paths.DataRoot, "*", SearchOption.AllDirectories).Order().ToArray());
        // The folder above the data root is not covered by the two lists, so it is checked on its
        // own.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(t.Engine.Paths.DataRoot)!, "outside.txt")));
    }

    [Fact]
    public void A_downloaded_sub_app_counts_as_installed_and_its_scripts_are_found()
    {
        using var t = new UpdateHost();
        var cdn = Path.Combine(content.Root, "out", "cdn", UpdateHost.Root(1));
        // The listing has one path per line, followed by a | and further data. Lines without a |
        // are skipped, and the part before the first one is the path to read.
        var files = File.ReadAllLines(Path.Combine(cdn, "tiny.txt"))
            .Where(l => l.Contains('|'))
            .Select(l => l[..l.IndexOf('|')])
            .ToDictionary(p => p, p => File.ReadAllBytes(Path.Combine(cdn, p)));
        // The files were built under the root of version 1 and are published here as version 2 on
        // this test's own CDN.
        t.Publish("tiny", 2, files);
        Assert.False(t.Store.IsAppIsInstalled("tiny"));

        t.Store.DownloadSonApp("tiny", 2);
        Assert.True(t.Wait(() => t.Calls.Contains("C:tiny")));

        Assert.True(t.Store.IsAppIsInstalled("tiny"));
        using var loader = new LuaLoader(t.Engine);
        // Finding the script by its module name shows that the unpacked files are usable and not
        // merely present.
        Assert.NotNull(loader.ReadFile("Tiny/Main"));
    }
}
