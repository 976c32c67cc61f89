namespace Corvane.Device;

/// <summary>
/// The cross-promotion service of the simulated phone. The icons are the profile's paths; without any, the
/// service "downloads" <see cref="DeviceProfile.moreGamesIconCount"/> generated icons and a button face into
/// its folder once its object is named (and the network is up), then tells the object
/// "OnMoreGameDownloadImagesFinished".
/// </summary>
public sealed class SimulatedMoreGames
{
    public const string FolderName = "moregames";
    public const string ButtonFileName = "button.png";
    public const string DownloadFinishedMethod = "OnMoreGameDownloadImagesFinished";

    private readonly SimulatedPhone _phone;
    private string? _objectName;
    private float _downloadLeft = -1f;
    private List<string>? _downloaded;

    internal SimulatedMoreGames(SimulatedPhone phone) => _phone = phone;

    public string? ObjectName
    {
        get => _objectName;
        internal set
        {
            _objectName = value;
            if (_downloaded is null && _downloadLeft < 0f && Generates && _phone.Profile.networkReachable)
            {
                _downloadLeft = _phone.Profile.moreGamesDownloadSeconds;
            }
        }
    }

    public bool PageVisible { get; private set; }

    public List<int> ClickedIcons { get; } = [];

    public List<int> ShownIcons { get; } = [];

    /// <summary>Where the downloaded pictures are written.</summary>
    public string Folder => Path.Combine(_phone.Engine.Paths.DataRoot, FolderName);

    /// <summary>The icon paths separated by commas: the profile's, else the downloaded ones (empty before the download).</summary>
    public string IconsPath => Generates ? string.Join(",", _downloaded ?? []) : _phone.Profile.moreGamesIcons;

    /// <summary>The first icon of the list, or empty.</summary>
    public string FirstIconPath => IconsPath.Split(',', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    /// <summary>The downloaded button face, else the first icon.</summary>
    public string ButtonImagePath => Generates
        ? _downloaded is null ? "" : Path.Combine(Folder, ButtonFileName)
        : FirstIconPath;

    private bool Generates => _phone.Profile.moreGamesIcons.Length == 0 && _phone.Profile.moreGamesIconCount > 0;

    public void Init() => _phone.Send(ObjectName, DownloadFinishedMethod, "");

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

    internal void Advance(float dt)
    {
        if (_downloadLeft < 0f)
        {
            return;
        }
        _downloadLeft -= dt;
        if (_downloadLeft > 0f)
        {
            return;
        }
        _downloadLeft = -1f;
        _downloaded = WritePictures();
        Init();
    }

    private List<string> WritePictures()
    {
        Directory.CreateDirectory(Folder);
        GeneratedPictures.Write(Path.Combine(Folder, ButtonFileName), GeneratedPictures.Button());
        var icons = new List<string>();
        for (var i = 0; i < _phone.Profile.moreGamesIconCount; i++)
        {
            var path = Path.Combine(Folder, $"icon_{i + 1}.png");
            GeneratedPictures.Write(path, GeneratedPictures.Icon(i));
            icons.Add(path);
        }
        return icons;
    }
}
