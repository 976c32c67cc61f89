using System.Collections;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Corvane.Engine;
using SQLiteExtension;

namespace Corvane.Shell.Content;

// Checking an installed app against the CDN: whether something newer is there (asked without fetching or
// changing anything), and the update's checks of the local files with the status it records.
public sealed partial class AppUpdateAndDownloader
{
    /// <summary>How many files the running update fetches; set once it knows, 0 before.</summary>
    public int filesToFetch;

    /// <summary>How many of <see cref="filesToFetch"/> have arrived.</summary>
    public int filesFetched;

    /// <summary>
    /// Fetches the signed CDN listing of <paramref name="app"/> (version ≤ 0: <see cref="AppConst.wrapVersion"/>)
    /// from the base address the last operation found, and calls <paramref name="onChecked"/> with true
    /// when it names other files or checksums than the listing on the phone. Nothing is called when no
    /// address has been found yet this run, when the listing cannot be had (no network, no valid
    /// signature) or when a download cancels the check. Does not cancel a running operation, and unlike
    /// the address check it neither toasts nor reports a failure through the callback slots.
    /// </summary>
    public void CheckForUpdate(string app, int version, Action<bool>? onChecked)
    {
        StartTask(CheckTask(app, version <= 0 ? AppConst.wrapVersion : version, onChecked));
    }

    private IEnumerator CheckTask(string app, int version, Action<bool>? onChecked)
    {
        if (!AppConst.UpdateMode || string.IsNullOrEmpty(currUrls.url))
        {
            yield break;
        }
        var address = ListingAddress(GetResRootPath(version), app);
        string[]? lines = null;
        yield return FetchListing(address, app, version, (entries, text) => lines = entries is null ? null : text);
        if (lines is null)
        {
            yield break;
        }
        var local = DataFolder + "/" + app + ".txt";
        var here = File.Exists(local) ? ListingLines(File.ReadAllLines(local)) : [];
        onChecked?.Invoke(!here.SetEquals(ListingLines(lines)));
    }

    private static HashSet<string> ListingLines(IEnumerable<string> lines) =>
        lines.Select(l => l.Trim()).Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Takes the decision for every entry from the local files. The checksums are the long part of a check:
    /// they are taken on the thread pool, leaving one core to the main thread, whose frames go on meanwhile;
    /// a file that matches allocates nothing, so that no collection stops the frames while every core hashes.
    /// </summary>
    private WaitUntil DecideAll(List<ListingEntry> entries, HashSet<string> previous)
    {
        var hashing = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        return RunOffMainThread(() => Parallel.ForEach(entries, hashing, e => Decide(e, previous)));
    }

    /// <summary>
    /// Records how the last listing fetch went under "mainapp"/"mainapptxt". The write (a few milliseconds
    /// of waiting for the disk) goes on a worker; the store reads it back as if written at once, and the
    /// task waits for it with <see cref="StatusWrite"/> before its next step that anyone sees.
    /// </summary>
    private static StatusWrite WriteListingStatus(string value) =>
        new(SQLite.Instance.SetValueBehind(MainAppTable, MainAppTxtKey, value));

    /// <summary>A status write on its way; a failed one throws from <see cref="ThrowIfFailed"/>, as the write would have where it was asked.</summary>
    private sealed class StatusWrite(Task write) : CustomWait
    {
        public override bool KeepWaiting => !write.IsCompleted;

        public void ThrowIfFailed()
        {
            if (write.Exception is { } failed)
            {
                ExceptionDispatchInfo.Throw(failed.InnerException ?? failed);
            }
        }
    }
}
