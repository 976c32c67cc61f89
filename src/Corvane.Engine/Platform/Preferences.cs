using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvane.Engine.Platform;

/// <summary>
/// The preferences store: integers, floats and strings under string keys, kept in
/// "preferences.json" in the persistent data folder. Values are read from the file on first use and
/// written by <see cref="Save"/> (and when the engine shuts down). A file that cannot be read as a JSON
/// object is kept aside under a time-stamped name and the store starts empty, so a damaged file never
/// stops the app.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The warning written when a damaged file was kept aside; the kept file's path follows it.</summary>
    public const string DamagedLog = "Preferences: the file could not be read and was kept aside as ";

    private readonly string _path;
    private readonly EngineLog? _log;
    private Dictionary<string, JsonValue>? _values;
    private bool _dirty;

    public Preferences(string persistentDataFolder, EngineLog? log = null)
    {
        _path = Path.Combine(persistentDataFolder, FileName);
        _log = log;
    }

    private Dictionary<string, JsonValue> Values => _values ??= ReadOrRecover();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)
            ? i
            : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d)
            ? (float)d
            : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key) => _dirty |= Values.Remove(key);

    public void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store to its file (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        var obj = new JsonObject();
        foreach (var (key, value) in Values)
        {
            obj[key] = value.DeepClone();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var tmp = _path + ".tmp";
        File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, _path, overwrite: true);
        _dirty = false;
    }

    private void Set(string key, JsonValue value)
    {
        Values[key] = value;
        _dirty = true;
    }

    private Dictionary<string, JsonValue> ReadOrRecover()
    {
        try
        {
            return Read(_path);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var kept = DamagedFile.MoveAside(_path, DateTime.UtcNow);
            _log?.Warning(DamagedLog + kept + " (" + e.Message + ")");
            return new Dictionary<string, JsonValue>(StringComparer.Ordinal);
        }
    }

    private static Dictionary<string, JsonValue> Read(string path)
    {
        var values = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return values;
        }
        if (JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject obj)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{path}: the preferences file is not a JSON object"));
        }
        foreach (var (key, node) in obj)
        {
            if (node is JsonValue value)
            {
                values[key] = (JsonValue)value.DeepClone();
            }
        }
        return values;
    }
}
