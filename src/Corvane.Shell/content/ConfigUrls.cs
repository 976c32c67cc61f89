namespace Corvane.Shell.Content;

/// <summary>One candidate base address of the content CDN.</summary>
public sealed class ConfigUrls
{
    public ConfigUrls()
    {
    }

    public ConfigUrls(string url, string slash = "/", string suffix = "")
    {
        this.url = url;
        this.slash = slash;
        this.suffix = suffix;
    }

    /// <summary>Base address ending in "/"; an entry without one is skipped.</summary>
    public string url = "";

    /// <summary>What stands for "/" inside the path part of addresses on this host.</summary>
    public string slash = "/";

    /// <summary>Query text added to every request on this host; empty for none.</summary>
    public string suffix = "";
}
