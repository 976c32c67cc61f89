/*
 * Forwards ad requests by method name to a Java object that AndroidHelper supplies for each call.
 * One adapter is kept per engine, and it holds nothing but the Java method names, so all ad state
 * lives on the SDK side. Ad types and banner positions cross as plain ints that are not checked
 * here.
 */
using Corvane.Engine;
using Corvane.Engine.Native;

namespace Corvane.Shell.Native;

/// <summary>Carries the ads calls to the SDK singleton "com.common.android.ads.AdsManager".</summary>
public sealed class KyxAdsVexaAdapter
{
    /// <summary>
    /// These names are looked up in Java at run time, so they must match the SDK letter for letter;
    /// the compiler cannot catch a wrong one.
    /// </summary>
    public readonly string ShowAdMethod;
    public readonly string ShowAdWithInfoMethod;
    public readonly string RemoveAdMethod;
    public readonly string SetBannerPositionMethod;
    public readonly string SetVexaObjNameMethod;
    public readonly string GetAdBannerWidthMethod;
    public readonly string GetAdBannerHeightMethod;
    public readonly string RecoveryAdsMethod;
    public readonly string InterruptAdsMethod;
    public readonly string NotifyToPreloadAdsMethod;
    public readonly string IsBannerShowingMethod;

    private KyxAdsVexaAdapter()
    {
        ShowAdMethod = "showAd";
        ShowAdWithInfoMethod = "showAdWithInfo";
        RemoveAdMethod = "removeAd";
        SetBannerPositionMethod = "setBannerPosition";
        SetVexaObjNameMethod = "setVexaObjName";
        GetAdBannerWidthMethod = "getAdBannerWidth";
        GetAdBannerHeightMethod = "getAdBannerHeight";
        RecoveryAdsMethod = "recoveryAds";
        InterruptAdsMethod = "interruptAds";
        NotifyToPreloadAdsMethod = "notifyToPreloadAds";
        IsBannerShowingMethod = "isBannerShowing";
    }

    /// <summary>
    /// The factory is needed because the constructor is private; GetOrAddService then returns the
    /// same adapter for the life of the engine's service.
    /// </summary>
    public static KyxAdsVexaAdapter getInstance() => Engine.Engine.Require().GetOrAddService(static _ => new KyxAdsVexaAdapter());

    private static JavaObject Sdk => AndroidHelper.getInstance().getAdsManagerAndroidObject();

    /// <summary>Whether the SDK accepted the request.</summary>
    public bool showAd(int adType) => Sdk.Call<bool>(ShowAdMethod, adType);

    public bool showAdWithInfo(int adType, IEnumerable<KeyValuePair<string, string>>? info)
    {
        // The Java map is only needed during the call; using releases it afterwards, also when the
        // call throws.
        using var map = AndroidHelper.javaMapFromDic(info);
        return Sdk.Call<bool>(ShowAdWithInfoMethod, adType, map);
    }

    public void removeAd(int adType) => Sdk.Call(RemoveAdMethod, adType);

    public void setPosition(int adType, int bannerPosition) => Sdk.Call(SetBannerPositionMethod, adType, bannerPosition);

    public void setVexaObjName(string name) => Sdk.Call(SetVexaObjNameMethod, name);

    /// <summary>Width, then height, of the banner in pixels.</summary>
    public Vector2 getBannerSize(int adType)
    {
        // Two separate native calls, so the values are read one after the other; a banner of 320
        // by 50 gives x 320 and y 50.
        var width = Sdk.Call<int>(GetAdBannerWidthMethod, adType);
        var height = Sdk.Call<int>(GetAdBannerHeightMethod, adType);
        return new Vector2(width, height);
    }

    /// <summary>
    /// Starting maps to the SDK's "recoveryAds" and stopping to "interruptAds".
    /// </summary>
    public void StartAdsRequests() => Sdk.Call(RecoveryAdsMethod);

    public void StopAdsRequests() => Sdk.Call(InterruptAdsMethod);

    public void NotifyToPreloadAds() => Sdk.Call(NotifyToPreloadAdsMethod);

    public bool IsBannerShowing() => Sdk.Call<bool>(IsBannerShowingMethod);
}
