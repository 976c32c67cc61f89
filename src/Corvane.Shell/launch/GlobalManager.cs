using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Shell.Native;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Launch;

/// <summary>
/// App-wide settings applied when the manager is created (frame rate, multi-touch), the event of every
/// return to the foreground and the interstitial shown then. The scene object "[GlobalManager]" lives
/// across scene loads and receives the by-name message "OnApplicationWillEnterForeground".
/// </summary>
public sealed class GlobalManager : Component
{
    public const string ObjectName = "[GlobalManager]";
    public const string WillShowInterstitialLog = "OnApplicationWillEnterForeground: will show interstitial.";

    /// <summary>The engine's target frame rate, applied when the manager is created.</summary>
    public int frameRate = 60;

    /// <summary>Whether more than one touch is reported, applied when the manager is created.</summary>
    public bool multiTouchEnabled;

    /// <summary>Allows the interstitial on return to the foreground.</summary>
    public bool resumeShowAd = true;

    /// <summary>Raised on every return to the foreground.</summary>
    public UIEvent onAppResume { get; } = new();

    /// <summary>Raised when the interstitial on return to the foreground was accepted for showing.</summary>
    public UIEvent onInterstitialWillShow { get; } = new();

    /// <summary>The singleton, created with its scene object on first use.</summary>
    public static GlobalManager Instance =>
        PersistentSingleton.Instance<GlobalManager>(ObjectName);

    protected override void OnCreated()
    {
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        Engine.Application.TargetFrameRate = frameRate;
        Engine.Application.MultiTouchEnabled = multiTouchEnabled;
    }

    protected override void OnDestroyed()
    {
        PersistentSingleton.Release(this);
    }

    /// <summary>
    /// The app is back in the foreground: raises <see cref="onAppResume"/>, then shows an interstitial when
    /// allowed, from the banner scene on, and no full-screen ad is on screen.
    /// </summary>
    public void OnApplicationWillEnterForeground()
    {
        onAppResume.Invoke();
        var plugins = PluginManager.Instance;
        if (!resumeShowAd || !plugins.CanShowAdOnResume())
        {
            return;
        }
        if (Engine.Scenes.ActiveScene.BuildIndex < plugins.showBannerSceneIdx || plugins.CheckScreenAdIsShowed())
        {
            return;
        }
        Engine.Log.Info(WillShowInterstitialLog);
        if (plugins.adsPlugin.ShowAd((int)AdType.AdTypeInterstitialAds))
        {
            onInterstitialWillShow.Invoke();
        }
    }
}
