namespace Corvane.Shell.Native;

/// <summary>The store rating service.</summary>
public sealed class RateToolScript
{
    private static KyxInternalAdapter Android => KyxInternalAdapter.getInstance();

    public void SetVexaObjectNameForRT(string name) =>
        PlatformDispatch.Run(() => Android.setVexaObjName(name), ios => ios.SetRateToolObjectName(name));

    /// <summary>On Android the app id and the message are not used.</summary>
    public void RateForID(string appId, string alertMessage) =>
        PlatformDispatch.Run(() => Android.rateUs(), ios => ios.RateForID(appId, alertMessage));

    /// <summary>Whether the user has rated the app.</summary>
    public bool HasRated() => PlatformDispatch.Get(() => Android.isRated(), ios => ios.IsRated(), false);

    public void OpenUrl(string url) => PlatformDispatch.Run(() => Android.openUrl(url), ios => ios.OpenUrl(url));
}
