using System.Collections;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Corvane.ContentFormats;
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
    /// An update's work on its fetched listing, on a worker so that no frame waits for a listing of thousands of
    /// lines (one of a few hundred is read at once, <see cref="ReadHereBytes"/>): the lines read and checked
    /// (<see cref="ListingRead.Of"/>), then the decision for every entry from the local files. The checksums are
    /// the long part: they are taken on the thread pool from the start of the update (<see cref="LocalListingSums"/>),
    /// leaving one core to the main thread, whose frames go on meanwhile; a file that matches allocates nothing, so
    /// that no collection stops the frames while every core hashes. The pool's threads keep the main thread's
    /// priority: lowered ones lose their cores to other processes on a busy machine and then hold up the
    /// collector's stops, slowing the check and its frames.
    /// </summary>
    private sealed class ListingCheck
    {
        /// <summary>A listing up to this size (a few hundred lines) is read on the main thread, at once.</summary>
        public const int ReadHereBytes = 16 * 1024;

        private volatile bool _accepted;

        /// <summary>Whether the lines passed; true while the local files are still being checked.</summary>
        public bool Accepted => _accepted;

        /// <summary>The listing as read; null until it is.</summary>
        public ListingRead? Listing { get; private set; }

        /// <summary>The entries, in the listing's order, whose local file is not up to date.</summary>
        public List<ListingEntry> Pending { get; private set; } = [];

        /// <summary>Reads and checks the lines. Safe from any thread.</summary>
        public void ReadLines(byte[] body, string app, string dataFolder)
        {
            Listing = ListingRead.Of(body, app, dataFolder);
            _accepted = Listing.Entries is not null;
        }

        /// <summary>
        /// Decides every accepted entry (on the worker) against the listing on the phone and its files' checksums: in
        /// turn those that the checksums taken ahead decide, then on every worker those whose files must be read now.
        /// </summary>
        public void Decide(LocalListingSums local)
        {
            if (Listing?.Entries is not { } entries)
            {
                return;
            }
            local.Wait();
            var toRead = entries.FindAll(e => !DecideAhead(e, local));
            var reading = new ParallelOptions { MaxDegreeOfParallelism = LocalListingSums.Workers };
            Parallel.ForEach(toRead, reading, DecideByReading);
            Pending = entries.FindAll(e => e.Decision != UpdateDecision.UpToDate);
        }
    }

    /// <summary>
    /// Records how the last listing fetch went under "mainapp"/"mainapptxt". The write (a few milliseconds
    /// of waiting for the disk) goes on a worker; the store reads it back as if written at once, and the
    /// task waits for it with <see cref="WorkBehind"/> before its next step that anyone sees.
    /// </summary>
    private static WorkBehind WriteListingStatus(string value) =>
        new(SQLite.Instance.SetValueBehind(MainAppTable, MainAppTxtKey, value));

    /// <summary>Work on its way on a worker; a failed one throws from <see cref="ThrowIfFailed"/>, as the work would have where it was asked.</summary>
    private sealed class WorkBehind(Task work) : CustomWait
    {
        public override bool KeepWaiting => !work.IsCompleted;

        public void ThrowIfFailed()
        {
            if (work.Exception is { } failed)
            {
                ExceptionDispatchInfo.Throw(failed.InnerException ?? failed);
            }
        }
    }
}
