namespace Corvane.Shell.Content;

/// <summary>The settings of "config.json" in the packaged content folder; a key the file lacks keeps its default.</summary>
public sealed class Config
{
    /// <summary>The main app's version folder on the CDN.</summary>
    public int wrapVersion;

    /// <summary>The version of the main-app content shipped inside the app; a change makes the app unpack it again.</summary>
    public int resVersion;

    public bool prelaunch;

    /// <summary>Use the built-in CDN address list instead of the one the native side sends.</summary>
    public bool testLocalUrl;

    /// <summary>Sub-apps shipped inside the iOS app, separated by commas.</summary>
    public string iosLocalPro = "";

    /// <summary>Sub-apps shipped inside the Android app, separated by commas.</summary>
    public string androidLocalPro = "";
}
