using Corvane.Engine;
using Corvane.Shell.Native;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Launch;

/// <summary>
/// Which module (screen) of the app the user is in: each change is sent to analytics as a screen event and
/// may show an interstitial. The scene object "[ModuleManager]" lives across scene loads.
/// </summary>
public sealed class ModuleManager : Component
{
    public const string ObjectName = "[ModuleManager]";

    /// <summary>The module last entered.</summary>
    public string currentModuleName = "";

    /// <summary>The singleton, created with its scene object on first use.</summary>
    public static ModuleManager Instance =>
        PersistentSingleton.Instance<ModuleManager>(ObjectName);

    protected override void OnCreated()
    {
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        SceneObject.MarkPersistent();
    }

    protected override void OnDestroyed()
    {
        PersistentSingleton.Release(this);
    }

    /// <summary>
    /// Records entering module <paramref name="name"/> and sends its screen event; entering the current
    /// module again does nothing. With <paramref name="showAd"/>, from the banner scene on, asks for an
    /// interstitial.
    /// </summary>
    /// <returns>Whether an interstitial was accepted for showing.</returns>
    public bool EnterModule(string name, bool showAd)
    {
        if (string.Equals(name, currentModuleName, StringComparison.Ordinal))
        {
            return false;
        }
        currentModuleName = name;
        var plugins = PluginManager.Instance;
        plugins.analyticsPlugin.SendScreenEvent(name);
        if (!showAd || Engine.Scenes.ActiveScene.BuildIndex < plugins.showBannerSceneIdx)
        {
            return false;
        }
        return plugins.adsPlugin.ShowAd((int)AdType.AdTypeInterstitialAds);
    }
}
