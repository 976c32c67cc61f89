using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Shell.Content;

/// <summary>
/// The reader of "config.json", made at build time: the launch reads it first thing, before anything has
/// warmed the reflection reader. It reads as the engine's record reader does (fields, comments, trailing
/// commas, numbers in quotes).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UnknownTypeHandling = JsonUnknownTypeHandling.JsonNode)]
[JsonSerializable(typeof(Config))]
internal sealed partial class ConfigJson : JsonSerializerContext
{
    /// <exception cref="JsonException">The text is not JSON or not the settings.</exception>
    public static Config Read(string json) => JsonSerializer.Deserialize(json, Default.Config) ?? new Config();
}
