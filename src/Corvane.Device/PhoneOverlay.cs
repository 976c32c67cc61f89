using Corvane.Engine;

namespace Corvane.Device;

/// <summary>
/// What the simulated phone shows over the app at this moment, for the player to draw: a banner strip
/// at the bottom, a full-screen ad over everything (with a close button, or a countdown for a rewarded
/// video), toasts, the top alert dialog, the loading view, the more-games page and the analytics panel.
/// </summary>
public sealed record PhoneOverlay(
    bool BannerVisible,
    Vector2 BannerSize,
    int BannerPosition,
    int FullScreenAdType,
    float RewardedSecondsLeft,
    IReadOnlyList<string> Toasts,
    string? Alert,
    bool LoadingViewVisible,
    bool MoreGamesPageVisible,
    IReadOnlyList<string>? AnalyticsPanel)
{
    /// <summary>No full-screen ad is on screen.</summary>
    public const int NoAd = -1;

    public bool FullScreenAdVisible => FullScreenAdType != NoAd;
}
