using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.ContentFormats;
using Corvane.Engine;
using Corvane.Engine.Net;
using Corvane.Shell.Native;
using CustomDownloader;

namespace Corvane.Shell.Content;

// Bringing an app up to date from the CDN: file by file, or as a whole sub-app package.
public sealed partial class AppUpdateAndDownloader
{
    public const string LogPrefix = "AppUpdateAndDownload>> ";
    public const string DownloadLog = "Download...";
    public const string UpdateFailedLog = LogPrefix + "更新失败:";
    public const string NeedUpdateLog = LogPrefix + "需要更新:";
    public const string SameAsLocalLog = "Download...和本地相同:";
    public const string BadSignatureLog = LogPrefix + "no valid signature, refused: ";
    public const string StatementRefusedLog = LogPrefix + "signed statement refused, ";
    public const string UnsafeLineLog = LogPrefix + "listing refused, a line leaves the data folder: ";
    public const string ForeignLineLog = LogPrefix + "listing refused, a line lies outside the app's own folders: ";
    public const string ChecksumMismatchLog = LogPrefix + "checksum mismatch, deleted: ";
    public const string OutsideDataFolderLog = LogPrefix + "refused, the destination lies outside the data folder: ";
    public const string FetchFailedLog = LogPrefix + "not fetched: ";
    public const string ApplyFailedLog = LogPrefix + "the new files could not be put in place: ";
    public const string PackageRefusedLog = LogPrefix + "package refused, nothing installed: ";

    public const string EventUpdateStart = "update_start";
    public const string EventUpdateCompleted = "update_completed";
    public const string EventUpdateFail = "update_fail";
    public const string EventDownloadStart = "download_start";
    public const string EventDownloadFail = "download_fail";
    public const string EventDownloadCompleted = "download_completed";
    public const string ParamFoodId = "food_id";
    public const string ParamDownloadFrom = "download_from";
    public const string ParamDownloadTime = "download_time";

    /// <summary>A sub-app with more files than this to fetch is downloaded as a whole package.</summary>
    public const int MostFilesForUpdate = 30;

    /// <summary>The pattern of the local time in a listing address (minutes stand where the month would).</summary>
    public const string ListingTimePattern = "yyyymmddhhmmss";

    public const string WaitingSuffix = "_";

    /// <summary>The streaming download in flight.</summary>
    public SingleStreamingWebRequest? customReq;

    /// <summary>Expected size of the file being downloaded; 0 when none was given.</summary>
    public int totalSize;

    /// <summary>The last verified package metadata ("md5|size"), or null.</summary>
    public string? zipMeta;

    /// <summary>The statement that <see cref="zipMeta"/> came with.</summary>
    private ContentStatement? _packageStatement;

    /// <summary>Cancels what runs, then brings <paramref name="app"/> up to date file by file (version ≤ 0: <see cref="AppConst.wrapVersion"/>).</summary>
    public void UpdateGame(string app, int version)
    {
        if (version <= 0)
        {
            version = AppConst.wrapVersion;
        }
        CancelDownload();
        currentVersion = version;
        currentSonApp = app;
        StartTask(UpdateTask(app));
    }

    /// <summary>Cancels what runs, then downloads and unpacks the whole package of sub-app <paramref name="name"/> (version ≤ 0: <see cref="AppConst.wrapVersion"/>).</summary>
    public void DownloadSonApp(string name, int version)
    {
        if (version <= 0)
        {
            version = AppConst.wrapVersion;
        }
        CancelDownload();
        currentSonApp = name;
        currentVersion = version;
        StartTask(PackageTask());
    }

    /// <summary>
    /// Downloads one file that a script asks for: the CDN file <paramref name="filePath"/> under the root path
    /// of <paramref name="app"/>'s current version, into <paramref name="localPath"/> (relative paths are taken
    /// in the persistent data folder). A destination outside the persistent data folder is refused with
    /// <paramref name="onFail"/>. Does not cancel a running operation.
    /// </summary>
    public void DownloadAFile(string app, string filePath, string localPath, Action<float>? onProgress, Action? onComplete, Action? onFail, bool isZip)
    {
        var local = string.IsNullOrEmpty(localPath) || localPath.Contains(DataFolder, StringComparison.Ordinal) ? localPath : DataFolder + "/" + localPath;
        var full = string.IsNullOrEmpty(local) ? "" : Path.GetFullPath(local);
        if (!full.StartsWith(DataFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Engine.Log.Error(OutsideDataFolderLog + localPath);
            onFail?.Invoke();
            return;
        }
        currentSonApp = app;
        StartTask(_DownLoad(filePath, localPath, onProgress, onComplete, onFail, isZip, true));
    }

    /// <summary>Stops every task of the component, the transfers in flight and the download queue. The callback slots stay.</summary>
    public void CancelDownload()
    {
        StopAllTasks();
        if (customReq is { } streaming)
        {
            try
            {
                streaming.Dispose();
                customReq = null;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        }
        if (request is { } plain)
        {
            try
            {
                plain.Abort();
                plain.Dispose();
                request = null;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        }
        if (DownloadSingleFiles.IsInited)
        {
            var queue = DownloadSingleFiles.Instance;
            queue.DisposeAll();
            SceneObject.Destroy(queue.SceneObject);
        }
    }

    private IEnumerator UpdateTask(string app)
    {
        if (!AppConst.UpdateMode)
        {
            yield return WaitForEndOfFrame.Instance;
            OnComplete?.Invoke(app);
            yield break;
        }
        var local = LocalListingSums.Start(InData(PackageNames.ListingOf(app)), DataFolder);
        yield return CheckURL();

        var root = GetResRootPath(currentVersion);
        var address = ListingAddress(root, app);
        byte[]? body = null;
        yield return FetchListingBody(address, app, currentVersion, bytes => body = bytes);
        var check = new ListingCheck();
        WorkBehind? checking = null;
        if (body is not null)
        {
            var dataFolder = DataFolder;
            // A short listing is read here, so that its status goes on its way in this frame.
            if (body.Length <= ListingCheck.ReadHereBytes)
            {
                check.ReadLines(body, app, dataFolder);
            }
            checking = new WorkBehind(Task.Run(() =>
            {
                if (check.Listing is null)
                {
                    check.ReadLines(body, app, dataFolder);
                }
                check.Decide(local);
            }));
        }
        WorkBehind? status = null;
        while (checking is { KeepWaiting: true })
        {
            // Recorded as soon as the lines passed, while the local files are still being checked.
            if (status is null && check.Accepted)
            {
                status = WriteListingStatus(MainAppTxtSuccess);
            }
            yield return null;
        }
        checking?.ThrowIfFailed();
        if (check.Listing is { } read)
        {
            LogRefusal(read, app);
        }
        if (check.Listing?.Entries is null)
        {
            Engine.Log.Error(UpdateFailedLog + address);
            OnFail?.Invoke(app);
            OnComplete?.Invoke(app);
            yield break;
        }
        var lines = check.Listing.Lines;
        status ??= WriteListingStatus(MainAppTxtSuccess);
        if (status.KeepWaiting)
        {
            yield return status;
        }
        status.ThrowIfFailed();
        var plan = PlanFetches(check.Pending, root);
        if (app != MAINAPP && plan.Downloads.Count > MostFilesForUpdate)
        {
            DownloadSonApp(app, currentVersion);
            yield break;
        }
        if (plan.Downloads.Count == 0)
        {
            OnNoUpdate?.Invoke();
            yield break;
        }

        var parameters = EventParameters(app);
        SendEvent(EventUpdateStart, parameters);
        var group = FetchGroup(app, plan.Downloads, parameters);
        while (group.Value == GroupOutcome.Running)
        {
            yield return null;
        }
        if (group.Value == GroupOutcome.Failed)
        {
            yield break;
        }

        // A fetched file is moved into place only when it is the file the signed listing names.
        var corrupt = new List<ListingEntry>();
        yield return RunOffMainThread(() => corrupt = Corrupt(plan.Fetched));
        if (corrupt.Count > 0)
        {
            foreach (var entry in corrupt)
            {
                File.Delete(entry.LocalFile + WaitingSuffix);
                Engine.Log.Error(ChecksumMismatchLog + entry.LocalFile + WaitingSuffix);
            }
            FailUpdate(app, parameters);
            yield break;
        }

        var inPlace = false;
        yield return Place(app, NewStaging(app), WaitingMoves(plan.Moves), ListingBytes(lines), null, ok => inPlace = ok);
        if (!inPlace)
        {
            FailUpdate(app, parameters);
            yield break;
        }
        SendEvent(EventUpdateCompleted, parameters);
        OnComplete?.Invoke(app);
    }

    /// <summary>
    /// What an update does with the listing's entries once each has its decision: the files to download (each
    /// to its "_" file), the entries whose "_" file then moves into place, and those of them fetched now.
    /// </summary>
    private sealed record UpdatePlan(List<DownloadSingleFiles.Asset> Downloads, List<ListingEntry> Moves, List<ListingEntry> Fetched);

    /// <summary>The plan for the decided <paramref name="entries"/>, whose files lie under <paramref name="root"/> on the CDN.</summary>
    private UpdatePlan PlanFetches(List<ListingEntry> entries, string root)
    {
        var plan = new UpdatePlan([], [], []);
        foreach (var entry in entries)
        {
            switch (entry.Decision)
            {
                case UpdateDecision.UpToDate:
                    continue;
                case UpdateDecision.MoveWaiting:
                    plan.Moves.Add(entry);
                    continue;
                case UpdateDecision.DropWaitingAndFetch:
                case UpdateDecision.Fetch:
                    // A "_" file that is not the listed one (a transfer cut by a full disk) never blocks the fetch.
                    ContentFiles.Of(Engine).DeleteFile(entry.LocalFile + WaitingSuffix);
                    break;
                case UpdateDecision.Changed:
                    Engine.Log.Info(NeedUpdateLog + entry.Path + " " + entry.Sum + " " + entry.LocalSum);
                    break;
            }
            var cdnPath = currentSonApp == MAINAPP ? entry.Path : entry.Path.Replace("mainappraw", "", StringComparison.Ordinal);
            var fileAddress = currUrls.url + EncodeURL(root + cdnPath + "?" + Query(entry.Sum));
            plan.Downloads.Add(new DownloadSingleFiles.Asset(fileAddress, entry.LocalFile + WaitingSuffix));
            plan.Moves.Add(entry);
            plan.Fetched.Add(entry);
        }
        return plan;
    }

    /// <summary>
    /// Starts the download of <paramref name="downloads"/> as one group, last first, with its progress; the box
    /// holds how it stands. A failed group has ended the update (<see cref="FailUpdate"/>).
    /// </summary>
    private StrongBox<GroupOutcome> FetchGroup(string app, List<DownloadSingleFiles.Asset> downloads, Dictionary<string, string> parameters)
    {
        downloads.Reverse();
        (filesToFetch, filesFetched) = (downloads.Count, 0);
        var outcome = new StrongBox<GroupOutcome>(GroupOutcome.Running);
        DownloadSingleFiles.Instance.LoadGroup(
            [.. downloads],
            _ => outcome.Value = GroupOutcome.Arrived,
            _ =>
            {
                outcome.Value = GroupOutcome.Failed;
                FailUpdate(app, parameters);
            },
            (_, p) =>
            {
                filesFetched = (int)MathF.Round(p * filesToFetch);
                OnProgress?.Invoke(p);
            });
        return outcome;
    }

    /// <summary>The entries whose "_" file arrived with another checksum than the listing's (runs on a worker).</summary>
    private static List<ListingEntry> Corrupt(List<ListingEntry> fetched)
    {
        var corrupt = new List<ListingEntry>();
        foreach (var entry in fetched)
        {
            var waiting = entry.LocalFile + WaitingSuffix;
            if (File.Exists(waiting) && !FileMd5.Matches(waiting, entry.Sum))
            {
                corrupt.Add(entry);
            }
        }
        return corrupt;
    }

    /// <summary>The moves of the "_" files that are there into their places.</summary>
    private static List<(string Prepared, string Target)> WaitingMoves(List<ListingEntry> moves)
    {
        var placed = new List<(string, string)>();
        foreach (var entry in moves)
        {
            if (File.Exists(entry.LocalFile + WaitingSuffix))
            {
                placed.Add((entry.LocalFile + WaitingSuffix, entry.LocalFile));
            }
        }
        return placed;
    }

    private enum GroupOutcome
    {
        Running,
        Arrived,
        Failed,
    }

    /// <summary>The end of an update whose group failed; the "_" files that arrived stay for the next update.</summary>
    private void FailUpdate(string app, Dictionary<string, string> parameters)
    {
        if (DownloadSingleFiles.IsInited)
        {
            DownloadSingleFiles.Instance.DisposeAll();
        }
        SendEvent(EventUpdateFail, parameters);
        OnFail?.Invoke(app);
        OnComplete?.Invoke(app);
    }

    /// <summary>
    /// Decides <paramref name="entry"/> from what <paramref name="local"/> found since the update started, without
    /// reading anything; false when it cannot (a "_" file waits beside the file, or the file could not be read then).
    /// </summary>
    private static bool DecideAhead(ListingEntry entry, LocalListingSums local)
    {
        switch (local.Decision(entry.Path, entry.Sum, out var hashedSum))
        {
            case UpdateDecision.Fetch:
                entry.Decision = UpdateDecision.Fetch;
                return true;
            case { } byChecksum:
                entry.LocalSum = hashedSum ?? entry.Sum;
                entry.Decision = byChecksum;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Decides an entry that <see cref="DecideAhead"/> could not (its path is in the listing on the phone) by reading
    /// the files now. Runs on the thread pool: reads the local files only, writes nothing.
    /// </summary>
    private static void DecideByReading(ListingEntry entry)
    {
        try
        {
            if (!File.Exists(entry.LocalFile))
            {
                entry.Decision = UpdateDecision.Fetch;
                return;
            }
            var waiting = entry.LocalFile + WaitingSuffix;
            if (File.Exists(waiting))
            {
                entry.Decision = FileMd5.Is(waiting, entry.Sum, out _) ? UpdateDecision.MoveWaiting : UpdateDecision.DropWaitingAndFetch;
                return;
            }
            var same = FileMd5.Is(entry.LocalFile, entry.Sum, out var actual);
            entry.LocalSum = actual ?? entry.Sum;
            entry.Decision = same ? UpdateDecision.UpToDate : UpdateDecision.Changed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entry.Decision = UpdateDecision.Fetch;
        }
    }

    private IEnumerator PackageTask()
    {
        if (!AppConst.UpdateMode)
        {
            yield return WaitForEndOfFrame.Instance;
            OnFail?.Invoke(currentSonApp);
            yield break;
        }
        if (string.IsNullOrEmpty(currentSonApp))
        {
            yield break;
        }
        yield return CheckURL();

        var app = currentSonApp;
        var started = Engine.Time.UtcNow.LocalDateTime;
        var parameters = EventParameters(app);
        SendEvent(EventDownloadStart, parameters);
        var package = InData(PackageNames.PackageOf(app));
        // The progress follows the package's bytes up to PackageDownloadShare, then the unpacking.
        yield return DownloadZip(PackageNames.PackageOf(app), package, 1, 3);

        // Unpacked only when it is the package the signed metadata describes.
        if (File.Exists(package))
        {
            var matches = false;
            if (PackageMetadata.TryRead(zipMeta, out var expected, out _))
            {
                var check = RunOffMainThread(() => matches = FileMd5.Matches(package, expected));
                yield return check;
            }
            if (!matches)
            {
                File.Delete(package);
                Engine.Log.Error(ChecksumMismatchLog + package);
            }
        }
        if (!File.Exists(package))
        {
            SendEvent(EventDownloadFail, parameters);
            OnFail?.Invoke(app);
            yield break;
        }
        // Unpacked beside the data folder first: the app's files change only once all of them and the
        // listing are there, and a package may write only the app's own folders and script bundles.
        var files = ContentFiles.Of(Engine);
        Discard(app);
        var limits = TransferLimits.Of(Engine);
        var expanded = Math.Min(limits.MaxExpandedBytes, _packageStatement?.Expanded ?? long.MaxValue);
        var rules = new UnpackRules(expanded, limits.MaxEntries, UnpackRules.SubApp(app));
        var unpacked = false;
        var staging = NewStaging(app);
        yield return UnpackTask(package, FilesOf(staging), rules, ok => unpacked = ok);
        if (!unpacked)
        {
            Discard(app);
            Engine.Log.Error(PackageRefusedLog + app);
            SendEvent(EventDownloadFail, parameters);
            OnFail?.Invoke(app);
            yield break;
        }
        OnProgress?.Invoke(PackageUnpackedShare);

        var address = ListingAddress(GetResRootPath(currentVersion), app);
        string[]? lines = null;
        yield return FetchListing(address, app, currentVersion, (fetched, text) => lines = fetched is null ? null : text);
        if (lines is null)
        {
            Discard(app);
            SendEvent(EventDownloadFail, parameters);
            OnFail?.Invoke(app);
            yield break;
        }
        var installed = false;
        yield return Place(app, staging, StagedMoves(app, staging), ListingBytes(lines), null, ok => installed = ok);
        if (!installed)
        {
            SendEvent(EventDownloadFail, parameters);
            OnFail?.Invoke(app);
            yield break;
        }
        var packages = PackageNames.ShippedPackagesOf(app);
        for (var i = 0; i < packages.Length; i++)
        {
            var file = DataFolder + "/" + packages[i];
            if (!File.Exists(file))
            {
                continue;
            }
            files.DeleteFile(file);
            yield return WaitForEndOfFrame.Instance;
            if (i > 0)
            {
                yield return WaitForEndOfFrame.Instance;
            }
        }
        parameters[ParamDownloadTime] = DownloadSeconds(started, Engine.Time.UtcNow.LocalDateTime).ToString(CultureInfo.InvariantCulture);
        SendEvent(EventDownloadCompleted, parameters);
        OnProgress?.Invoke(1f);
        OnComplete?.Invoke(app);
    }

    /// <summary>The share of an install's progress that the package's download fills.</summary>
    public const float PackageDownloadShare = 0.9f;

    /// <summary>The install's progress once the package is unpacked; the listing brings it to 1.</summary>
    public const float PackageUnpackedShare = 0.98f;

    /// <summary>The elapsed seconds from the minute and second of the clock only, as the analytics expect them.</summary>
    internal static int DownloadSeconds(DateTime start, DateTime end) =>
        ((end.Minute - start.Minute) * 60 + end.Second - start.Second + 3600) % 3600;

    /// <summary>Downloads a package and reports its progress inside the window that step <paramref name="step"/> of <paramref name="total"/> owns.</summary>
    public IEnumerator DownloadZip(string file, string local, int step, int total)
    {
        var (start, width) = ProgressWindow(step, total);
        yield return _DownLoad(file, local, p => OnProgress?.Invoke(start + width * p), null, () => OnFail?.Invoke(currentSonApp), true, false);
        OnProgress?.Invoke(start + width);
        yield return WaitForEndOfFrame.Instance;
    }

    internal static (float Start, float Width) ProgressWindow(int step, int total) => (total, step) switch
    {
        (1, _) => (0f, 1f),
        (3, 1) => (0f, PackageDownloadShare),
        (3, 2) => (0.1f, 0.4f),
        (3, 3) => (0.5f, 0.4f),
        (3, _) => (0f, 0f),
        (_, 1) => (0f, 0.4f),
        (_, 2 or 3) => (0.5f, 0.4f),
        _ => (0f, 0f),
    };

    /// <summary>
    /// Streams the CDN file <paramref name="file"/> (under the current root path) to <paramref name="local"/>.
    /// A package (<paramref name="isZip"/>) whose verified metadata matches the local file is not fetched again.
    /// With <paramref name="autoMoveFile"/> the body goes to local + "_" and replaces local once complete.
    /// </summary>
    public IEnumerator _DownLoad(string file, string local, Action<float>? onProgress, Action? onComplete, Action? onFail, bool isZip, bool autoMoveFile)
    {
        Engine.Log.Info(DownloadLog + file + "   " + local);
        if (!local.Contains(DataFolder, StringComparison.Ordinal))
        {
            local = DataFolder + "/" + local;
        }
        var address = currUrls.url + EncodeURL(GetResRootPath(currentVersion) + file);
        totalSize = 0;
        if (isZip)
        {
            yield return CheckZipFileMeta(address, file);
            if (PackageMetadata.TryRead(zipMeta, out var sum, out var size))
            {
                var same = false;
                var target = local;
                var check = RunOffMainThread(() => same = FileMd5.Matches(target, sum));
                yield return check;
                if (same)
                {
                    Engine.Log.Info(SameAsLocalLog + local);
                    onComplete?.Invoke();
                    yield break;
                }
                totalSize = size ?? 0;
            }
        }
        if (!string.IsNullOrEmpty(currUrls.suffix))
        {
            address += "?" + currUrls.suffix;
        }
        Engine.Log.Info(DownloadLog + address);
        if (Path.GetDirectoryName(Path.GetFullPath(local)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        var temporary = autoMoveFile ? local + WaitingSuffix : local;
        var transfer = new SingleStreamingWebRequest(address, temporary, totalSize) { OnProgress = onProgress };
        customReq = transfer;
        yield return transfer;
        transfer.Dispose();
        customReq = null;
        if (transfer.IsError)
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
            onFail?.Invoke();
            yield break;
        }
        if (autoMoveFile && !isZip && File.Exists(temporary))
        {
            if (File.Exists(local))
            {
                File.Delete(local);
            }
            File.Move(temporary, local);
        }
        onComplete?.Invoke();
    }

    /// <summary>Fetches the metadata beside the package at <paramref name="address"/> into <see cref="zipMeta"/>; it stays null unless it arrived with a trusted statement.</summary>
    public IEnumerator CheckZipFileMeta(string address) => CheckZipFileMeta(address, address[(address.LastIndexOf('/') + 1)..]);

    /// <summary>As <see cref="CheckZipFileMeta(string)"/> for the package <paramref name="file"/> below the root path.</summary>
    private IEnumerator CheckZipFileMeta(string address, string file)
    {
        zipMeta = null;
        _packageStatement = null;
        var query = string.IsNullOrEmpty(currUrls.suffix) ? "" : "?" + currUrls.suffix;
        byte[]? meta = null;
        var metadata = PackageMetadata.FileOf(address);
        yield return FetchSigned(metadata + query, ContentStatement.SignatureFileOf(metadata) + query, currentSonApp, currentVersion, PackageMetadata.FileOf(file), metadata,
            (bytes, statement) => (meta, _packageStatement) = (bytes, statement));
        if (meta is not null)
        {
            zipMeta = Encoding.UTF8.GetString(meta);
        }
    }

    /// <summary>
    /// Fetches a listing with its signature and checks every line; <paramref name="done"/> gets the entries and
    /// the lines, or null entries when it did not arrive or was refused (<see cref="ListingRead.Of"/>).
    /// </summary>
    private IEnumerator FetchListing(string address, string app, int version, Action<List<ListingEntry>?, string[]> done)
    {
        byte[]? body = null;
        yield return FetchListingBody(address, app, version, bytes => body = bytes);
        if (body is null)
        {
            done(null, []);
            yield break;
        }
        var read = ListingRead.Of(body, app, DataFolder);
        LogRefusal(read, app);
        done(read.Entries, read.Lines);
    }

    /// <summary>Fetches a listing with its signature; <paramref name="done"/> gets its bytes, or null when it did not arrive or is not signed by the app's key.</summary>
    private IEnumerator FetchListingBody(string address, string app, int version, Action<byte[]?> done)
    {
        Engine.Log.Info(DownloadLog + address);
        // The signature lies beside the listing and is asked for with the same query.
        var listing = PackageNames.ListingOf(app);
        var name = address.LastIndexOf(listing + "?", StringComparison.Ordinal) + listing.Length;
        var signatureAddress = ContentStatement.SignatureFileOf(address[..name]) + address[name..];
        yield return FetchSigned(address, signatureAddress, app, version, listing, listing, (bytes, _) => done(bytes));
    }

    private void LogRefusal(ListingRead read, string app)
    {
        if (read.Refusal is { } refusal)
        {
            Engine.Log.Error(refusal + PackageNames.ListingOf(app) + ": " + read.RefusedLine);
        }
    }

    /// <summary>A signed listing's lines, and its entries unless a line was refused (then the log line's start and the line).</summary>
    private sealed record ListingRead(string[] Lines, List<ListingEntry>? Entries, string? Refusal, string? RefusedLine)
    {
        /// <summary>
        /// Splits <paramref name="body"/> into lines and entries under <paramref name="dataFolder"/>; refused when a
        /// line names a path that leaves the data folder or, for a sub-app, one outside the app's own folders
        /// and script bundles. Safe from any thread.
        /// </summary>
        public static ListingRead Of(byte[] body, string app, string dataFolder)
        {
            var lines = LinesOf(body);
            var entries = ContentListing.Parse(lines, dataFolder, out var badLine);
            if (entries is null)
            {
                return new(lines, null, UnsafeLineLog, badLine);
            }
            // A sub-app's listing may name only what its package may hold.
            if (app != MAINAPP && entries.FirstOrDefault(e => !UnpackRules.SubApp(app)(e.Path.Trim())) is { } foreign)
            {
                return new(lines, null, ForeignLineLog, foreign.Path);
            }
            return new(lines, entries, null, null);
        }
    }

    /// <summary>
    /// GET of a file and of its signed statement; <paramref name="done"/> gets the file's bytes and the
    /// statement, or nulls when either failed or the statement is not trusted for <paramref name="file"/>
    /// (the path below the root) of <paramref name="app"/> at <paramref name="version"/>. <paramref name="shownName"/> names it in the log.
    /// The statement is checked on a worker (<see cref="ContentSignature.Check"/>) while the frames go on.
    /// </summary>
    private IEnumerator FetchSigned(string address, string signatureAddress, string app, int version, string file, string shownName, Action<byte[]?, ContentStatement?> done)
    {
        var body = (byte[]?)null;
        yield return Fetch(address, bytes => body = bytes);
        if (body is null)
        {
            done(null, null);
            yield break;
        }
        var signature = (byte[]?)null;
        yield return Fetch(signatureAddress, bytes => signature = bytes);
        var engine = Engine;
        var trust = ContentTrust.Of(engine);
        var checking = Task.Run(() => ContentSignature.Check(engine, trust, body, signature, app, file, version));
        var check = new WorkBehind(checking);
        yield return check;
        check.ThrowIfFailed();
        var verdict = checking.Result;
        if (verdict.Statement is null)
        {
            Engine.Log.Error(verdict.Signed ? StatementRefusedLog + verdict.Reason + ": " + shownName : BadSignatureLog + shownName);
            done(null, null);
            yield break;
        }
        done(body, verdict.Statement);
    }

    /// <summary>A GET into memory kept in <see cref="request"/>; null unless the answer is a complete 200.</summary>
    private IEnumerator Fetch(string address, Action<byte[]?> done)
    {
        if (Send(address) is not { } fetching)
        {
            done(null);
            yield break;
        }
        yield return fetching;
        var ok = fetching.Result == RequestResult.Success && fetching.StatusCode == 200;
        if (!ok)
        {
            Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{FetchFailedLog}{address}: {fetching.StatusCode} {fetching.Error}"));
        }
        var bytes = ok ? ((MemoryReceiver)fetching.Receiver!).Data : null;
        fetching.Dispose();
        request = null;
        done(bytes);
    }

    /// <summary>
    /// The UTF-8 text of <paramref name="bytes"/> (a leading byte-order mark dropped) split at each line feed, every
    /// line decoded on its own: the same lines as the whole text split, without the text of a long listing made
    /// once more as one string on the large-object heap.
    /// </summary>
    internal static string[] LinesOf(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        var lines = new string[span.Count((byte)'\n') + 1];
        for (var i = 0; i < lines.Length; i++)
        {
            var end = span.IndexOf((byte)'\n');
            lines[i] = Encoding.UTF8.GetString(end < 0 ? span : span[..end]);
            span = end < 0 ? [] : span[(end + 1)..];
        }
        return lines;
    }

    /// <summary>
    /// The address of <paramref name="app"/>'s listing in the version folder <paramref name="root"/>, asked with
    /// the local time so that no cache between answers it.
    /// </summary>
    private string ListingAddress(string root, string app) =>
        currUrls.url + EncodeURL(root + PackageNames.ListingOf(app) + "?" + Query(DateTime.Now.ToString(ListingTimePattern, CultureInfo.InvariantCulture)));

    /// <summary>"suffix&amp;" when the chosen host has a suffix, then "ran=" + <paramref name="ran"/>.</summary>
    private string Query(string ran) => (string.IsNullOrEmpty(currUrls.suffix) ? "" : currUrls.suffix + "&") + "ran=" + ran;

    /// <summary>The listing as received, one line feed after each line (the empty piece after a final line feed is not a line).</summary>
    private static byte[] ListingBytes(string[] lines)
    {
        var text = new StringBuilder();
        for (var i = 0; i < lines.Length; i++)
        {
            if (i == lines.Length - 1 && lines[i].Length == 0)
            {
                break;
            }
            text.Append(lines[i]).Append('\n');
        }
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }

    private Dictionary<string, string> EventParameters(string app) => new()
    {
        [ParamFoodId] = app,
        [ParamDownloadFrom] = currUrls.url,
    };

    /// <summary>Runs file work on the app's worker threads; the returned wait ends once it is done.</summary>
    private WaitUntil RunOffMainThread(Action work)
    {
        var job = BackgroundJobs.Of(Engine).Run(work);
        return new WaitUntil(() => job.IsDone);
    }

    private static void SendEvent(string name, Dictionary<string, string> parameters) =>
        PluginManager.Instance.analyticsPlugin.SendEvent(name, new Dictionary<string, string>(parameters));
}
