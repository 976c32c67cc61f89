/*
 * Drives the update store through broken updates against a local CDN and checks what it reports
 * and what it leaves on disk. A test builds an UpdateHost, may install an older edition, publishes
 * a newer one and only then spoils something, because Publish would overwrite damage done to the
 * served files. UpdateGame starts the work, and Wait steps frames until the expected callback is
 * recorded in Calls. Downloaded files wait beside the installed ones under their name plus "_"
 * until the whole update succeeds, so many checks look for both names.
 */
using System.Text;
using Corvane.Content.Serve;
using Corvane.Content.Signing;
using Corvane.ContentFormats;
using Corvane.Testing;

namespace Corvane.Shell.Tests.Update;

public sealed class UpdateFailureTests
{
    private const string App = "mainapp";

    /// <summary>
    /// Cuts the file name off the dead address, so that what remains can stand as a base to which
    /// the store adds its own paths.
    /// </summary>
    private static string DeadBase() => LocalCdn.DeadUrl().Replace("nothing.bin", "", StringComparison.Ordinal);

    public enum Outcome
    {
        UpdateModeOff,
        NoAddress,
        ListingMissing,
        FileFailed,
    }

    /// <summary>
    /// The second argument is the callbacks without progress reports, the third the analytics
    /// events. Only FileFailed gets as far as "update_start"; the other cases end before a file
    /// download begins. NoAddress ends with the failure callback alone, with no "C:" after it.
    /// </summary>
    [Theory]
    [InlineData(Outcome.UpdateModeOff, new[] { "C:mainapp" }, new string[0])]
    [InlineData(Outcome.NoAddress, new[] { "F:mainapp" }, new string[0])]
    [InlineData(Outcome.ListingMissing, new[] { "F:mainapp", "C:mainapp" }, new string[0])]
    [InlineData(Outcome.FileFailed, new[] { "F:mainapp", "C:mainapp" }, new[] { "update_start", "update_fail" })]
    public void Each_outcome_fires_its_callbacks_in_order(Outcome outcome, string[] tail, string[] events)
    {
        using var t = new UpdateHost();
        var files = UpdateHost.Files("mainapp", 3);
        t.Publish(App, 0, files);
        switch (outcome)
        {
            case Outcome.UpdateModeOff:
                // The flag is static and outlives this test, but each new UpdateHost sets it back
                // to true when it starts.
                AppConst.UpdateMode = false;
                break;
            case Outcome.NoAddress:
                t.Store.currRemote = new RemoteConfig { test_urls = [new ConfigUrls(DeadBase())] };
                break;
            case Outcome.ListingMissing:
                // The rule names the listing in folder 0, which is the folder the store reads for
                // the main app when UpdateGame is given -1.
                t.Cdn.Server.Options.FailRules = [new FailRule("ios/test/0/mainapp.txt", 404)];
                break;
            case Outcome.FileFailed:
                t.Cdn.Server.Options.FailRules = [new FailRule("ios/test/0/mainapp/f01.txt", 404)];
                break;
        }

        t.Store.UpdateGame(App, -1);
        // The count is tested first because Calls[^1] throws while the list is still empty.
        Assert.True(t.Wait(() => t.Calls.Count >= tail.Length && t.Calls[^1] == tail[^1]));
        // Runs on for a second after the last expected callback, so that a late or repeated one
        // would show up in the exact comparison below.
        t.Host.StepSeconds(1);

        Assert.Equal(tail, t.Calls.Where(c => c != "P"));
        Assert.Equal(events, t.EventNames);
        Assert.All(files.Keys, path => Assert.False(File.Exists(t.Local(path))));
        if (outcome == Outcome.UpdateModeOff)
        {
            // With update mode off, not even the listing may be requested.
            Assert.Empty(t.Served);
        }
        if (outcome == Outcome.ListingMissing)
        {
            // Only the start of the line is compared, because the value after "ran=" comes from
            // the clock.
            Assert.Contains(t.Log, l => l.StartsWith(AppUpdateAndDownloader.UpdateFailedLog + t.Base + "ios/test/0/mainapp.txt?ran=", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_dropped_connection_keeps_the_old_files_and_the_next_update_reuses_what_arrived()
    {
        using var t = new UpdateHost();
        var old = UpdateHost.Files("mainapp", 20, edition: 1);
        var fresh = UpdateHost.Files("mainapp", 20, edition: 2);
        // Only the seventh file is long enough to be cut.
        fresh["mainapp/f06.txt"] = new byte[40_000];
        t.Install(App, old);
        t.Publish(App, 0, fresh);
        // The limit lies between the sizes in play: ordinary files are 64 bytes and the listing of
        // 20 lines is about 1,000, so both pass whole, while the 40,000-byte file breaks off.
        t.Cdn.Server.Options.DropAfter = 10_000;

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        Assert.Equal(["F:mainapp", "C:mainapp"], t.Calls.Where(c => c != "P"));
        Assert.Equal(["update_start", "update_fail"], t.EventNames);
        foreach (var (path, data) in old)
        {
            Assert.Equal(data, File.ReadAllBytes(t.Local(path)));
        }
        // The old listing must stay with the old files: the next update compares against it, and a
        // new listing over old content would hide the files still to be fetched.
        Assert.Equal(FileListing.Format(old), File.ReadAllBytes(t.Local("mainapp.txt")));
        Assert.False(File.Exists(t.Local("mainapp/f06.txt_")));
        // Which files got through before the failure is read from disk rather than assumed. The
        // NotEmpty check matters because Assert.All passes on an empty array.
        var arrived = fresh.Keys.Where(p => File.Exists(t.Local(p + "_"))).ToArray();
        Assert.NotEmpty(arrived);
        Assert.All(arrived, p => Assert.Equal(fresh[p], File.ReadAllBytes(t.Local(p + "_"))));

        t.Cdn.Server.Options.DropAfter = -1;
        // Served keeps growing for the life of the host, so the second update's requests are the
        // slice that starts at this count.
        var servedBefore = t.Served.Length;
        // Without clearing, the "C:mainapp" of the failed update would end the next wait at once.
        t.Calls.Clear();
        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        Assert.Equal(["P*", "C:mainapp"], t.Outline());
        var fetchedAgain = t.Served[servedBefore..].Where(p => p.StartsWith("ios/test/0/mainapp/", StringComparison.Ordinal)).ToArray();
        // Waiting files are not requested again: had 19 arrived, only one request would be allowed
        // here.
        Assert.Equal(20 - arrived.Length, fetchedAgain.Length);
        Assert.Empty(fetchedAgain.Intersect(arrived.Select(p => "ios/test/0/" + p)));
        foreach (var (path, data) in fresh)
        {
            Assert.Equal(data, File.ReadAllBytes(t.Local(path)));
            Assert.False(File.Exists(t.Local(path + "_")));
        }
    }

    [Theory]
    [InlineData("mainapp/f01.txt")]
    [InlineData("mainapp/new.txt")]
    public void A_partial_waiting_file_left_by_a_full_disk_is_fetched_again(string path)
    {
        using var t = new UpdateHost();
        var old = UpdateHost.Files("mainapp", 3, edition: 1);
        var fresh = UpdateHost.Files("mainapp", 3, edition: 2);
        fresh["mainapp/new.txt"] = "a file the old listing does not have"u8.ToArray();
        t.Install(App, old);
        t.Publish(App, 0, fresh);
        // The five bytes are a true beginning of the new content, so the file looks right as far
        // as it goes and only a check of the whole can reject it.
        File.WriteAllBytes(t.Local(path + "_"), fresh[path][..5]);

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        Assert.DoesNotContain("F:mainapp", t.Calls);
        // InstalledSet compares the listing and each file byte for byte, but does not look for
        // names ending in "_", hence the separate check below.
        Assert.Equal("new", t.InstalledSet(App, old, fresh));
        Assert.False(File.Exists(t.Local(path + "_")));
    }

    [Fact]
    public void A_file_that_differs_from_its_listed_checksum_is_deleted_and_fails_the_update()
    {
        using var t = new UpdateHost();
        var old = UpdateHost.Files("mainapp", 3, edition: 1);
        var fresh = UpdateHost.Files("mainapp", 3, edition: 2);
        t.Install(App, old);
        t.Publish(App, 0, fresh);
        // Written after Publish and without signing, so the signed listing stays valid and still
        // holds the checksum of the proper content.
        t.Write("ios/test/0/mainapp/f01.txt", Encoding.UTF8.GetBytes("tampered on the way"));

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        Assert.Equal(["F:mainapp", "C:mainapp"], t.Calls.Where(c => c != "P"));
        Assert.Equal(["update_start", "update_fail"], t.EventNames);
        // The log names the waiting file, with its "_", because the checksum is tested before
        // anything replaces the installed file.
        Assert.Contains(AppUpdateAndDownloader.ChecksumMismatchLog + t.Local("mainapp/f01.txt") + "_", t.Log);
        Assert.False(File.Exists(t.Local("mainapp/f01.txt_")));
        foreach (var (path, data) in old)
        {
            Assert.Equal(data, File.ReadAllBytes(t.Local(path)));
        }
        // The good files stay beside the old ones for the next update.
        Assert.Equal(fresh["mainapp/f00.txt"], File.ReadAllBytes(t.Local("mainapp/f00.txt_")));
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("unsigned")]
    [InlineData("wrong key")]
    public void A_listing_without_a_valid_signature_counts_as_not_fetched(string fault)
    {
        using var t = new UpdateHost();
        var old = UpdateHost.Files("mainapp", 3, edition: 1);
        var fresh = UpdateHost.Files("mainapp", 3, edition: 2);
        t.Install(App, old);
        t.Publish(App, 0, fresh);
        var listing = "ios/test/0/mainapp.txt";
        switch (fault)
        {
            case "tampered":
                // Adds a well-formed line after signing, so the listing parses but its bytes no
                // longer match the statement.
                t.Write(listing, [.. File.ReadAllBytes(Path.Combine(t.Cdn.Folder, listing)), .. "mainapp/evil.lua|00000000000000000000000000000000\n"u8]);
                break;
            case "unsigned":
                File.Delete(Path.Combine(t.Cdn.Folder, listing + ContentStatement.SignatureSuffix));
                break;
            case "wrong key":
                var other = Path.Combine(Path.GetTempPath(), "corvane-other-" + Guid.NewGuid().ToString("N") + ".pem");
                using (var stranger = ContentSigner.LoadOrCreate(other, _ => { }))
                {
                    // The stranger signs the same path, bytes, sequence and expiry as the host
                    // would, which leaves the key as the only difference from the public key in
                    // the packaged settings.
                    t.Write(listing + ContentStatement.SignatureSuffix, stranger.SignFile(listing, File.ReadAllBytes(Path.Combine(t.Cdn.Folder, listing)), t.Sequence, t.Expires));
                }
                File.Delete(other);
                break;
        }

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        // Progress reports are not filtered out here: a refused listing must not produce even one.
        Assert.Equal(["F:mainapp", "C:mainapp"], t.Calls);
        Assert.Contains(AppUpdateAndDownloader.BadSignatureLog + "mainapp.txt", t.Log);
        Assert.DoesNotContain(t.Served, p => p.StartsWith("ios/test/0/mainapp/", StringComparison.Ordinal));
        Assert.Empty(t.EventNames);
        Assert.Equal(FileListing.Format(old), File.ReadAllBytes(t.Local("mainapp.txt")));
        // The failed listing is also recorded in the database, under the key that holds the
        // success value after a good update.
        Assert.Equal(AppUpdateAndDownloader.MainAppTxtFailed, SQLiteExtension.SQLite.Instance.GetValue(AppUpdateAndDownloader.MainAppTable, AppUpdateAndDownloader.MainAppTxtKey, ""));
    }

    /// <summary>Two files (a listing read on the main thread) or 400 (one read on the worker).</summary>
    [Theory]
    [InlineData("../escape.txt", 2)]
    [InlineData("mainapp/../../escape.txt", 2)]
    [InlineData("/tmp/corvane-escape.txt", 2)]
    [InlineData("mainapp\\escape.txt", 2)]
    [InlineData("C:/escape.txt", 2)]
    [InlineData("mainapp/no-bar-line", 2)]
    [InlineData("../escape.txt", 400)]
    [InlineData("mainapp/no-bar-line", 400)]
    public void A_signed_listing_with_a_path_leaving_the_data_folder_is_refused_whole(string badPath, int count)
    {
        using var t = new UpdateHost();
        var files = UpdateHost.Files("mainapp", count);
        // Path cases get a well-formed checksum, so that the path is the only thing wrong with the
        // line; the "no-bar" case is left without separator and checksum.
        var bad = badPath.Contains("no-bar", StringComparison.Ordinal) ? badPath : badPath + "|" + ContentHashes.Md5("x"u8);
        // The bad line comes last, after lines that are all good, and Publish signs the result. A
        // store that acted line by line would already have accepted the good files.
        var listing = Encoding.UTF8.GetString(FileListing.Format(files)) + bad + "\n";
        t.Publish(App, 0, files, listing);
        var outside = Directory.GetParent(t.Engine.Paths.PersistentDataFolder)!.FullName;
        // Lists what lies around the data folder, called before and after the update. Sorting
        // makes the two results comparable whatever order the file system returns.
        string[] Outside() => [.. Directory.EnumerateFileSystemEntries(outside, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(t.Engine.Paths.PersistentDataFolder, StringComparison.Ordinal))
            // Where the trusted build sequences are kept, beside the content folders.
            .Where(p => !p.StartsWith(Path.Combine(t.Engine.Paths.DataRoot, "trust"), StringComparison.Ordinal)).Order()];
        var before = Outside();

        t.Store.UpdateGame(App, -1);
        Assert.True(t.Wait(() => t.Calls.Contains("C:mainapp")));

        Assert.Equal(["F:mainapp", "C:mainapp"], t.Calls);
        Assert.Contains(AppUpdateAndDownloader.UnsafeLineLog + "mainapp.txt: " + bad, t.Log);
        Assert.Equal(before, Outside());
        // The absolute path need not lie below the folder compared above, so it is checked by
        // itself, under its final and its waiting name.
        Assert.False(File.Exists("/tmp/corvane-escape.txt") || File.Exists("/tmp/corvane-escape.txt_"));
        Assert.False(File.Exists(t.Local("mainapp.txt")));
        Assert.All(files.Keys, p => Assert.False(File.Exists(t.Local(p)) || File.Exists(t.Local(p + "_"))));
        Assert.DoesNotContain(t.Served, p => p.StartsWith("ios/test/0/mainapp/", StringComparison.Ordinal));
    }
}
