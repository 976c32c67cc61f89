using System.Text.Json;

namespace Corvane.Device;

/// <summary>
/// The internal services of the simulated phone: dialogs, toasts and the loading view (as state to draw),
/// device facts and user data from the profile, rating, pages opened, notifications, the microphone.
/// </summary>
public sealed class SimulatedInternal
{
    public const string NetworkAlertText = "No network connection. Please check your network settings.";
    public const string SdCardFolder = "sdcard";
    public const string AlbumFolder = "DCIM/Camera";
    public const int AlbumPhotoCount = 3;

    private readonly SimulatedPhone _phone;
    private readonly List<(string Text, float SecondsLeft)> _toasts = [];
    private readonly List<string> _alerts = [];
    private float _microphoneClock;
    private int _picks;

    internal SimulatedInternal(SimulatedPhone phone)
    {
        _phone = phone;
        UserData = phone.Profile.userData;
        UserNotificationsEnabled = phone.Profile.userNotifications;
    }

    /// <summary>The scene object that receives the internal services' callbacks.</summary>
    public string? ObjectName { get; internal set; }

    public IReadOnlyList<string> Toasts => _toasts.ConvertAll(t => t.Text);

    /// <summary>The alert dialog on top, or null.</summary>
    public string? Alert => _alerts.Count == 0 ? null : _alerts[0];

    public bool LoadingViewVisible { get; private set; }
    public bool Rated { get; private set; }
    public string UserData { get; private set; }
    public bool UserNotificationsEnabled { get; private set; }
    public bool CheckingMicrophone { get; private set; }

    /// <summary>Every page, store or settings screen the app asked the phone to open, in order.</summary>
    public List<string> OpenedPages { get; } = [];

    public List<(string Subject, string Message, string? ImagePath)> SentMails { get; } = [];
    public List<(string Name, string Message, string StackTrace)> Exceptions { get; } = [];
    public List<string> TriggeredMessages { get; } = [];
    public List<string> IndexedFiles { get; } = [];
    public int NewsBlastRequests { get; private set; }
    public int SessionsEnded { get; private set; }

    public string StorageRoot => Path.Combine(_phone.Engine.Paths.DataRoot, SdCardFolder);

    public void MakeToast(string message) => _toasts.Add((message, SimulatedPhone.ToastSeconds));

    public void PopAlertDialog(string message) => _alerts.Add(message);

    public void ShowNetworkAlert() => _alerts.Add(NetworkAlertText);

    /// <summary>The user presses OK on the top alert dialog.</summary>
    public void DismissAlert()
    {
        if (_alerts.Count > 0)
        {
            _alerts.RemoveAt(0);
        }
    }

    public void ShowLoadingView() => LoadingViewVisible = true;

    public void CloseLoadingView() => LoadingViewVisible = false;

    public void RateUs()
    {
        Rated = true;
        OpenedPages.Add("rate");
    }

    public void RateUsInApp() => Rated = true;

    public void OpenPage(string page) => OpenedPages.Add(page);

    public void DoNewsBlast()
    {
        NewsBlastRequests++;
        _phone.Send(ObjectName, "NBViewDidNotShow", "");
    }

    public void EndSession() => SessionsEnded++;

    public string GetSdCardPath()
    {
        Directory.CreateDirectory(StorageRoot);
        return StorageRoot;
    }

    public void RefreshDcim(string path) => IndexedFiles.Add(path);

    /// <summary>Writes the picture into the simulated storage; its path, or null without bytes.</summary>
    public string? SaveImageToAlbum(string folder, byte[]? data)
    {
        if (data is null || Path.IsPathRooted(folder) || folder.Split('/', '\\').Contains(".."))
        {
            return null;
        }
        var dir = Path.Combine(GetSdCardPath(), folder);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture) + "_" + IndexedFiles.Count + ".png");
        File.WriteAllBytes(file, data);
        IndexedFiles.Add(file);
        return file;
    }

    /// <summary>
    /// The album picker: the user picks the album's pictures in turn, newest first. An album without pictures
    /// gets <see cref="AlbumPhotoCount"/> generated photos in <see cref="AlbumFolder"/> first.
    /// </summary>
    public void SelectImageFromAlbum()
    {
        var album = AlbumPictures();
        if (album.Count == 0)
        {
            Directory.CreateDirectory(Path.Combine(GetSdCardPath(), AlbumFolder));
            for (var i = 0; i < AlbumPhotoCount; i++)
            {
                GeneratedPictures.Write(Path.Combine(GetSdCardPath(), AlbumFolder, $"photo_{i + 1}.png"), GeneratedPictures.Photo(i));
            }
            album = AlbumPictures();
        }
        var picked = album[_picks++ % album.Count];
        _phone.Send(ObjectName, "OnPickImageFinished", SimulatedPhone.Json(new { path = picked }));
    }

    /// <summary>Every PNG picture in the simulated storage, newest first (then by path).</summary>
    public List<string> AlbumPictures() => Directory.Exists(StorageRoot)
        ? [.. Directory.EnumerateFiles(StorageRoot, "*.png", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).ThenBy(p => p, StringComparer.Ordinal)]
        : [];

    public void SendMail(string subject, string message, string? imagePath)
    {
        SentMails.Add((subject, message, imagePath));
        _phone.Send(ObjectName, _phone.Profile.networkReachable ? "OnShareSuccessed" : "OnShareFailed", "");
    }

    /// <summary>Files and folders directly in a folder of the packaged content.</summary>
    public int ListAssetFiles(string path)
    {
        var root = _phone.Engine.Paths.PackagedContentFolder;
        var folder = Path.GetFullPath(Path.Combine(root, path));
        var inside = folder == root || folder.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && Directory.Exists(folder)
            ? Directory.EnumerateFileSystemEntries(folder).Count()
            : 0;
    }

    public void UserDataSync() => _phone.Send(ObjectName, "OnUserDataIsReady", UserData);

    public void DataManualRestore(string userid)
    {
        var ok = _phone.Profile.networkReachable && _phone.Profile.accountLoggedIn && userid.Length > 0;
        _phone.Send(ObjectName, ok ? "OnRestoreUserDataSuccessfully" : "OnRestoreUserDataFailed", ok ? UserData : userid);
    }

    /// <exception cref="JsonException">The text is not JSON.</exception>
    public void UpdateUserData(string json)
    {
        using (JsonDocument.Parse(json))
        {
        }
        UserData = json;
    }

    public void EnableNotification() => UserNotificationsEnabled = true;

    public void DisableNotification() => UserNotificationsEnabled = false;

    public void CheckAppVersion() => _phone.Send(ObjectName, "OnNeedUpgradeVersion", _phone.Profile.needUpgrade ? "true" : "false");

    public void RecordException(string name, string message, string stackTrace) => Exceptions.Add((name, message, stackTrace));

    public void TriggerMessage(string eventName) => TriggeredMessages.Add(eventName);

    public string? CommonValueByIndex(int index) =>
        index >= 0 && index < _phone.Profile.commonValues.Length ? _phone.Profile.commonValues[index] : null;

    public string CommonValue() => string.Join(",", _phone.Profile.commonValues);

    /// <summary>Level reports every half second while checking; without the permission one error report, and checking stops.</summary>
    public void StartToCheckMicrophone()
    {
        if (!_phone.Profile.permissionsGranted)
        {
            _phone.Send(ObjectName, "MicrophoneStatusInfo", SimulatedPhone.Json(new { volume = 0, state = "ERROR", error = "microphone permission denied" }));
            return;
        }
        CheckingMicrophone = true;
        _microphoneClock = 0f;
    }

    public void StopCheckingMicrophone() => CheckingMicrophone = false;

    /// <summary>The user blows into the microphone.</summary>
    public void Blow()
    {
        if (CheckingMicrophone)
        {
            _phone.Send(ObjectName, "MicrophoneStatusInfo", SimulatedPhone.Json(new { volume = 100, state = "BLOWED", error = "" }));
        }
    }

    internal void Advance(float dt)
    {
        for (var i = _toasts.Count - 1; i >= 0; i--)
        {
            var left = _toasts[i].SecondsLeft - dt;
            if (left <= 0f)
            {
                _toasts.RemoveAt(i);
            }
            else
            {
                _toasts[i] = (_toasts[i].Text, left);
            }
        }
        if (!CheckingMicrophone)
        {
            return;
        }
        _microphoneClock += dt;
        while (_microphoneClock >= SimulatedPhone.MicrophoneReportSeconds)
        {
            _microphoneClock -= SimulatedPhone.MicrophoneReportSeconds;
            _phone.Send(ObjectName, "MicrophoneStatusInfo", SimulatedPhone.Json(new { volume = _phone.Profile.microphoneVolume, state = "OK", error = "" }));
        }
    }
}
