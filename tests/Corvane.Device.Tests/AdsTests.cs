/*
 * Drives the ads adapter against a simulated phone and checks the callbacks it sends. Each test
 * builds a host whose profile decides fill and failures, calls showAd, then steps frames, because
 * answers arrive only on a later frame. The overlay gives what is on screen at once, while the
 * recorder gives the order of the callbacks. In these tests 2720 is the banner, 2722 and 2723 are
 * interstitials and 2724 is the rewarded video.
 */
using System.Text.Json;

namespace Corvane.Device.Tests;

public class AdsTests
{
    /// <summary>
    /// Fetched through getInstance on each use, so the helper holds no adapter from an earlier
    /// test's phone.
    /// </summary>
    private static KyxAdsVexaAdapter Ads => KyxAdsVexaAdapter.getInstance();

    private static PhoneTestHost Phone(string adFill = DeviceProfile.FillAlways, float videoSeconds = 5f)
    {
        var t = new PhoneTestHost(PhoneTestHost.Profile(p =>
        {
            p.adFill = adFill;
            p.rewardedVideoSeconds = videoSeconds;
            p.bannerHeight = 150;
        }));
        // Must follow the creation of the host and come before the first showAd, since it names
        // the object that receives the callbacks.
        Ads.setVexaObjName(PhoneTestHost.Receiver);
        return t;
    }

    /// <summary>
    /// Takes apart the JSON that ad callbacks carry; a callback without ad_type or error_msg makes
    /// the test fail here with an exception.
    /// </summary>
    private static (int Type, string Error) Ad(string? json)
    {
        using var doc = JsonDocument.Parse(json!);
        return (doc.RootElement.GetProperty("ad_type").GetInt32(), doc.RootElement.GetProperty("error_msg").GetString()!);
    }

    [Fact]
    public void ABannerShowsAtItsProfileHeightUntilRemovedAndTheAnswersArriveOnTheNextFrame()
    {
        using var t = Phone();

        Assert.True(Ads.showAd(2720));
        // The banner is already visible at this point, yet nothing may be reported before the next
        // step.
        Assert.Empty(t.Callbacks.Received);
        Assert.True(t.Phone.Overlay.BannerVisible);
        Assert.Equal(150, t.Phone.Overlay.BannerSize.y);
        Assert.True(Ads.IsBannerShowing());

        t.Host.Step();
        Ads.removeAd(2720);
        t.Host.Step();

        Assert.Equal(["OnAdsLoaded", "OnAdsExpanded", "OnAdsWillCollapse", "OnAdsCollapsed"], t.Callbacks.Methods);
        Assert.All(t.Callbacks.Received, r => Assert.Equal(2720, Ad(r.Text).Type));
        Assert.False(t.Phone.Overlay.BannerVisible);
    }

    [Fact]
    public void AnInterstitialStaysOverEverythingUntilClosed()
    {
        using var t = Phone();

        Assert.True(Ads.showAd(2722));
        // Long enough to show that an interstitial, unlike the rewarded video, doesn't end by
        // itself.
        t.Host.StepSeconds(30);
        Assert.Equal(2722, t.Phone.Overlay.FullScreenAdType);
        // Refused because a full-screen ad is already open. The refusal is reported too, which is
        // the OnAdsFailed in the list below.
        Assert.False(Ads.showAd(2724));

        t.Phone.Ads.CloseFullScreenAd();
        t.Host.Step();

        Assert.Equal(["OnAdsExpanded", "OnAdsFailed", "OnAdsWillCollapse", "OnAdsCollapsed"], t.Callbacks.Methods);
        Assert.False(t.Phone.Overlay.FullScreenAdVisible);
    }

    /// <summary>
    /// Closing early still sends OnRewarded; only isskipped, 1 instead of 0, tells a skip from a
    /// full view.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ARewardedVideoCountsDownAndGrantsTheRewardOrReportsTheSkip(bool skip, int skipped)
    {
        using var t = Phone(videoSeconds: 3f);

        Assert.True(Ads.showAd(2724));
        t.Host.StepSeconds(1);
        // One of three seconds has passed, so about 2 remain; the margin allows for frame steps.
        Assert.InRange(t.Phone.Overlay.RewardedSecondsLeft, 1.9f, 2.1f);
        if (skip)
        {
            t.Phone.Ads.CloseFullScreenAd();
        }
        // After a skip a few frames are enough to deliver the answers; otherwise 2.1 seconds run
        // past the 2 that remain.
        t.Host.StepSeconds(skip ? 0.1 : 2.1);

        Assert.Equal(["OnAdsExpanded", "OnRewarded", "OnAdsWillCollapse", "OnAdsCollapsed"], t.Callbacks.Methods);
        using var reward = JsonDocument.Parse(t.Callbacks.TextsOf("OnRewarded").Single()!);
        Assert.Equal("Reward", reward.RootElement.GetProperty("item_name").GetString());
        Assert.Equal(1, reward.RootElement.GetProperty("amount").GetInt32());
        Assert.Equal(skipped, reward.RootElement.GetProperty("isskipped").GetInt32());
        Assert.False(t.Phone.Overlay.FullScreenAdVisible);
    }

    /// <summary>
    /// A request that finds no fill returns false, while a failure in showing returns true and is
    /// reported only by callback. A null error marks a failure setting that doesn't touch this ad
    /// type, so the ad opens normally.
    /// </summary>
    [Theory]
    [InlineData(DeviceProfile.FillNever, 2724, false, "NO_FILL")]
    [InlineData(DeviceProfile.FillNever, 2722, false, "NO_FILL")]
    [InlineData(DeviceProfile.FailVideoPlayback, 2724, true, "VIDEO_PLAYBACK_ERROR")]
    [InlineData(DeviceProfile.FailVideoPlayback, 2722, true, null)]
    [InlineData(DeviceProfile.FailInterstitialShowing, 2722, true, "INTERSTITIAL_SHOWING_ERROR")]
    [InlineData(DeviceProfile.FailInterstitialShowing, 2723, true, "INTERSTITIAL_SHOWING_ERROR")]
    [InlineData(DeviceProfile.FailInterstitialShowing, 2724, true, null)]
    public void FillAndFailureFollowTheProfile(string adFill, int adType, bool accepted, string? error)
    {
        using var t = Phone(adFill);

        Assert.Equal(accepted, Ads.showAd(adType));
        t.Host.Step();

        if (error is null)
        {
            Assert.Equal(["OnAdsExpanded"], t.Callbacks.Methods);
            Assert.Equal(adType, t.Phone.Overlay.FullScreenAdType);
        }
        else
        {
            Assert.Equal((adType, error), Ad(Assert.Single(t.Callbacks.TextsOf("OnAdsFailed"))));
            Assert.DoesNotContain("OnAdsExpanded", t.Callbacks.Methods);
            Assert.False(t.Phone.Overlay.FullScreenAdVisible);
        }
    }

    [Fact]
    public void InterruptedRequestsAndAForbiddenInterstitialAreRefused()
    {
        using var t = Phone();

        Ads.StopAdsRequests();
        Assert.False(Ads.showAd(2724));
        Ads.StartAdsRequests();
        AndroidHelper.getInstance().getAndroidJavaObject().Call("setCanShowAd", false);

        // The flag blocks interstitials only: the rewarded video right after it is still accepted.
        Assert.False(Ads.showAd(2722));
        Assert.True(Ads.showAd(2724));
    }
}
