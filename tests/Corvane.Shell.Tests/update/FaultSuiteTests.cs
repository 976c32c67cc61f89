/*
 * Runs each scenario through one theory: install an old set of files, publish a fresh one, let
 * Break put a fault in the way, run the operation, check the failure, then Heal and run again.
 * IsInstall decides whether that operation is a package install through DownloadSonApp or an
 * update through UpdateGame. Break has to come after the fresh set is published, because many
 * cases reread, replace or sign again what lies in the CDN folder. Break leaves its limits, hooks
 * and server options switched on, so whatever a new case changes there must also be undone in
 * Heal.
 */
using Corvane.Content.Serve;
using Corvane.Engine.Net;

namespace Corvane.Shell.Tests.Update;

/// <summary>
/// The attacks on an update system and the faults of a flaky network and a full disk, each tried against
/// an installed app through the local CDN's fault switches: the operation fails with a log line naming
/// the reason, the installed content stays the old set, and the next healthy run installs the new set.
/// </summary>
public sealed class FaultSuiteTests
{
    /// <summary>
    /// Scenarios enumerates all of these, so a new member needs a case in Break, or its run ends in
    /// ArgumentOutOfRangeException. If it has to go through DownloadSonApp it must be named in
    /// IsInstall too.
    /// </summary>
    public enum Scenario
    {
        Rollback,
        FastForward,
        Freeze,
        AnotherAppsListing,
        AnotherVersionsListing,
        SubstitutedMetadata,
        TamperedFile,
        TamperedPackage,
        EndlessListing,
        EndlessListingWithoutLength,
        OversizedPackage,
        OversizedPackageWithoutLength,
        ExpansionBomb,
        ExpansionBeyondSignedSize,
        TooManyEntries,
        PackageWritesTheMainScripts,
        ListingNamesTheMainScripts,
        DuplicateEntry,
        SlowListing,
        StalledListing,
        StalledPackage,
        StalledFile,
        DiskFullDuringUpdate,
        DiskFullDuringUnpack,
    }

    /// <summary>
    /// A scenario left out here runs as an update. Several of the cases named here touch game.zip
    /// or game/ paths in Break, so they only work while installs use the app "game".
    /// </summary>
    private static bool IsInstall(Scenario s) => s is Scenario.Rollback or Scenario.SubstitutedMetadata or Scenario.TamperedPackage or Scenario.OversizedPackage or Scenario.OversizedPackageWithoutLength or Scenario.ExpansionBomb or Scenario.ExpansionBeyondSignedSize
        or Scenario.TooManyEntries or Scenario.PackageWritesTheMainScripts or Scenario.DuplicateEntry or Scenario.StalledPackage
        or Scenario.DiskFullDuringUnpack;

    /// <summary>Sets up the fault; returns a text that the log must hold.</summary>
    private static string Break(UpdateHost t, Scenario scenario, string app, int version, Dictionary<string, byte[]> fresh)
    {
        var root = UpdateHost.Root(version);
        // The cases change this object in place and don't put the values back; Heal removes it
        // from the engine.
        var limits = TransferLimits.Of(t.Engine);
        // A list of pairs rather than a dictionary, because DuplicateEntry needs the same path
        // twice.
        var entries = fresh.Select(f => (f.Key, f.Value)).ToList();
        switch (scenario)
        {
            case Scenario.Rollback:
                // The old set came from the CDN as build 100; an older build, correctly signed, is served now.
                t.Publish(app, version, t.InstalledFiles(app));
                // This run has to complete before the sequence drops to 50, since it is what makes
                // build 100 the trusted one. It fetches the very files already installed, so the
                // later check for the "old" set still holds.
                t.Store.DownloadSonApp(app, version);
                Assert.True(t.Wait(() => t.Calls.Contains("C:" + app)));
                t.Calls.Clear();
                t.Sequence = 50;
                t.Publish(app, version, UpdateHost.Files(app, 3, edition: 0));
                return "rollback: build 50 is older than the trusted build 100";
            case Scenario.FastForward:
                // A far-future build would make the app refuse every real one after it; only the app's key can sign one.
                var keyFile = Path.Combine(Path.GetTempPath(), "corvane-stranger-" + Guid.NewGuid().ToString("N") + ".pem");
                // The path is new for each run, so LoadOrCreate makes a key that differs from the
                // host's signer. Only the .sig is replaced and the listing keeps its bytes, so the
                // refusal must come from the signature.
                using (var stranger = Corvane.Content.Signing.ContentSigner.LoadOrCreate(keyFile, _ => { }))
                {
                    var listing = File.ReadAllBytes(Path.Combine(t.Cdn.Folder, root + "mainapp.txt"));
                    t.Write(root + "mainapp.txt.sig", stranger.SignFile(root + "mainapp.txt", listing, long.MaxValue, t.Expires));
                }
                File.Delete(keyFile);
                return AppUpdateAndDownloader.BadSignatureLog + "mainapp.txt";
            case Scenario.Freeze:
                // The expiry is moved before Publish so that the new statements carry it.
                t.Expires = DateTimeOffset.UtcNow.AddHours(-1);
                t.Publish(app, version, fresh);
                return AppUpdateAndDownloader.StatementRefusedLog + "expired at ";
            case Scenario.AnotherAppsListing:
                // The key is the right one and the signed bytes are the served bytes. Only the
                // signed name, gallery.txt, differs from the requested mainapp.txt, so the name
                // inside the statement must be compared.
                var gallery = Corvane.ContentFormats.FileListing.Format(fresh);
                t.Write(root + "mainapp.txt", gallery);
                t.Write(root + "mainapp.txt.sig", t.Signer.SignFile(root + "gallery.txt", gallery, t.Sequence, t.Expires));
                return "it is for the app 'gallery'";
            case Scenario.AnotherVersionsListing:
                var later = Corvane.ContentFormats.FileListing.Format(fresh);
                // The signed path is under version 5 while the file is served under version 0, the
                // one this update uses.
                t.Write(root + "mainapp.txt.sig", t.Signer.SignFile(UpdateHost.Root(5) + "mainapp.txt", later, t.Sequence, t.Expires));
                return "it is for version 5, not 0";
            case Scenario.SubstitutedMetadata:
                // The listing, with its own valid statement, served as the package's metadata.
                t.Write(root + "game.zip.txt", File.ReadAllBytes(Path.Combine(t.Cdn.Folder, root + "game.txt")));
                t.Write(root + "game.zip.txt.sig", File.ReadAllBytes(Path.Combine(t.Cdn.Folder, root + "game.txt.sig")));
                return "it is for the file 'game.txt'";
            case Scenario.TamperedFile:
                // The signed listing stays as published, so the mismatch can only show once the
                // file itself is hashed.
                t.Write(root + "mainapp/f01.txt", "replaced on the way"u8.ToArray());
                return AppUpdateAndDownloader.ChecksumMismatchLog;
            case Scenario.TamperedPackage:
                var zip = Path.Combine(t.Cdn.Folder, root + "game.zip");
                var bytes = File.ReadAllBytes(zip);
                // XOR with a nonzero value changes the byte whatever it was, and the length stays
                // the same, so a size check can't catch this and the checksum has to.
                bytes[^10] ^= 0x55;
                File.WriteAllBytes(zip, bytes);
                return AppUpdateAndDownloader.ChecksumMismatchLog;
            case Scenario.EndlessListing:
            case Scenario.EndlessListingWithoutLength:
                // 64 * 1024 is 65536, the number expected in the log; the body served below is 3
                // MiB.
                limits.MaxTextBytes = 64 * 1024;
                // With the length omitted, the limit can't be judged from a header and must be
                // applied to the bytes as they arrive. The same pair is tried for the oversized
                // package.
                t.Cdn.Server.Options.OmitContentLength = scenario == Scenario.EndlessListingWithoutLength;
                t.Write(root + "mainapp.txt", new byte[3 * 1024 * 1024]);
                return "65536";
            case Scenario.OversizedPackage:
            case Scenario.OversizedPackageWithoutLength:
                t.Cdn.Server.Options.OmitContentLength = scenario == Scenario.OversizedPackageWithoutLength;
                var package = Path.Combine(t.Cdn.Folder, root + "game.zip");
                // The metadata is left alone, so the package is now 2 MiB longer than the
                // published one.
                File.WriteAllBytes(package, [.. File.ReadAllBytes(package), .. new byte[2 * 1024 * 1024]]);
                return "expected";
            case Scenario.ExpansionBomb:
                limits.MaxExpandedBytes = 1024 * 1024;
                // The added entry is 8 MiB against a limit of 1 MiB, so it breaks the limit by
                // itself, however small the package is.
                t.PublishPackage(app, version, [.. entries, ("game/bomb.bin", new byte[8 * 1024 * 1024])]);
                return "expands beyond";
            case Scenario.ExpansionBeyondSignedSize:
                // The metadata's statement says the entries expand to 100 bytes; they expand to more.
                var metadata = File.ReadAllBytes(Path.Combine(t.Cdn.Folder, root + "game.zip.txt"));
                t.Write(root + "game.zip.txt.sig", t.Signer.SignFile(root + "game.zip.txt", metadata, t.Sequence, t.Expires, expanded: 100));
                return "expands beyond 100 bytes";
            case Scenario.TooManyEntries:
                // The fresh set is made with a count of 5, so the published package is already
                // over this limit and needs no change.
                limits.MaxEntries = 3;
                return "more than 3 entries";
            case Scenario.PackageWritesTheMainScripts:
                t.PublishPackage(app, version, [.. entries, ("lua/lua_comm.vexa", "not the main app's scripts"u8.ToArray())]);
                return "outside the folders this package may write";
            case Scenario.ListingNamesTheMainScripts:
                // Works on a copy, because Heal later publishes the fresh set and it must not hold
                // the foreign path.
                var foreign = new Dictionary<string, byte[]>(fresh) { ["lua/lua_comm.vexa"] = "not the main app's scripts"u8.ToArray() };
                t.Publish(app, version, foreign);
                return AppUpdateAndDownloader.ForeignLineLog + "game.txt: lua/lua_comm.vexa";
            case Scenario.DuplicateEntry:
                // The entries already hold game/f00.txt; the second one has other bytes, so
                // accepting either copy would be a choice between two contents.
                t.PublishPackage(app, version, [.. entries, ("game/f00.txt", "the second copy"u8.ToArray())]);
                return "comes twice";
            case Scenario.SlowListing:
                // The answer comes too late (3 s, the limit is 2 s for the size expected): the overall limit ends it, not the stall.
                limits.StallSeconds = 0;
                limits.BaseSeconds = 1;
                // So high a rate keeps the allowance for size from stretching the limit past the 3
                // s delay.
                limits.SlowestBytesPerSecond = 1e9;
                t.Cdn.Server.Options.DelayMs = 3000;
                return WebRequest.TimeoutError;
            case Scenario.StalledListing:
                limits.StallSeconds = 0.5;
                t.Cdn.Server.Options.StallRules = [new StallRule(root + "mainapp.txt", 0)];
                return WebRequest.StalledError;
            case Scenario.StalledPackage:
                limits.StallSeconds = 0.5;
                // Random bytes hardly compress, so the package stays well over the 100,000 given
                // in the stall rule and the stall falls inside the transfer. The fixed seed gives
                // the same bytes on each run.
                var noise = new byte[300_000];
                new Random(19).NextBytes(noise);
                t.PublishPackage(app, version, [.. entries, ("game/big.bin", noise)]);
                t.Cdn.Server.Options.StallRules = [new StallRule(root + "game.zip", 100_000)];
                return WebRequest.StalledError;
            case Scenario.StalledFile:
                limits.StallSeconds = 0.5;
                t.Cdn.Server.Options.StallRules = [new StallRule(root + "mainapp/f02.txt", 10)];
                return WebRequest.StalledError;
            case Scenario.DiskFullDuringUpdate:
            case Scenario.DiskFullDuringUnpack:
                // An update is failed on its write to the "_" file beside f02.txt, an unpack on
                // its write to f02.txt itself. The ordinal EndsWith below keeps the two apart.
                var target = scenario == Scenario.DiskFullDuringUpdate ? "f02.txt_" : "f02.txt";
                ContentFiles.Of(t.Engine).BeforeOperation = (operation, path) =>
                {
                    if (operation == ContentFiles.Write && path.EndsWith(target, StringComparison.Ordinal))
                    {
                        throw new IOException("No space left on device : '" + path + "'");
                    }
                };
                // The update is expected to log its own write-failed text, the unpack the message
                // of the exception.
                return scenario == Scenario.DiskFullDuringUpdate ? Item.WriteFailedLog : "No space left";
        }
        throw new ArgumentOutOfRangeException(nameof(scenario));
    }

    private static void Heal(UpdateHost t, string app, int version, Dictionary<string, byte[]> fresh)
    {
        // Must be above 100, or the healthy build would itself be refused as a rollback.
        t.Sequence = 200;
        t.Expires = DateTimeOffset.UtcNow.AddDays(1);
        // Clearing both services drops the changed limits and the BeforeOperation hook that
        // throws.
        t.Engine.SetService<TransferLimits>(null);
        t.Engine.SetService<ContentFiles>(null);
        t.Cdn.Server.Options.StallRules = [];
        t.Cdn.Server.Options.OmitContentLength = false;
        t.Cdn.Server.Options.DelayMs = 0;
        // Comes last, so that the statements carry the new sequence and expiry and the files
        // replaced by Break are written again.
        t.Publish(app, version, fresh);
    }

    public static TheoryData<Scenario> Scenarios => [.. Enum.GetValues<Scenario>()];

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_attack_or_fault_is_refused_the_content_stays_and_the_next_healthy_run_completes(Scenario scenario)
    {
        using var t = new UpdateHost();
        var install = IsInstall(scenario);
        var subAppUpdate = scenario == Scenario.ListingNamesTheMainScripts;
        // ListingNamesTheMainScripts is the one update that runs on the sub-app, since a foreign
        // path needs an app other than the main one.
        var app = install || subAppUpdate ? "game" : "mainapp";
        var version = app == "game" ? 1 : 0;
        // The sets differ in count and edition, so a mix of the two can be told from either.
        var old = UpdateHost.Files(app, 4, edition: 1);
        var fresh = UpdateHost.Files(app, 5, edition: 2);
        t.Install(app, old);
        t.Publish(app, version, fresh);
        var reason = Break(t, scenario, app, version, fresh);
        // Counted after Break, because Rollback completes a real download there and its events
        // must not count against the faulty run.
        var eventsBefore = t.EventNames.Length;
        void Run()
        {
            if (install)
            {
                t.Store.DownloadSonApp(app, version);
            }
            else
            {
                // The main app is updated with -1 in place of a version; its files are published
                // under version 0.
                t.Store.UpdateGame(app, version == 0 ? -1 : version);
            }
        }

        Run();
        Assert.True(t.Host.WaitFor(() => t.Calls.Contains("F:" + app), TimeSpan.FromSeconds(8)), string.Join("\n", t.Log));
        // One more second lets a late completion show up before its absence is checked.
        t.Host.StepSeconds(1);

        Assert.DoesNotContain(t.EventNames[eventsBefore..], e => e is "update_completed" or "download_completed");
        Assert.Contains(t.Log, l => l.Contains(reason, StringComparison.Ordinal));
        // A failed update is followed by exactly one C: call for the app after its F:, a failed
        // install by none.
        Assert.Equal(install ? [] : ["C:" + app], t.Calls.SkipWhile(c => c != "F:" + app).Where(c => c.StartsWith("C:", StringComparison.Ordinal)));
        Assert.Equal("old", t.InstalledSet(app, old, fresh));
        // The listing is checked as well as the files: a fresh listing over old files would record
        // checksums they don't have.
        Assert.Equal(File.ReadAllBytes(t.Local(app + ".txt")), Corvane.ContentFormats.FileListing.Format(old));

        Heal(t, app, version, fresh);
        // Without this the F: of the failed run would still be there and break the check below.
        t.Calls.Clear();
        Run();
        Assert.True(t.Wait(() => t.Calls.Contains("C:" + app)), string.Join(" ", t.Calls));
        Assert.DoesNotContain("F:" + app, t.Calls);
        Assert.Equal("new", t.InstalledSet(app, old, fresh));
    }
}
