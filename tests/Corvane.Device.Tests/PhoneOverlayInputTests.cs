/*
 * Sends scripted mouse, finger and key input through a headless engine to see whether the phone
 * overlay or the UI beneath it reacts. The constructor adds the input system, installs the overlay
 * pass and builds a canvas whose one button fills the screen and counts its clicks in _clicks. Any
 * press the overlay lets through therefore raises that count, and a count that stays put means the
 * press was swallowed. Input takes effect only as frames are stepped, which Click does after each
 * pointer change.
 */
using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.Device.Tests;

/// <summary>Pressing the simulated phone's overlay on a headless host, above a UI button that covers the whole screen.</summary>
public sealed class PhoneOverlayInputTests : IDisposable
{
    private readonly PhoneTestHost _t = new();
    private readonly ScriptedPointerSource _pointer = new();
    private readonly PhoneOverlayPass _overlay;
    private int _clicks;

    public PhoneOverlayInputTests()
    {
        _t.Host.Engine.AddSystem(new InputSystem(_pointer));
        _overlay = PhoneOverlayPass.Install(_t.Phone);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRaycaster>();
        var back = new SceneObject("Back").AddComponent<UIRectangle>();
        // Anchors running from zero to one with no extra size stretch the rectangle over its whole
        // parent, so every point the tests press has the button under it.
        back.SetParent(canvas.Transform, worldPositionStays: false);
        (back.anchorMin, back.anchorMax, back.sizeDelta) = (Vector2.zero, Vector2.one, Vector2.zero);
        back.SceneObject.AddComponent<Image>();
        back.SceneObject.AddComponent<Button>().clicked.Add(() => _clicks++);
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Parts that are not showing are null in the layout, so a test must show the part before
    /// reading its rectangle.
    /// </summary>
    private PhoneOverlayLayout Layout => _overlay.Layout;

    /// <summary>
    /// Gives press, move and release a frame each, so that the release is never seen together with
    /// the press. Without an up position the pointer stays where it went down. The finger path has
    /// to keep one id, here 7, through all three calls to count as a single touch.
    /// </summary>
    private void Click(Vector2 down, Vector2? up = null, bool finger = false)
    {
        if (finger)
        {
            _pointer.Press(7, down);
            _t.Host.Step();
            _pointer.Move(7, up ?? down);
            _t.Host.Step();
            _pointer.Release(7);
            _t.Host.Step();
            return;
        }
        _pointer.MoveMouse(down);
        _pointer.PressMouse();
        _t.Host.Step();
        _pointer.MoveMouse(up ?? down);
        _t.Host.Step();
        _pointer.ReleaseMouse();
        _t.Host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAdsCloseButtonClosesTheAdWithoutReachingTheUIBelowWhichTheSameClickReachesOnceTheAdIsGone(bool finger)
    {
        Assert.True(_t.Phone.Ads.ShowAd(SimulatedAds.Interstitial));
        // Kept in a variable because the close button is gone from the layout after the first
        // click, while the second click needs the same point.
        var close = Layout.AdClose!.Value.center;

        Click(close, finger: finger);

        Assert.Equal(PhoneOverlay.NoAd, _t.Phone.Overlay.FullScreenAdType);
        // Checked after the release frame as well, so closing the ad on a click must not hand the
        // rest of that click to the button below.
        Assert.Equal(0, _clicks);

        Click(close, finger: finger);

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void APressThatLeavesTheCloseButtonBeforeItsReleaseClosesNothingAndTheAdSwallowsIt()
    {
        Assert.True(_t.Phone.Ads.ShowAd(SimulatedAds.Rewarded));
        var close = Layout.AdClose!.Value;

        // Goes down on the button and comes up 40 units left of its edge, still over the ad; the
        // release position decides that nothing closes.
        Click(close.center, new Vector2(close.xMin - 40f, close.center.y));
        Click(new Vector2(100f, 100f));

        Assert.Equal(SimulatedAds.Rewarded, _t.Phone.Overlay.FullScreenAdType);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void TheBannerTakesTheClicksOnItAndLeavesTheOthersToTheUI()
    {
        Assert.True(_t.Phone.Ads.ShowAd(SimulatedAds.Banner));
        var banner = Layout.Banner!.Value;

        Click(banner.center);
        Assert.Equal(0, _clicks);

        // Y grows upwards, so this point lies 20 units above the banner, where the UI is free to
        // take the click.
        Click(new Vector2(banner.center.x, banner.yMax + 20f));
        Assert.Equal(1, _clicks);
        Assert.True(_t.Phone.Overlay.BannerVisible);
    }

    [Fact]
    public void OkDismissesTheTopAlertOnlyAndTheLoadingViewTakesEveryClick()
    {
        _t.Phone.Internal.PopAlertDialog("first");
        _t.Phone.Internal.PopAlertDialog("second");
        var ok = Layout.AlertOk!.Value.center;

        Click(ok);
        Assert.Equal("second", _t.Phone.Overlay.Alert);
        // Reuses the point computed for the first alert, so the OK button has to stay in place
        // when the text changes.
        Click(ok);
        Assert.Null(_t.Phone.Overlay.Alert);
        Assert.Equal(0, _clicks);

        _t.Phone.Internal.ShowLoadingView();
        // The loading view offers no button; the click is simply lost. The same point counts a
        // click once the view is closed, which shows that the view alone was blocking it.
        Click(ok);
        Assert.Equal(0, _clicks);
        _t.Phone.Internal.CloseLoadingView();
        Click(ok);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void F4_read_through_the_engine_input_shows_and_hides_the_analytics_panel()
    {
        _pointer.TapKey(PhoneOverlayPass.AnalyticsKey);
        _t.Host.Step();
        Assert.True(_t.Phone.Analytics.PanelVisible);
        // A frame without a new tap must leave the panel alone; a key still read as pressed would
        // toggle it off again here.
        _t.Host.Step();
        Assert.True(_t.Phone.Analytics.PanelVisible);

        _pointer.TapKey(PhoneOverlayPass.AnalyticsKey);
        _t.Host.Step();
        Assert.False(_t.Phone.Analytics.PanelVisible);
    }
}
