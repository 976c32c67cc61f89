using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Corvane.Device;

/// <summary>
/// The analytics service of the simulated phone: every call is appended as one JSON object per line to
/// "analytics.jsonl" in the data root, and the latest lines are kept for the on-screen panel.
/// </summary>
public sealed class SimulatedAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const int PanelLines = 12;

    private readonly SimulatedPhone _phone;
    private readonly List<string> _recent = [];

    internal SimulatedAnalytics(SimulatedPhone phone)
    {
        _phone = phone;
        // The first record is written at launch: its writer is compiled meanwhile, on a worker.
        _ = Task.Run(() => JsonSerializer.Serialize(new Dictionary<string, object?> { ["time"] = 0L, ["call"] = "", ["params"] = new Dictionary<string, string?>() }, RecordOptions));
    }

    /// <summary>The values calls carry are written by build-time writers (the launch sends several); any other kind by reflection.</summary>
    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(AnalyticsJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public string FilePath => Path.Combine(_phone.Engine.Paths.DataRoot, FileName);

    public bool DebugMode { get; set; }

    public bool PanelVisible { get; set; }

    /// <summary>Whether records go to <see cref="FilePath"/> (on unless switched off).</summary>
    public bool RecordToFile { get; set; } = true;

    /// <summary>The latest lines, oldest first.</summary>
    public IReadOnlyList<string> Recent => _recent;

    public void TogglePanel() => PanelVisible = !PanelVisible;

    /// <summary>Appends one record: the call's kind and its values, with the time in milliseconds since 1970.</summary>
    public void Record(string call, IReadOnlyDictionary<string, object?> values)
    {
        var record = new Dictionary<string, object?> { ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), ["call"] = call };
        foreach (var (key, value) in values)
        {
            record[key] = value;
        }
        var line = JsonSerializer.Serialize(record, RecordOptions);
        if (RecordToFile)
        {
            File.AppendAllText(FilePath, line + "\n");
        }
        _recent.Add(line);
        if (_recent.Count > PanelLines)
        {
            _recent.RemoveAt(0);
        }
    }
}

[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(Dictionary<string, string?>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, string>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(bool))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
