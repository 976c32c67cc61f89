using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Shell.Content;

/// <summary>
/// The JSON readers and writers of the package store, made at build time: the address list, the trust
/// record and the apply journal are read at launch, before anything has warmed the reflection reader.
/// </summary>
[JsonSerializable(typeof(string[][]))]
[JsonSerializable(typeof(Dictionary<string, long>))]
internal sealed partial class ContentJson : JsonSerializerContext;

/// <summary>The address list as the engine's records read and write: fields, comments, trailing commas, numbers in quotes.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UnknownTypeHandling = JsonUnknownTypeHandling.JsonNode)]
[JsonSerializable(typeof(RemoteConfig))]
internal sealed partial class RemoteConfigJson : JsonSerializerContext;
