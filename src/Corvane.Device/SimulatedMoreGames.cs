namespace Corvane.Device;

/// <summary>The cross-promotion service of the simulated phone; icons come from the profile.</summary>
public sealed class SimulatedMoreGames
{
    private readonly SimulatedPhone _phone;

    internal SimulatedMoreGames(SimulatedPhone phone) => _phone = phone;

    public string? ObjectName { get; internal set; }

    public bool PageVisible { get; private set; }

    public List<int> ClickedIcons { get; } = [];

    public List<int> ShownIcons { get; } = [];

    public string IconsPath => _phone.Profile.moreGamesIcons;

    /// <summary>The first icon of the list, or empty.</summary>
    public string FirstIconPath => IconsPath.Split(',', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    public void Init() => _phone.Send(ObjectName, "OnMoreGameDownloadImagesFinished", "");

    public void Show(int animation)
    {
        PageVisible = true;
        _phone.Send(ObjectName, "OnMoreGameDidAppear", animation.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The user closes the more-games page.</summary>
    public void Close()
    {
        if (PageVisible)
        {
            PageVisible = false;
            _phone.Send(ObjectName, "OnMoreGameDidDisappear", "");
        }
    }
}
