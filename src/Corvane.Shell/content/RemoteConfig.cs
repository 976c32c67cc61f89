namespace Corvane.Shell;

/// <summary>The candidate base addresses: <see cref="urls"/> in production, <see cref="test_urls"/> in debug mode. A place may be empty.</summary>
public sealed class RemoteConfig
{
    public List<ConfigUrls?> urls = [];

    public List<ConfigUrls?> test_urls = [];
}
