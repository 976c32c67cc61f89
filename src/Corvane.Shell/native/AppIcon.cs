namespace Corvane.Shell.Native;

/// <summary>One promoted app of the preview configuration.</summary>
public sealed class AppIcon
{
    public string? url;
    public string? icon;
    public string? icon_localpath;
}
