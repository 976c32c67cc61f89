namespace Corvane.Shell.Content;

/// <summary>The candidate base addresses: <see cref="urls"/> in production, <see cref="test_urls"/> in debug mode. A place may be empty.</summary>
public sealed class RemoteConfig
{
    public List<ConfigUrls?> urls = [];

    public List<ConfigUrls?> test_urls = [];

    /// <exception cref="System.Text.Json.JsonException">The text is not JSON or not an address list.</exception>
    public static RemoteConfig FromJson(string json) =>
        System.Text.Json.JsonSerializer.Deserialize(json, RemoteConfigJson.Default.RemoteConfig) ?? new RemoteConfig();

    public string ToJson() => System.Text.Json.JsonSerializer.Serialize(this, RemoteConfigJson.Default.RemoteConfig);
}
