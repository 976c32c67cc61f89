namespace Corvane.Shell.Native;

/// <summary>The more-games button's preview configuration: the face and the promoted apps, as built-in resource paths.</summary>
public sealed class AppClass
{
    public string? btn_img;
    public string? secondary_btn_img;
    public string? default_app_icon;
    public List<AppIcon>? apps;
}
