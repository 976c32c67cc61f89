using Corvane.Engine.Platform;

namespace Corvane.Device;

/// <summary>
/// What the simulated phone answers: a JSON file read as the engine's records are (a missing key keeps
/// the default below, which is the Android phone in test mode).
/// </summary>
public sealed class DeviceProfile
{
    /// <summary>Every full-screen and banner request is filled.</summary>
    public const string FillAlways = "always";

    /// <summary>Every request is refused.</summary>
    public const string FillNever = "never";

    /// <summary>Rewarded videos are accepted and then fail to play; interstitials fill.</summary>
    public const string FailVideoPlayback = "VIDEO_PLAYBACK_ERROR";

    /// <summary>Interstitials are accepted and then fail to show; rewarded videos fill.</summary>
    public const string FailInterstitialShowing = "INTERSTITIAL_SHOWING_ERROR";

    public static readonly string[] PresetNames = ["android-test", "android-production", "ios", "tablet", "offline"];

    public string name = "android-test";
    public string platform = "android";
    public bool testMode = true;
    public string storeName = "GooglePlay";
    public int storeCode = 1;
    public bool inChina;
    public string country = "US";
    public bool networkReachable = true;
    public bool permissionsGranted = true;
    public bool tablet;
    public float densityScale = 2.625f;
    public int screenWidth = 1080;
    public int screenHeight = 1920;

    /// <summary>Pixels at the top of the screen the phone covers (notch, status bar), of <see cref="screenHeight"/>.</summary>
    public int safeAreaTop;

    /// <summary>Pixels at the bottom of the screen the phone covers (home bar), of <see cref="screenHeight"/>.</summary>
    public int safeAreaBottom;
    public string appName = "Corvane";
    public string appIconPath = "";
    public string privacyUrl = "https://example.invalid/privacy";
    public string termsUrl = "https://example.invalid/terms";
    public string contactUrl = "https://example.invalid/contact";

    /// <summary>The main-app content addresses, as the SDK's dynamic address list answers them.</summary>
    public string addressList = "http://127.0.0.1:8080/";

    public string[] commonValues = [];
    public string adFill = FillAlways;
    public int bannerWidth = 1080;
    public int bannerHeight = 168;
    public float rewardedVideoSeconds = 5f;
    public string rewardItem = "Reward";
    public int rewardAmount = 1;
    public bool accountLoggedIn;
    public string userId = "";
    public string userData = "{}";
    public bool systemNotifications = true;
    public bool userNotifications = true;
    public int freeSpaceMb = 2048;
    public bool needUpgrade;
    public string moreGamesIcons = "";

    /// <summary>Without <see cref="moreGamesIcons"/>: how many generated icons the more-games service downloads (0: none).</summary>
    public int moreGamesIconCount = 4;

    /// <summary>How long the more-games download takes once the button has named its object.</summary>
    public float moreGamesDownloadSeconds = 1f;
    public int microphoneVolume = 20;

    public PlatformKind Platform => platform.ToLowerInvariant() switch
    {
        "android" => PlatformKind.Android,
        "ios" => PlatformKind.IOS,
        _ => PlatformKind.Desktop,
    };

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="System.Text.Json.JsonException">The file is not a profile.</exception>
    public static DeviceProfile Load(string path) => DeviceJson.Read(File.ReadAllText(path));

    /// <summary>One of <see cref="PresetNames"/>.</summary>
    /// <exception cref="ArgumentException">No preset of that name.</exception>
    public static DeviceProfile Preset(string presetName)
    {
        var stream = typeof(DeviceProfile).Assembly.GetManifestResourceStream("Corvane.Device.Profiles." + presetName + ".json")
            ?? throw new ArgumentException($"no device profile preset \"{presetName}\"; the presets are {string.Join(", ", PresetNames)}", nameof(presetName));
        using var reader = new StreamReader(stream);
        return DeviceJson.Read(reader.ReadToEnd());
    }

    /// <summary>A preset by name, or else a profile file by path.</summary>
    public static DeviceProfile PresetOrFile(string nameOrPath) =>
        Array.IndexOf(PresetNames, nameOrPath) >= 0 ? Preset(nameOrPath) : Load(nameOrPath);
}
