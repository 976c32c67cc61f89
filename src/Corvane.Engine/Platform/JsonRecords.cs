using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Engine.Platform;

/// <summary>
/// The JSON record reader: standard JSON into plain records with public fields (and properties).
/// A key the text lacks keeps the field's default; a key the record lacks is ignored.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        UnknownTypeHandling = JsonUnknownTypeHandling.JsonNode,
    };

    /// <exception cref="JsonException">The text is not JSON or does not fit the record.</exception>
    public static T FromJson<T>(string json) where T : new() =>
        JsonSerializer.Deserialize<T>(json, Options) ?? new T();

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    public static string ToJson<T>(T record, bool indented = false) =>
        JsonSerializer.Serialize(record, indented ? new JsonSerializerOptions(Options) { WriteIndented = true } : Options);
}
