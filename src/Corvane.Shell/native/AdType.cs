namespace Corvane.Shell.Native;

/// <summary>Ad kinds as the native ads service numbers them (there is no 2721).</summary>
public enum AdType
{
    AdTypeNone = -1,
    AdTypeBannerAds = 2720,
    AdTypeInterstitialAds = 2722,
    AdTypeCrossPromoAds = 2723,
    AdTypeRewardedAds = 2724,
    AdTypeNativeAds = 2725,
}
