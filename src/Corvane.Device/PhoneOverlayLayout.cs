using Corvane.Engine;

namespace Corvane.Device;

/// <summary>
/// Where each part of a <see cref="PhoneOverlay"/> lies on a screen of a given size, in pixels with the origin
/// at the bottom-left (as the input system and the render passes count them), and which part a pointer hits.
/// A part that is not showing has no rectangle. The alert, a full-screen ad, the more-games page and the
/// loading view are modal: they take every pointer. The banner takes the pointers over it; toasts and the
/// analytics panel take none.
/// </summary>
public sealed record PhoneOverlayLayout
{
    /// <summary>The screen size the overlay's measures were chosen for; larger and smaller screens scale them.</summary>
    public const float ReferenceSize = 540f;

    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }

    /// <summary>Pixels per reference pixel: the shorter screen side over <see cref="ReferenceSize"/>.</summary>
    public required float Unit { get; init; }

    public Rect? Banner { get; init; }
    public Rect? MoreGamesPage { get; init; }
    public Rect? MoreGamesClose { get; init; }
    public Rect? FullScreenAd { get; init; }
    public Rect? AdClose { get; init; }
    public Rect? Spinner { get; init; }
    public IReadOnlyList<Rect> Toasts { get; init; } = [];
    public Rect? AlertBox { get; init; }
    public Rect? AlertOk { get; init; }
    public Rect? AnalyticsPanel { get; init; }

    /// <summary>Whether a part is showing that takes every pointer.</summary>
    public bool Modal => AlertBox is not null || FullScreenAd is not null || MoreGamesPage is not null || Spinner is not null;

    /// <summary>
    /// The layout of <paramref name="overlay"/> on a screen of <paramref name="width"/> × <paramref name="height"/>
    /// pixels. The banner keeps the profile's size in pixels (narrowed to the screen, centred at the bottom), so
    /// that it covers what the app reckons it covers from the banner size the phone reports.
    /// </summary>
    public static PhoneOverlayLayout For(PhoneOverlay overlay, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        float w = Math.Max(1, width), h = Math.Max(1, height);
        var u = Math.Min(w, h) / ReferenceSize;
        var margin = 16f * u;
        var closeSize = 44f * u;
        Rect TopRightButton() => new(w - margin - closeSize, h - margin - closeSize, closeSize, closeSize);

        Rect? banner = null;
        if (overlay.BannerVisible)
        {
            var bw = Math.Min(overlay.BannerSize.x, w);
            var bh = Math.Min(overlay.BannerSize.y, h);
            banner = new Rect((w - bw) / 2f, 0f, bw, bh);
        }
        var toastHeight = 40f * u;
        var toasts = new List<Rect>();
        var toastBottom = (banner?.height ?? 0f) + 3f * margin;
        foreach (var _ in overlay.Toasts)
        {
            var tw = Math.Min(w - 2f * margin, 420f * u);
            toasts.Add(new Rect((w - tw) / 2f, toastBottom, tw, toastHeight));
            toastBottom += toastHeight + margin / 2f;
        }
        Rect? alert = null, ok = null;
        if (overlay.Alert is not null)
        {
            var aw = Math.Min(w - 2f * margin, 440f * u);
            var ah = Math.Min(h - 2f * margin, 200f * u);
            alert = new Rect((w - aw) / 2f, (h - ah) / 2f, aw, ah);
            var okWidth = 120f * u;
            ok = new Rect((w - okWidth) / 2f, alert.Value.y + margin, okWidth, 44f * u);
        }
        Rect? panel = null;
        if (overlay.AnalyticsPanel is not null)
        {
            var ph = Math.Min(h - 2f * margin, (SimulatedAnalytics.PanelLines + 1) * AnalyticsLineHeight(u) + margin);
            panel = new Rect(margin, h - margin - ph, w - 2f * margin, ph);
        }
        var spinnerSize = 72f * u;
        return new PhoneOverlayLayout
        {
            ScreenWidth = (int)w,
            ScreenHeight = (int)h,
            Unit = u,
            Banner = banner,
            MoreGamesPage = overlay.MoreGamesPageVisible ? new Rect(0f, 0f, w, h) : null,
            MoreGamesClose = overlay.MoreGamesPageVisible ? TopRightButton() : null,
            FullScreenAd = overlay.FullScreenAdVisible ? new Rect(0f, 0f, w, h) : null,
            AdClose = overlay.FullScreenAdVisible ? TopRightButton() : null,
            Spinner = overlay.LoadingViewVisible ? new Rect((w - spinnerSize) / 2f, (h - spinnerSize) / 2f, spinnerSize, spinnerSize) : null,
            Toasts = toasts,
            AlertBox = alert,
            AlertOk = ok,
            AnalyticsPanel = panel,
        };
    }

    internal static float AnalyticsLineHeight(float unit) => 18f * unit;

    /// <summary>
    /// The button under <paramref name="point"/> that would take a press: only the top-most modal part's
    /// button counts (the alert above a full-screen ad above the more-games page); under the loading view none.
    /// </summary>
    public PhoneOverlayControl ControlAt(Vector2 point)
    {
        if (AlertBox is not null)
        {
            return Inside(AlertOk, point) ? PhoneOverlayControl.AlertOk : PhoneOverlayControl.None;
        }
        if (Spinner is not null)
        {
            return PhoneOverlayControl.None;
        }
        if (FullScreenAd is not null)
        {
            return Inside(AdClose, point) ? PhoneOverlayControl.AdClose : PhoneOverlayControl.None;
        }
        return Inside(MoreGamesClose, point) ? PhoneOverlayControl.MoreGamesClose : PhoneOverlayControl.None;
    }

    /// <summary>Whether a pointer at <paramref name="point"/> belongs to the overlay rather than to the app below.</summary>
    public bool TakesPointer(Vector2 point) => Modal || Inside(Banner, point);

    private static bool Inside(Rect? rect, Vector2 point) => rect is { } r && r.Contains(point);
}
