using Corvane.Engine.Platform;

namespace Corvane.Shell.Data;

/// <summary>Reads a top-level JSON array of records with the engine's record reader, which reads objects only.</summary>
public static class JsonHelper
{
    /// <summary>The object that carries the array under the key "array".</summary>
    public sealed class Wrapper<T>
    {
        public T[]? array;
    }

    /// <summary>The records of a JSON array such as <c>[{"id": 1}, {"id": 2}]</c>.</summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not a JSON array of such records.</exception>
    public static T[]? getJsonArray<T>(string json) =>
        JsonRecords.FromJson<Wrapper<T>>("{ \"array\": " + json + "}").array;
}
