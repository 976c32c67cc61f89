using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Device;

/// <summary>
/// The profile's JSON reader, made at build time (a launch reads a profile before anything else and
/// would otherwise pay for building the reader by reflection); it reads as the engine's record reader does.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UnknownTypeHandling = JsonUnknownTypeHandling.JsonNode)]
[JsonSerializable(typeof(DeviceProfile))]
internal sealed partial class DeviceJson : JsonSerializerContext
{
    /// <exception cref="JsonException">The text is not JSON or not a profile.</exception>
    public static DeviceProfile Read(string json) => JsonSerializer.Deserialize(json, Default.DeviceProfile) ?? new DeviceProfile();
}
