/*
 * Forwards each ads request to the native service of the running platform. PlatformDispatch picks
 * the Android adapter or the iOS object, and calls that return a value also pass the fallback for
 * when neither applies. No state is kept here.
 */
using Corvane.Engine;

namespace Corvane.Shell.Native;

/// <summary>The ads service for the shell and the scripts; ad types are <see cref="AdType"/> values as int.</summary>
public sealed class AdsManagerScript
{
    /// <summary>
    /// Read inside the Android lambdas, so the adapter is fetched only when such a lambda runs, and
    /// anew on each call.
    /// </summary>
    private static KyxAdsVexaAdapter Android => KyxAdsVexaAdapter.getInstance();

    public void SetVexaObjectName(string name) =>
        PlatformDispatch.Run(() => Android.setVexaObjName(name), ios => ios.SetAdsObjectName(name));

    /// <summary>Whether the ads service accepted the request.</summary>
    public bool ShowAd(int adType) =>
        PlatformDispatch.Get(() => Android.showAd(adType), ios => ios.ShowAd(adType), false);

    /// <summary>
    /// A null info reaches the Android adapter as null, while iOS gets an empty dictionary.
    /// </summary>
    public bool ShowAdWithInfo(int adType, Dictionary<string, string>? info) =>
        PlatformDispatch.Get(() => Android.showAdWithInfo(adType, info), ios => ios.ShowAdWithInfo(adType, info ?? []), false);

    public void RemoveAd(int adType) =>
        PlatformDispatch.Run(() => Android.removeAd(adType), ios => ios.RemoveAd(adType));

    public void SetPosition(int adType, int positionType) =>
        PlatformDispatch.Run(() => Android.setPosition(adType, positionType), ios => ios.SetBannerPosition(adType, positionType));

    /// <summary>The banner's width and height in pixels.</summary>
    public Vector2 GetBannerSize() => PlatformDispatch.Get(
        () => Android.getBannerSize((int)AdType.AdTypeBannerAds),
        ios => ios.GetBannerSize((int)AdType.AdTypeBannerAds),
        new Vector2(0, 0));

    public void StartAdsRequests() => PlatformDispatch.Run(() => Android.StartAdsRequests(), ios => ios.StartAdsRequests());

    public void StopAdsRequests() => PlatformDispatch.Run(() => Android.StopAdsRequests(), ios => ios.StopAdsRequests());

    public void NotifyToPreloadAds() => PlatformDispatch.Run(() => Android.NotifyToPreloadAds(), ios => ios.NotifyToPreloadAds());

    public bool IsBannerShowing() => PlatformDispatch.Get(() => Android.IsBannerShowing(), ios => ios.IsBannerShowing(), false);

    /// <summary>
    /// Has no Android branch, unlike the other forwarding calls.
    /// </summary>
    public void VexaIsReady() => PlatformDispatch.IosOnly(ios => ios.VexaIsReady());

    /// <summary>
    /// A constant answer that does not consult the native service.
    /// </summary>
    public bool CanShowAdOnResume() => true;
}
