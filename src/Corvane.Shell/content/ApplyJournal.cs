using System.Text.Json;

namespace Corvane.Shell.Content;

/// <summary>
/// Puts a set of prepared files in place so that the installed content is the old set or the new set,
/// never a mix. The moves are written to a journal (committed by a rename) before the first move; each
/// move is a rename over the old file; the app's listing is the last move. An apply that stops half-way
/// (a kill, an error) is finished from its journal by <see cref="Recover"/> at the next start, before
/// anything reads the content.
/// <para>Everything lives in the data folder's <see cref="FolderName"/>: one journal per app
/// ("&lt;app&gt;.journal") and the staging folder of each operation.</para>
/// </summary>
internal static class ApplyJournal
{
    public const string FolderName = ".staging";
    public const string JournalSuffix = ".journal";
    public const string RecoveredLog = AppUpdateAndDownloader.LogPrefix + "finished an interrupted apply: ";

    /// <summary>The folder in which an app's operation prepares its files.</summary>
    public static string StagingOf(string dataFolder, string app) => Path.Combine(dataFolder, FolderName, app);

    private static string JournalOf(string dataFolder, string app) => Path.Combine(dataFolder, FolderName, app + JournalSuffix);

    /// <summary>
    /// Moves every (prepared file, target) pair into place, in order; paths are relative to
    /// <paramref name="dataFolder"/> or absolute inside it. A prepared file that is missing is taken as moved.
    /// </summary>
    /// <exception cref="IOException">A write or rename failed; the journal stays and the next start finishes the apply.</exception>
    /// <param name="committed">Runs once the journal is written, before the first move.</param>
    public static void Apply(ContentFiles files, string dataFolder, string app, IReadOnlyList<(string Prepared, string Target)> moves, Action? committed = null)
    {
        var journal = JournalOf(dataFolder, app);
        var pending = journal + ".tmp";
        var records = moves.Select(m => new[] { Relative(dataFolder, m.Prepared), Relative(dataFolder, m.Target) }).ToArray();
        files.WriteAllBytes(pending, JsonSerializer.SerializeToUtf8Bytes(records, ContentJson.Default.StringArrayArray));
        files.MoveOver(pending, journal);
        committed?.Invoke();
        Run(files, dataFolder, records);
        files.DeleteFile(journal);
    }

    /// <summary>
    /// Finishes every committed apply left in the data folder and drops what uncommitted operations
    /// prepared (the "_" files of an update stay beside their targets for the next update to reuse).
    /// </summary>
    public static void Recover(ContentFiles files, string dataFolder, Corvane.Engine.EngineLog log)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var journal in Directory.EnumerateFiles(folder, "*" + JournalSuffix).Order(StringComparer.Ordinal).ToArray())
        {
            Finish(files, dataFolder, journal);
            log.Warning(RecoveredLog + Path.GetFileName(journal));
        }
        files.DeleteFolder(folder);
    }

    /// <summary>
    /// Drops what an operation of <paramref name="app"/> prepared and did not commit; an apply of it that
    /// was committed and stopped by an error is finished first.
    /// </summary>
    public static void Discard(ContentFiles files, string dataFolder, string app)
    {
        if (File.Exists(JournalOf(dataFolder, app)))
        {
            Finish(files, dataFolder, JournalOf(dataFolder, app));
        }
        files.DeleteFolder(StagingOf(dataFolder, app));
        files.DeleteFile(JournalOf(dataFolder, app) + ".tmp");
    }

    /// <summary>Runs the moves of a committed journal that are not done yet, then deletes it (an unreadable one is dropped).</summary>
    private static void Finish(ContentFiles files, string dataFolder, string journal)
    {
        string[][]? records;
        try
        {
            records = JsonSerializer.Deserialize(File.ReadAllBytes(journal), ContentJson.Default.StringArrayArray);
        }
        catch (JsonException)
        {
            records = null;
        }
        if (records is not null && records.All(r => r is [var a, var b] && ContentListing.IsSafe(a) && ContentListing.IsSafe(b)))
        {
            Run(files, dataFolder, records);
        }
        files.DeleteFile(journal);
    }

    private static void Run(ContentFiles files, string dataFolder, string[][] records)
    {
        foreach (var record in records)
        {
            var prepared = Path.Combine(dataFolder, record[0]);
            if (File.Exists(prepared))
            {
                files.MoveOver(prepared, Path.Combine(dataFolder, record[1]));
            }
        }
    }

    private static string Relative(string dataFolder, string path)
    {
        var relative = Path.GetRelativePath(dataFolder, Path.Combine(dataFolder, path)).Replace('\\', '/');
        return ContentListing.IsSafe(relative)
            ? relative
            : throw new IOException($"{nameof(ApplyJournal)}: '{path}' is not inside the data folder");
    }
}
