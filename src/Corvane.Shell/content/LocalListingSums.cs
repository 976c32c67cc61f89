using Corvane.ContentFormats;

namespace Corvane.Shell.Content;

/// <summary>
/// The listing on the phone and the checksums of the local files it names, taken on workers from the moment an
/// update starts, while its address check and the CDN listing wait on the network. Once the CDN listing is read,
/// its files are hashed already and deciding an entry is a look-up, so the check takes about the longer of the
/// network's time and the hashing's instead of their sum. Reads the local files only; a path that could leave
/// the data folder is not read (<see cref="ContentListing.IsSafe"/>).
/// </summary>
internal sealed class LocalListingSums
{
    /// <summary>The workers that hash at once: every core but the one the main thread's frames keep.</summary>
    public static readonly int Workers = Math.Max(1, Environment.ProcessorCount - 1);

    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly Task _work;
    private byte[] _digests = [];
    private Found[] _found = [];

    private LocalListingSums(StreamReader? listing, string dataFolder) =>
        _work = listing is null ? Task.CompletedTask : Task.Run(() => Run(listing, dataFolder));

    /// <summary>
    /// Starts reading <paramref name="listingFile"/> (none when it does not exist) and hashing the files it names
    /// under <paramref name="dataFolder"/>. The file is opened here, so that one that cannot be opened stops the
    /// update at once.
    /// </summary>
    public static LocalListingSums Start(string listingFile, string dataFolder) =>
        new(File.Exists(listingFile) ? new StreamReader(listingFile) : null, dataFolder);

    /// <summary>Waits for the listing and the hashing; afterwards the lookups below are safe from any thread. Throws what reading the listing threw.</summary>
    public void Wait() => _work.GetAwaiter().GetResult();

    /// <summary>
    /// The decision for the entry <paramref name="path"/> with the checksum <paramref name="sum"/> from what the
    /// hashing found: <see cref="UpdateDecision.Fetch"/> when the listing on the phone does not name it or its file
    /// was not there, <see cref="UpdateDecision.UpToDate"/> or <see cref="UpdateDecision.Changed"/> (with the file's
    /// checksum in <paramref name="actual"/>) by the checksum taken. Null when the decision must read the files
    /// itself: a "_" file waits beside it, or it could not be read. Allocates nothing for a file that matches.
    /// </summary>
    public UpdateDecision? Decision(string path, string sum, out string? actual)
    {
        actual = null;
        if (!_slots.TryGetValue(path, out var slot))
        {
            return UpdateDecision.Fetch;
        }
        return _found[slot] switch
        {
            Found.Missing => UpdateDecision.Fetch,
            Found.Hashed => FileMd5.Is(_digests.AsSpan(slot * FileMd5.DigestSize, FileMd5.DigestSize), sum, out actual) ? UpdateDecision.UpToDate : UpdateDecision.Changed,
            _ => null,
        };
    }

    private enum Found : byte
    {
        /// <summary>Not looked at (a path that could leave the data folder), or the file could not be read.</summary>
        Unknown,
        Missing,
        Hashed,
        /// <summary>A "_" file lies beside it: left to the decision, which checks that file too.</summary>
        Waiting,
    }

    private void Run(StreamReader listing, string dataFolder)
    {
        var paths = new List<string>();
        using (listing)
        {
            foreach (var path in FileListing.ReadPaths(LinesOf(listing)))
            {
                if (_slots.TryAdd(path, paths.Count))
                {
                    paths.Add(path);
                }
            }
        }
        var digests = new byte[paths.Count * FileMd5.DigestSize];
        var found = new Found[paths.Count];
        (_digests, _found) = (digests, found);
        Parallel.For(0, paths.Count, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i =>
        {
            if (!ContentListing.IsSafe(paths[i].Trim()))
            {
                return;
            }
            // The same local file as the entry of a CDN listing with this path names.
            var file = ListingEntry.LocalFileOf(dataFolder, paths[i]);
            try
            {
                if (!File.Exists(file))
                {
                    found[i] = Found.Missing;
                }
                else if (File.Exists(file + AppUpdateAndDownloader.WaitingSuffix))
                {
                    found[i] = Found.Waiting;
                }
                else
                {
                    FileMd5.Hash(file, digests.AsSpan(i * FileMd5.DigestSize, FileMd5.DigestSize));
                    found[i] = Found.Hashed;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unknown: the entry's decision reads the file itself and meets the fault there.
            }
        });
    }

    private static IEnumerable<string> LinesOf(TextReader reader)
    {
        while (reader.ReadLine() is { } line)
        {
            yield return line;
        }
    }
}
