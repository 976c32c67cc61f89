using System.Globalization;
using Corvane.Engine.Platform;
using Corvane.Shell.Native;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// App-wide names, the two network switches and the packaged configuration. The switches and the
/// configuration belong to the running engine, so a new engine starts with the defaults.
/// </summary>
public static class AppConst
{
    public const string appKey = "com.vyl.mainapp";
    public const string LuaTempDir = "tempDir";
    public const string ExtName = ".vexa";
    public const string AssetDir = "StreamingAssets";
    public const bool LuaByteMode = false;

    private static AppConstState State => AppConstState.Of(CorvaneEngine.Require());

    /// <summary>While false, the updates do not go to the network. The launch controller turns it on.</summary>
    public static bool UpdateMode
    {
        get => State.UpdateMode;
        set => State.UpdateMode = value;
    }

    /// <summary>Chooses the test or production CDN paths and address list.</summary>
    public static bool DebugMode
    {
        get => State.DebugMode;
        set => State.DebugMode = value;
    }

    /// <summary>The current settings; all defaults until <see cref="SetConfig"/> runs.</summary>
    public static Config config => State.Config;

    public static int wrapVersion => config.wrapVersion;

    public static int resVersion => config.resVersion;

    public static bool isPrelaunch => config.prelaunch;

    public static bool LuaBundleMode => true;

    /// <summary>
    /// Makes the settings in <paramref name="text"/> current. A pre-launch build in the native test mode
    /// uses CDN version 0. Writes the settings to the log.
    /// </summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not a JSON object of the settings.</exception>
    public static void SetConfig(string text)
    {
        var parsed = JsonRecords.FromJson<Config>(text);
        parsed.iosLocalPro ??= "";
        parsed.androidLocalPro ??= "";
        State.Config = parsed;
        if (parsed.prelaunch && PluginManager.Instance.internalSDk.isTestMode())
        {
            parsed.wrapVersion = 0;
        }
        CorvaneEngine.Require().Log.Info(ConfigLine(parsed));
    }

    /// <summary>The log line of <see cref="SetConfig"/>.</summary>
    public static string ConfigLine(Config c) => string.Create(CultureInfo.InvariantCulture,
        $"wrapVersion:{c.wrapVersion}     resVersion:{c.resVersion}   isPrelaunch:{(c.prelaunch ? "True" : "False")}   testLocalUrl:{(c.testLocalUrl ? "True" : "False")}  iosLocalPro:{c.iosLocalPro}  androidLocalPro:{c.androidLocalPro}");

    public static bool Is64bit() => IntPtr.Size == 8;

    public static string getIosLocalPro() => config.iosLocalPro;

    public static string getAndroidLocalPro() => config.androidLocalPro;
}
