using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Native;

namespace Corvane.Device;

/// <summary>
/// A stand-in for the phone's native services SDK. It answers the Java bridge (Android) and the native
/// bindings (iOS) from a <see cref="DeviceProfile"/>, keeps the state of ads, dialogs, toasts and the
/// loading view for the player to draw (<see cref="Overlay"/>), and answers asynchronously, like the real
/// SDK, with by-name messages posted to the main thread.
/// </summary>
public sealed class SimulatedPhone : EngineSystem
{
    public const float ToastSeconds = 2f;
    public const float MicrophoneReportSeconds = 0.5f;

    private SimulatedPhone(DeviceProfile profile)
    {
        Profile = profile;
        Ads = new SimulatedAds(this);
        Internal = new SimulatedInternal(this);
        Analytics = new SimulatedAnalytics(this);
        MoreGames = new SimulatedMoreGames(this);
        Permissions = new SimulatedPermissions(this);
        Java = new SimulatedJavaRuntime(this);
        Ios = new SimulatedIosBindings(this);
    }

    public DeviceProfile Profile { get; }

    public SimulatedAds Ads { get; }
    public SimulatedInternal Internal { get; }
    public SimulatedAnalytics Analytics { get; }
    public SimulatedMoreGames MoreGames { get; }
    public SimulatedPermissions Permissions { get; }
    public SimulatedJavaRuntime Java { get; }
    public SimulatedIosBindings Ios { get; }

    /// <summary>Set by the activity's "setCanShowAd"; interstitials are refused while false.</summary>
    public bool CanShowAd { get; internal set; } = true;

    /// <summary>
    /// Adds the phone to <paramref name="engine"/>, attaches it as the engine's Java runtime and iOS bindings
    /// and sets the engine's internet reachability from the profile.
    /// </summary>
    public static SimulatedPhone Install(Engine.Engine engine, DeviceProfile profile)
    {
        var phone = engine.AddSystem(new SimulatedPhone(profile));
        JavaBridge.Attach(engine, phone.Java);
        NetworkStatus.Of(engine).Reachability = profile.networkReachable ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable;
        IosNative.Attach(engine, phone.Ios);
        if (profile.screenHeight > 0)
        {
            engine.Screen.SafeInsetTop = Math.Clamp((float)profile.safeAreaTop / profile.screenHeight, 0f, 0.5f);
            engine.Screen.SafeInsetBottom = Math.Clamp((float)profile.safeAreaBottom / profile.screenHeight, 0f, 0.5f);
        }
        return phone;
    }

    public PhoneOverlay Overlay => new(
        Ads.BannerShowing,
        new Vector2(Profile.bannerWidth, Profile.bannerHeight),
        Ads.BannerPosition,
        Ads.FullScreenAdType,
        Ads.RewardedSecondsLeft,
        Internal.Toasts,
        Internal.Alert,
        Internal.LoadingViewVisible,
        MoreGames.PageVisible,
        Analytics.PanelVisible ? Analytics.Recent : null);

    /// <summary>The ready handshake: the SDK checks the network and answers "OnNetworkIsReady", then offers the user data.</summary>
    public void VexaIsReady()
    {
        var target = Ads.ObjectName ?? Internal.ObjectName;
        if (target is null)
        {
            return;
        }
        Send(target, "OnNetworkIsReady", Profile.networkReachable ? "true" : "false");
        Send(Internal.ObjectName ?? target, "OnUserDataIsReady", Profile.userData);
    }

    /// <summary>The activity's "quitGame".</summary>
    public void QuitGame() => Engine.Application.Quit();

    internal void Send(string? objectName, string method, string? argument)
    {
        if (objectName is not null)
        {
            NativeMessages.Send(Engine, objectName, method, argument);
        }
    }

    internal static string Json(object record) => JsonSerializer.Serialize(record);

    protected override void OnFrameEnd()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        Ads.Advance(dt);
        Internal.Advance(dt);
        MoreGames.Advance(dt);
    }
}
