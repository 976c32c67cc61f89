using System.Text.Json;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// The newest build sequence trusted for each app, kept in the data root's "trust" folder, beside and
/// not inside the content folders, so that nothing a package or listing writes can lower it. Written
/// by a rename, so a kill leaves the old or the new record.
/// </summary>
internal sealed class ContentTrust
{
    public const string FolderName = "trust";
    public const string FileName = "content-sequences.json";

    private readonly string _file;
    private readonly Dictionary<string, long> _newest;

    private ContentTrust(string file)
    {
        _file = file;
        try
        {
            _newest = File.Exists(file) ? JsonSerializer.Deserialize(File.ReadAllBytes(file), ContentJson.Default.DictionaryStringInt64) ?? [] : [];
        }
        catch (JsonException)
        {
            // A damaged record starts again from the next statements trusted.
            _newest = [];
        }
    }

    public static ContentTrust Of(CorvaneEngine engine) =>
        engine.GetOrAddService(static e => new ContentTrust(Path.Combine(e.Paths.DataRoot, FolderName, FileName)));

    /// <summary>The newest sequence trusted for <paramref name="app"/>, 0 when none.</summary>
    public long Newest(string app) => _newest.GetValueOrDefault(app);

    /// <summary>Raises the app's newest sequence to <paramref name="sequence"/> (never lowers it).</summary>
    public void Record(string app, long sequence)
    {
        if (sequence <= Newest(app))
        {
            return;
        }
        _newest[app] = sequence;
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        var pending = _file + ".tmp";
        File.WriteAllBytes(pending, JsonSerializer.SerializeToUtf8Bytes(_newest, ContentJson.Default.DictionaryStringInt64));
        File.Move(pending, _file, overwrite: true);
    }
}
