using Corvane.Engine.Platform;

namespace Corvane.Engine.Assets;

/// <summary>A data record from the content: JSON that the caller reads into its own record type.</summary>
public sealed class DataRecord(string name, string json)
{
    public string Name { get; } = name;

    public string Json { get; } = json;

    /// <exception cref="System.Text.Json.JsonException">The JSON does not fit <typeparamref name="T"/>.</exception>
    public T As<T>() where T : new() => JsonRecords.FromJson<T>(Json);

    public object? As(Type type) => JsonRecords.FromJson(Json, type);

    public override string ToString() => Name;
}
