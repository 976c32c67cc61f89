using System.Collections;
using Corvane.ContentFormats;
using Corvane.Engine;
using Corvane.Engine.Net;
using Corvane.Engine.Platform;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// The package store: the apps' files in the persistent data folder, each with its listing
/// "&lt;app&gt;.txt"; the first-run extraction of the packages shipped inside the app; unpacking of
/// downloaded packages on a worker; deletion of an app. The scene object "[AppUpdateAndDownloader]" lives
/// across scene loads. Main thread only, except the unpacking job.
/// </summary>
public sealed partial class AppUpdateAndDownloader : Component
{
    public const string ObjectName = "[AppUpdateAndDownloader]";
    public const string MAINAPP = PackageNames.MainApp;
    public const string AllSubApps = "AllSubApp";
    public const string MiniVersionKey = "MiniVersion";
    public const string CopyFileLog = "CopyFile: ";
    public const string MainListing = PackageNames.MainListing;
    public const string ExtractionFailedLog = LogPrefix + "unpacking failed, nothing recorded, retried at the next launch: ";

    /// <summary>The main app's packages, unpacked in this order.</summary>
    public static readonly string[] MainPackages = PackageNames.MainPackages;

    /// <summary>Progress of the running operation, 0 to 1.</summary>
    public Action<float>? OnProgress;

    /// <summary>The operation finished for the app named.</summary>
    public Action<string>? OnComplete;

    /// <summary>The operation failed for the app named.</summary>
    public Action<string>? OnFail;

    /// <summary>The update found nothing to do.</summary>
    public Action? OnNoUpdate;

    /// <summary>Kept for the scripts that set it; no operation depends on it.</summary>
    public bool allowMultiThreadDownload;

    /// <summary>The app the running network operation works on.</summary>
    public string currentSonApp = "";

    /// <summary>The version number in CDN paths.</summary>
    public int currentVersion;

    /// <summary>The singleton, created with its scene object on first use.</summary>
    public static AppUpdateAndDownloader Instance =>
        PersistentSingleton.Instance<AppUpdateAndDownloader>(ObjectName);

    /// <summary>Whether the singleton exists; creates nothing.</summary>
    public static bool IsInited => PersistentSingleton.IsLive<AppUpdateAndDownloader>();

    private static string DataFolder => CorvaneEngine.Require().Paths.PersistentDataFolder;

    private static string InData(string name) => DataFolder + "/" + name;

    protected override void OnCreated()
    {
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        currentVersion = 1;
        try
        {
            ApplyJournal.Recover(ContentFiles.Of(Engine), DataFolder, Engine.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The journal stays; the next start tries again.
            Engine.Log.Error(ApplyFailedLog + e.Message);
        }
        SetUpRemoteConfig();
    }

    protected override void OnDestroyed()
    {
        PersistentSingleton.Release(this);
    }

    /// <summary>Sets up the built-in remote configuration when the store is created.</summary>
    partial void SetUpRemoteConfig();

    /// <summary>True when the app's listing and its folder both exist in the persistent data folder.</summary>
    public bool IsAppIsInstalled(string app) => File.Exists(InData(PackageNames.ListingOf(app))) && Directory.Exists(InData(app));

    /// <summary>
    /// Unpacks the main app's shipped packages when this build's content version was not unpacked yet,
    /// then reports <see cref="OnComplete"/> with "mainapp". The packages are put in place together, with
    /// the listing last, only once all of them unpacked; when one fails nothing is recorded, so the next
    /// launch extracts again, and <see cref="OnFail"/> comes before <see cref="OnComplete"/> (the launch goes
    /// on with what is installed). Nothing is reported when the shipped listing cannot be read.
    /// </summary>
    public void InitGame() => StartTask(ExtractMainApp());

    /// <summary>
    /// Unpacks the shipped sub-apps that have no listing yet, reporting <see cref="OnProgress"/> after each
    /// package and <see cref="OnComplete"/> with "AllSubApp" at the end. A sub-app whose packages do not all
    /// unpack (or write beyond its own folders) reports <see cref="OnFail"/> with its name, gets no listing
    /// and is tried again at the next launch.
    /// </summary>
    public void InitSubApp() => StartTask(ExtractSubApps());

    /// <summary>
    /// Removes an app's folders and packages (the name is lower-cased). The listing stays, so the app counts
    /// as not installed and is not extracted again from the app's package.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or is not a single file name.</exception>
    public void DeleteApp(string app)
    {
        app = (app ?? "").ToLowerInvariant();
        if (app.Length == 0 || app is "." or ".." || app.IndexOfAny(['/', '\\', ':']) >= 0)
        {
            throw new ArgumentException($"{nameof(DeleteApp)}: '{app}' is not an app name", nameof(app));
        }
        foreach (var folder in new[] { app, PackageNames.RawFolderOf(app) })
        {
            if (Directory.Exists(InData(folder)))
            {
                Directory.Delete(InData(folder), recursive: true);
            }
        }
        foreach (var package in PackageNames.ShippedPackagesOf(app))
        {
            if (File.Exists(InData(package)))
            {
                File.Delete(InData(package));
            }
        }
    }

    private IEnumerator ExtractMainApp()
    {
        var preferences = Engine.Preferences;
        if (File.Exists(InData(MainListing)) && AppConst.resVersion == preferences.GetInt(MiniVersionKey, 0))
        {
            OnComplete?.Invoke(MAINAPP);
            yield break;
        }
        var listing = new MemoryReceiver();
        var request = new WebRequest(PackagedFolder.Path + MainListing, listing).Send();
        yield return request;
        if (request.IsError)
        {
            request.Dispose();
            yield break;
        }
        Discard(MAINAPP);
        var staging = NewStaging(MAINAPP);
        var unpacked = true;
        foreach (var package in MainPackages)
        {
            yield return ExtractPackage(PackagedFolder.Path + package, package, staging, null, ok => unpacked = ok);
            if (!unpacked)
            {
                break;
            }
        }
        var bytes = listing.Data;
        request.Dispose();
        // The version is recorded once the packages can no longer be lost: before that, nothing is recorded
        // and the next launch extracts again; the launch goes on with what is installed.
        var placed = false;
        if (unpacked)
        {
            yield return Place(MAINAPP, staging, StagedMoves(MAINAPP, staging), bytes, () =>
            {
                preferences.SetInt(MiniVersionKey, AppConst.resVersion);
                preferences.Save();
            }, ok => placed = ok);
        }
        if (!placed)
        {
            Discard(MAINAPP);
            Engine.Log.Error(ExtractionFailedLog + MAINAPP);
            OnFail?.Invoke(MAINAPP);
            OnComplete?.Invoke(MAINAPP);
            yield break;
        }
        yield return new WaitForSeconds(0.1f);
        OnComplete?.Invoke(MAINAPP);
    }

    private IEnumerator ExtractSubApps()
    {
        var android = Engine.Application.Platform == PlatformKind.Android;
        var platformFolder = android ? CdnLayout.Android : CdnLayout.Ios;
        var names = (android ? AppConst.getAndroidLocalPro() : AppConst.getIosLocalPro()).Split(',');
        var n = names.Length;
        yield return WaitForEndOfFrame.Instance;
        for (var i = 0; i < n; i++)
        {
            var name = names[i];
            var listingName = PackageNames.ListingOf(name);
            if (File.Exists(InData(listingName)))
            {
                continue;
            }
            var listing = new MemoryReceiver();
            var request = new WebRequest(PackagedFolder.Path + platformFolder + "/" + listingName, listing).Send();
            yield return request;
            if (request.IsError)
            {
                request.Dispose();
                continue;
            }
            Discard(name);
            var staging = NewStaging(name);
            var rules = new UnpackRules(ZipUtility.DefaultMaxExpandedBytes, ZipUtility.DefaultMaxEntries, UnpackRules.SubApp(name));
            var packages = PackageNames.ShippedPackagesOf(name);
            var unpacked = true;
            for (var j = 0; j < packages.Length && unpacked; j++)
            {
                yield return ExtractPackage(PackagedFolder.Path + platformFolder + "/" + packages[j], packages[j], staging, rules, ok => unpacked = ok);
                OnProgress?.Invoke((float)i / n + (j + 1) / 3f / n);
            }
            var bytes = listing.Data;
            request.Dispose();
            var placed = false;
            if (unpacked)
            {
                yield return Place(name, staging, StagedMoves(name, staging), bytes, null, ok => placed = ok);
            }
            if (!placed)
            {
                // Without its listing the sub-app is extracted again at the next launch.
                Discard(name);
                Engine.Log.Error(ExtractionFailedLog + name);
                OnFail?.Invoke(name);
            }
        }
        yield return new WaitForSeconds(0.1f);
        OnComplete?.Invoke(AllSubApps);
    }

    /// <summary>
    /// Unpacks one shipped package (on the main thread) into <paramref name="staging"/>; <paramref name="done"/>
    /// gets whether it unpacked. On Android the package lies inside the app package and is first copied
    /// into the data folder (and deleted after); elsewhere it is read where it was shipped, which spares a
    /// copy of every byte and leaves the same files behind.
    /// </summary>
    private IEnumerator ExtractPackage(string source, string package, string staging, UnpackRules? rules, Action<bool> done)
    {
        var local = InData(package);
        var files = ContentFiles.Of(Engine);
        files.DeleteFile(local);
        var unpacked = local;
        if (Engine.Application.Platform == PlatformKind.Android)
        {
            yield return CopyFile(source, local);
        }
        else
        {
            // The same line as a copy names each shipped package as it is taken in.
            Engine.Log.Info(CopyFileLog + source);
            unpacked = source;
            yield return WaitForEndOfFrame.Instance;
        }
        yield return WaitForEndOfFrame.Instance;
        var ok = ZipUtility.UnzipFile(unpacked, FilesOf(staging), rules);
        yield return WaitForEndOfFrame.Instance;
        files.DeleteFile(local);
        yield return WaitForEndOfFrame.Instance;
        done(ok);
    }

    /// <summary>
    /// A new staging folder for one operation of <paramref name="app"/>: its own, so that a cancelled
    /// operation's unpacking still running on a worker never mixes with the next one's.
    /// </summary>
    private string NewStaging(string app) => Path.Combine(ApplyJournal.StagingOf(DataFolder, app), Guid.NewGuid().ToString("N"));

    /// <summary>Where an operation unpacks in its staging folder, mirroring the data folder.</summary>
    private static string FilesOf(string staging) => Path.Combine(staging, "files");

    /// <summary>
    /// Moves the prepared files of <paramref name="app"/> into place through the journal, with
    /// <paramref name="listing"/> as its listing, written last; <paramref name="committed"/> runs once the
    /// apply can no longer be lost. The prepared files are first flushed to the disk on a worker, so that a
    /// power cut after the commit cannot leave renamed files without their bytes. <paramref name="done"/>
    /// gets false (logged) when a write failed: before the commit nothing changed, after it the next
    /// operation of the app or the next start finishes the apply.
    /// </summary>
    private IEnumerator Place(string app, string staging, List<(string Prepared, string Target)> moves, byte[] listing, Action? committed, Action<bool> done)
    {
        var flushed = true;
        yield return RunOffMainThread(() => flushed = TryFlushToDisk(moves.Select(m => m.Prepared)));
        var files = ContentFiles.Of(Engine);
        try
        {
            if (!flushed)
            {
                throw new IOException("the prepared files could not be flushed to the disk");
            }
            var stagedListing = Path.Combine(staging, PackageNames.ListingOf(app));
            files.WriteAllBytes(stagedListing, listing);
            moves.Add((stagedListing, InData(PackageNames.ListingOf(app))));
            ApplyJournal.Apply(files, DataFolder, app, moves, committed);
            Discard(app);
            done(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error(ApplyFailedLog + app + ": " + e.Message);
            done(false);
        }
    }

    /// <summary>
    /// Flushes each file to the disk, several at once (the disk takes them faster than one after the
    /// other); false when one cannot be (runs on a worker).
    /// </summary>
    private static bool TryFlushToDisk(IEnumerable<string> paths)
    {
        var flushed = true;
        Parallel.ForEach(paths, new ParallelOptions { MaxDegreeOfParallelism = FlushWorkers }, (path, loop) =>
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
                stream.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                flushed = false;
                loop.Stop();
            }
        });
        return flushed;
    }

    private const int FlushWorkers = 8;

    /// <summary>Drops what an operation of <paramref name="app"/> prepared (see <see cref="ApplyJournal.Discard"/>); a failure is logged, the next start cleans up.</summary>
    private void Discard(string app)
    {
        try
        {
            ApplyJournal.Discard(ContentFiles.Of(Engine), DataFolder, app);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error(ApplyFailedLog + app + ": " + e.Message);
        }
    }

    /// <summary>
    /// The files unpacked in <paramref name="staging"/> with their places in the data folder (their folders
    /// are made); a listing of <paramref name="app"/> in the package gives way to the one fetched.
    /// </summary>
    private List<(string Prepared, string Target)> StagedMoves(string app, string staging)
    {
        var staged = FilesOf(staging);
        var moves = new List<(string Prepared, string Target)>();
        if (Directory.Exists(staged))
        {
            foreach (var folder in Directory.EnumerateDirectories(staged, "*", SearchOption.AllDirectories))
            {
                Directory.CreateDirectory(InData(Path.GetRelativePath(staged, folder)));
            }
            foreach (var file in Directory.EnumerateFiles(staged, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(staged, file).Replace('\\', '/');
                if (relative != PackageNames.ListingOf(app))
                {
                    moves.Add((file, InData(relative)));
                }
            }
        }
        return moves;
    }

    /// <summary>
    /// Copies <paramref name="source"/> over <paramref name="destination"/>. On Android the source is read
    /// with the HTTP client (it lies inside the app package) and whatever arrived is written, an empty file
    /// when nothing did; elsewhere a missing source copies nothing.
    /// </summary>
    public IEnumerator CopyFile(string source, string destination)
    {
        Engine.Log.Info(CopyFileLog + source);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(destination))!);
        if (Engine.Application.Platform == PlatformKind.Android)
        {
            var body = new MemoryReceiver();
            using (var request = new WebRequest(source, body) { DisposeReceiverWithRequest = false }.Send())
            {
                yield return request;
            }
            File.WriteAllBytes(destination, body.Data);
            yield return null;
            yield return WaitForEndOfFrame.Instance;
        }
        else
        {
            if (File.Exists(source))
            {
                File.Copy(source, destination, overwrite: true);
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>
    /// Unpacks a downloaded package into <paramref name="folder"/> on a background worker and ends once it
    /// is done. A package that fails to unpack is deleted, and so are the files it had written.
    /// </summary>
    public IEnumerator UnZip(string package, string folder) => UnpackTask(package, folder, null, null);

    /// <summary>As <see cref="UnZip"/>, under <paramref name="rules"/>; <paramref name="done"/> gets whether the package unpacked.</summary>
    internal IEnumerator UnpackTask(string package, string folder, UnpackRules? rules, Action<bool>? done)
    {
        var ok = false;
        var job = BackgroundJobs.Of(Engine).Run(() =>
        {
            ok = ZipUtility.UnzipFile(package, folder, rules);
            if (!ok)
            {
                ContentFiles.Of(Engine).DeleteFile(package);
            }
        });
        while (!job.IsDone)
        {
            yield return WaitForEndOfFrame.Instance;
        }
        done?.Invoke(ok);
    }
}
