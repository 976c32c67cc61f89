/*
 * Checks the overlay's geometry as a plain calculation, without a host or frames.
 * PhoneOverlayLayout.For turns an overlay state and a screen size into rectangles; TakesPointer
 * then tells whether a point is kept from the UI, and ControlAt which button lies there. The two
 * answers differ on purpose: a modal part takes points that hit no button. Tests start from the
 * empty state and switch on the parts they need, with the origin at the bottom left and y growing
 * upwards.
 */
using Corvane.Engine;

namespace Corvane.Device.Tests;

/// <summary>Where the simulated phone's overlay lies on a screen, and which of its parts a pointer hits.</summary>
public class PhoneOverlayLayoutTests
{
    /// <summary>
    /// The shared starting state, with a banner size of 1080 by 168 but nothing visible. Tests
    /// derive from it using with expressions, which copy it, so no test alters it for another.
    /// </summary>
    private static readonly PhoneOverlay Nothing = new(false, new Vector2(1080f, 168f), 0, PhoneOverlay.NoAd, 0f, [], null, false, false, null);

    /// <summary>
    /// One screen is narrower than the 1080 wide banner and the other wider, so both outcomes of
    /// the width limit are covered.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 1600, 1200 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheBannerKeepsTheProfileHeightAtTheBottomCentredAndNarrowedToTheScreen(int width, int height)
    {
        var layout = PhoneOverlayLayout.For(Nothing with { BannerVisible = true, Toasts = ["a", "b"] }, width, height);

        var banner = layout.Banner!.Value;
        // At width 540 the banner shrinks to 540 and starts at x 0; at width 1600 it keeps 1080
        // and starts at (1600 - 1080) / 2 = 260. The height stays 168 in both cases.
        Assert.Equal(new Rect((width - Math.Min(1080f, width)) / 2f, 0f, Math.Min(1080f, width), 168f), banner);
        Assert.False(layout.Modal);
        Assert.True(layout.TakesPointer(new Vector2(width / 2f, 10f)));
        // Two units above the banner's top edge at 168, so the pointer area must end with the
        // banner.
        Assert.False(layout.TakesPointer(new Vector2(width / 2f, 170f)));
        // Toasts stack upwards above the banner, inside the screen, and take no pointer.
        Assert.Equal(2, layout.Toasts.Count);
        Assert.True(layout.Toasts[0].yMin > banner.yMax);
        Assert.True(layout.Toasts[1].yMin > layout.Toasts[0].yMax);
        Assert.All(layout.Toasts, t => Assert.True(t.xMin >= 0f && t.xMax <= width));
        Assert.False(layout.TakesPointer(layout.Toasts[0].center));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingShowingTakesNoPointer(int width, int height)
    {
        var layout = PhoneOverlayLayout.For(Nothing, width, height);

        Assert.Null(layout.Banner);
        Assert.Null(layout.FullScreenAd);
        Assert.False(layout.TakesPointer(new Vector2(5f, 5f)));
        // Probes 20 units in from the top right corner, the region where a full-screen ad has its
        // close button.
        Assert.Equal(PhoneOverlayControl.None, layout.ControlAt(new Vector2(width - 20f, height - 20f)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AFullScreenAdCoversTheScreenAndItsCloseButtonSitsInsideTheTopRightCorner(int width, int height)
    {
        foreach (var type in (int[])[SimulatedAds.Interstitial, SimulatedAds.CrossPromo, SimulatedAds.Rewarded])
        {
            // The remaining seconds are set for all three types, so the close button has to be
            // laid out even while a rewarded ad is still counting down.
            var layout = PhoneOverlayLayout.For(Nothing with { FullScreenAdType = type, RewardedSecondsLeft = 3f }, width, height);

            Assert.Equal(new Rect(0f, 0f, width, height), layout.FullScreenAd);
            var close = layout.AdClose!.Value;
            Assert.True(close.xMin > width / 2f && close.xMax <= width && close.yMin > height / 2f && close.yMax <= height);
            Assert.True(close.width >= 20f);
            Assert.Equal(PhoneOverlayControl.AdClose, layout.ControlAt(close.center));
            // The middle of the ad holds no button, yet the ad still takes the pointer, as the
            // corner probe below shows.
            Assert.Equal(PhoneOverlayControl.None, layout.ControlAt(new Vector2(width / 2f, height / 2f)));
            Assert.True(layout.Modal);
            Assert.True(layout.TakesPointer(new Vector2(1f, 1f)));
        }
    }

    // Only the top-most modal part's button takes a press.
    [Theory]
    [InlineData(true, true, false, true, PhoneOverlayControl.AlertOk, PhoneOverlayControl.None)]
    [InlineData(false, true, false, true, PhoneOverlayControl.None, PhoneOverlayControl.AdClose)]
    [InlineData(false, false, false, true, PhoneOverlayControl.None, PhoneOverlayControl.MoreGamesClose)]
    [InlineData(false, true, true, false, PhoneOverlayControl.None, PhoneOverlayControl.None)]
    [InlineData(true, false, true, false, PhoneOverlayControl.AlertOk, PhoneOverlayControl.None)]
    public void TheTopMostModalPartTakesThePress(bool alert, bool ad, bool loading, bool moreGames, PhoneOverlayControl atOk, PhoneOverlayControl atClose)
    {
        // Together the rows fix the order from top to bottom: alert, loading view, full-screen ad,
        // more games page. With ad and loading view both up, for example, neither probe finds a
        // button, because the loading view lies above the ad and has none of its own.
        var overlay = Nothing with
        {
            Alert = alert ? "Something to say" : null,
            FullScreenAdType = ad ? SimulatedAds.Interstitial : PhoneOverlay.NoAd,
            LoadingViewVisible = loading,
            MoreGamesPageVisible = moreGames,
        };
        var layout = PhoneOverlayLayout.For(overlay, 540, 960);
        // Both probe points come from layouts showing a single part, so they exist even when the
        // combined state lacks that part. The close point also serves the more games page, whose
        // close button must therefore cover it.
        var okCentre = PhoneOverlayLayout.For(Nothing with { Alert = "x" }, 540, 960).AlertOk!.Value.center;
        var closeCentre = PhoneOverlayLayout.For(Nothing with { FullScreenAdType = SimulatedAds.Interstitial }, 540, 960).AdClose!.Value.center;

        Assert.Equal(atOk, layout.ControlAt(okCentre));
        Assert.Equal(atClose, layout.ControlAt(closeCentre));
        Assert.True(layout.Modal);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheAlertIsCentredWithItsOkButtonInsideAndTheAnalyticsPanelFitsTheScreen(int width, int height)
    {
        // Supplies as many lines as PanelLines allows for, so the bounds check below runs on a
        // filled panel. The doubled braces yield texts such as {"call":"event0"}.
        var lines = Enumerable.Range(0, SimulatedAnalytics.PanelLines).Select(i => $"{{\"call\":\"event{i}\"}}").ToList();
        var layout = PhoneOverlayLayout.For(Nothing with { Alert = "No network", AnalyticsPanel = lines, LoadingViewVisible = true }, width, height);

        var box = layout.AlertBox!.Value;
        var ok = layout.AlertOk!.Value;
        Assert.Equal(new Vector2(width / 2f, height / 2f), box.center);
        Assert.True(ok.xMin >= box.xMin && ok.xMax <= box.xMax && ok.yMin >= box.yMin && ok.yMax <= box.yMax);
        // The spinner keeps its rectangle although an alert is up too; a covered part is still
        // laid out and only loses its presses.
        Assert.Equal(new Vector2(width / 2f, height / 2f), layout.Spinner!.Value.center);
        var panel = layout.AnalyticsPanel!.Value;
        Assert.True(panel.xMin >= 0f && panel.xMax <= width && panel.yMin >= 0f && panel.yMax <= height);
    }
}
