using System.Text.Json;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// The newest build sequence trusted for each app, kept in the data root's "trust" folder, beside and
/// not inside the content folders, so that nothing a package or listing writes can lower it. Written
/// by a rename, so a kill leaves the old or the new record. Read at its first use, which may be on a
/// worker: statements are checked off the main thread, and two checks (an update and a check for one)
/// may run at once, so every use holds the record's lock.
/// </summary>
internal sealed class ContentTrust
{
    public const string FolderName = "trust";
    public const string FileName = "content-sequences.json";

    private readonly string _file;
    private readonly Lock _lock = new();
    private Dictionary<string, long>? _newest;

    private ContentTrust(string file) => _file = file;

    public static ContentTrust Of(CorvaneEngine engine) =>
        engine.GetOrAddService(static e => new ContentTrust(Path.Combine(e.Paths.DataRoot, FolderName, FileName)));

    /// <summary>The newest sequence trusted for <paramref name="app"/>, 0 when none.</summary>
    public long Newest(string app)
    {
        lock (_lock)
        {
            return Loaded().GetValueOrDefault(app);
        }
    }

    /// <summary>Raises the app's newest sequence to <paramref name="sequence"/> (never lowers it).</summary>
    public void Record(string app, long sequence)
    {
        lock (_lock)
        {
            var newest = Loaded();
            if (sequence <= newest.GetValueOrDefault(app))
            {
                return;
            }
            var raised = new Dictionary<string, long>(newest) { [app] = sequence };
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            var pending = _file + ".tmp";
            File.WriteAllBytes(pending, JsonSerializer.SerializeToUtf8Bytes(raised, ContentJson.Default.DictionaryStringInt64));
            File.Move(pending, _file, overwrite: true);
            // Kept only once on disk: a write that failed leaves the sequence as the file still has it.
            _newest = raised;
        }
    }

    private Dictionary<string, long> Loaded()
    {
        if (_newest is null)
        {
            try
            {
                _newest = File.Exists(_file) ? JsonSerializer.Deserialize(File.ReadAllBytes(_file), ContentJson.Default.DictionaryStringInt64) ?? [] : [];
            }
            catch (JsonException)
            {
                // A damaged record starts again from the next statements trusted.
                _newest = [];
            }
        }
        return _newest;
    }
}
