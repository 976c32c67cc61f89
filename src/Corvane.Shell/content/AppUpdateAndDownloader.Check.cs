using System.Collections;
using System.Globalization;

namespace Corvane.Shell.Content;

// Whether an installed app has something newer on the CDN, asked without fetching or changing anything.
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
}
