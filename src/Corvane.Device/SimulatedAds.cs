/*
 * Holds the state of one banner and at most one full-screen ad, and reports each change as a
 * message to the object named by ObjectName. ShowAd asks Fills whether a request succeeds and then
 * opens the ad; RemoveAd, CloseFullScreenAd or the countdown in Advance ends it. Advance has to be
 * called with the elapsed time, or a rewarded video never finishes by itself.
 */
using System.Globalization;

namespace Corvane.Device;

/// <summary>
/// The ads service of the simulated phone. A filled banner sits at the bottom until removed; a filled
/// interstitial (or cross-promotion) stays until the user closes it; a filled rewarded video counts down
/// and grants its reward at the end, or reports a skip when closed early. Fill and failure follow
/// <see cref="DeviceProfile.adFill"/>.
/// </summary>
public sealed class SimulatedAds
{
    public const int Banner = 2720;
    public const int Interstitial = 2722;
    public const int CrossPromo = 2723;
    public const int Rewarded = 2724;
    public const int Native = 2725;
    public const string NoFillError = "NO_FILL";

    private readonly SimulatedPhone _phone;
    private int _nextAdId = 1;
    /// <summary>
    /// Kept after the ad closes, so that the collapse messages can carry the id its expansion was
    /// reported with.
    /// </summary>
    private string _fullScreenAdId = "";

    internal SimulatedAds(SimulatedPhone phone) => _phone = phone;

    /// <summary>The scene object that receives the ads callbacks ("setVexaObjName").</summary>
    public string? ObjectName { get; internal set; }

    public bool BannerShowing { get; private set; }
    public int BannerPosition { get; private set; }
    public int FullScreenAdType { get; private set; } = PhoneOverlay.NoAd;
    public float RewardedSecondsLeft { get; private set; }

    /// <summary>False between "interruptAds" and "recoveryAds": nothing is shown.</summary>
    public bool RequestsRunning { get; private set; } = true;

    public int PreloadRequests { get; private set; }

    public List<(int AdType, IReadOnlyDictionary<string, string?> Info)> Requests { get; } = [];

    public bool ShowAd(int adType, IReadOnlyDictionary<string, string?>? info = null)
    {
        // Recorded before the fill check, so refused requests are listed too.
        Requests.Add((adType, info ?? new Dictionary<string, string?>()));
        if (!Fills(adType))
        {
            _phone.Send(ObjectName, "OnAdsFailed", AdJson(adType, NoFillError, ""));
            return false;
        }
        // Used up by every filled request, even one that then fails to play or finds the banner
        // already up, so the ids of visible ads can have gaps.
        var adId = NextAdId();
        if (adType == Banner)
        {
            // Asking again for a banner that is showing succeeds but sends no second round of
            // messages.
            if (!BannerShowing)
            {
                BannerShowing = true;
                _phone.Send(ObjectName, "OnAdsLoaded", AdJson(adType, "", adId));
                _phone.Send(ObjectName, "OnAdsExpanded", AdJson(adType, "", adId));
            }
            return true;
        }
        // These ads fill but break on showing: the caller gets true and learns of the failure only
        // from OnAdsFailed, whose error text is the profile's adFill value. No full-screen state
        // is set.
        var fails = (adType == Rewarded && _phone.Profile.adFill == DeviceProfile.FailVideoPlayback)
            || (adType is Interstitial or CrossPromo && _phone.Profile.adFill == DeviceProfile.FailInterstitialShowing);
        if (fails)
        {
            _phone.Send(ObjectName, "OnAdsFailed", AdJson(adType, _phone.Profile.adFill, adId));
            return true;
        }
        // All the state is in place before the message goes out.
        FullScreenAdType = adType;
        _fullScreenAdId = adId;
        RewardedSecondsLeft = adType == Rewarded ? _phone.Profile.rewardedVideoSeconds : 0f;
        _phone.Send(ObjectName, "OnAdsExpanded", AdJson(adType, "", adId));
        return true;
    }

    public void RemoveAd(int adType)
    {
        if (adType == Banner && BannerShowing)
        {
            BannerShowing = false;
            Collapse(Banner, "");
        }
        else if (adType == FullScreenAdType && adType != Rewarded)
        {
            // A rewarded video is left out on purpose of the condition: it ends only by its
            // countdown or by CloseFullScreenAd.
            CloseFullScreenAd();
        }
    }

    public void SetBannerPosition(int adType, int position)
    {
        if (adType == Banner)
        {
            BannerPosition = position;
        }
    }

    public int BannerWidth(int adType) => adType == Banner ? _phone.Profile.bannerWidth : 0;

    public int BannerHeight(int adType) => adType == Banner ? _phone.Profile.bannerHeight : 0;

    public void RecoveryAds() => RequestsRunning = true;

    /// <summary>
    /// Makes Fills refuse every type until RecoveryAds; it does not itself close an ad that is
    /// already open.
    /// </summary>
    public void InterruptAds() => RequestsRunning = false;

    public void NotifyToPreloadAds() => PreloadRequests++;

    /// <summary>The user closes the full-screen ad: an interstitial collapses, a rewarded video reports a skip.</summary>
    public void CloseFullScreenAd()
    {
        switch (FullScreenAdType)
        {
            case PhoneOverlay.NoAd:
                return;
            case Rewarded:
                FinishRewarded(skipped: true);
                return;
            default:
                // Remembered first, because the field is cleared before the collapse messages that
                // need the type.
                var type = FullScreenAdType;
                FullScreenAdType = PhoneOverlay.NoAd;
                Collapse(type, _fullScreenAdId);
                return;
        }
    }

    internal void Advance(float dt)
    {
        if (FullScreenAdType != Rewarded)
        {
            return;
        }
        // Clamping makes the last step land on exactly 0, so the equality test below is reliable:
        // 0.01 left and a step of 0.016 gives 0, not -0.006.
        RewardedSecondsLeft = Math.Max(0f, RewardedSecondsLeft - dt);
        if (RewardedSecondsLeft == 0f)
        {
            FinishRewarded(skipped: false);
        }
    }

    /// <summary>
    /// Sends the reward message before the collapse messages. Item and amount are sent for a
    /// skipped video as well, so a receiver has to look at isskipped before granting anything.
    /// </summary>
    private void FinishRewarded(bool skipped)
    {
        FullScreenAdType = PhoneOverlay.NoAd;
        RewardedSecondsLeft = 0f;
        _phone.Send(ObjectName, "OnRewarded", SimulatedPhone.Json(new
        {
            item_name = _phone.Profile.rewardItem,
            amount = _phone.Profile.rewardAmount,
            isskipped = skipped ? 1 : 0,
        }));
        Collapse(Rewarded, _fullScreenAdId);
    }

    private void Collapse(int adType, string adId)
    {
        _phone.Send(ObjectName, "OnAdsWillCollapse", AdJson(adType, "", adId));
        _phone.Send(ObjectName, "OnAdsCollapsed", AdJson(adType, "", adId));
    }

    private bool Fills(int adType)
    {
        if (!RequestsRunning || !_phone.Profile.networkReachable || _phone.Profile.adFill == DeviceProfile.FillNever)
        {
            return false;
        }
        // A banner needs neither CanShowAd nor a free screen, so it is settled before those
        // checks.
        if (adType == Banner)
        {
            return true;
        }
        // Only one full-screen ad can be open, and a second request is refused rather than queued.
        // Native and unknown types never fill.
        if (adType is not (Interstitial or CrossPromo or Rewarded) || FullScreenAdType != PhoneOverlay.NoAd)
        {
            return false;
        }
        // CanShowAd holds back interstitials and cross-promotions, but not rewarded videos.
        return adType == Rewarded || _phone.CanShowAd;
    }

    private string NextAdId() => "sim-" + (_nextAdId++).ToString(CultureInfo.InvariantCulture);

    private static string AdJson(int adType, string error, string adId) =>
        SimulatedPhone.Json(new { ad_type = adType, error_msg = error, ad_id = adId });
}
