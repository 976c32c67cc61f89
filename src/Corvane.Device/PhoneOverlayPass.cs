/*
 * Draws the simulated phone's overlay and turns pointer and key input into calls on the phone.
 * Install is the way in: it registers one instance with the engine, which then runs OnInput and
 * Render. Both build a fresh layout from the phone's current overlay, so hit testing and drawing
 * follow the same geometry without a cached copy to keep in step. The only state carried between
 * frames is the button under the last press and a lazily made white texture. Rectangles count y
 * from the bottom, while text is drawn with y from the top, so the text helpers convert.
 */
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Device;

/// <summary>
/// Shows the simulated phone's overlay above the UI every frame (banner, full-screen ads, toasts, the alert,
/// the loading view, the more-games page, the analytics panel) and lets the user work it: a press released on
/// a close or OK button acts on the phone, and <see cref="AnalyticsKey"/> shows and hides the analytics panel.
/// In its input step, which runs after the input system's and before the UI event system's, every pointer the
/// overlay takes (<see cref="PhoneOverlayLayout.TakesPointer"/>) is blocked for the UI, so a tap on the
/// overlay never reaches a button below it. Drawing uses raylib's default font and needs a GL context; the
/// input step does not.
/// </summary>
public sealed class PhoneOverlayPass : EngineSystem, IRenderPass
{
    /// <summary>Above the UI, below the frame-time overlay.</summary>
    public const int PassOrder = UIRenderer.PassOrder + 500;

    /// <summary>
    /// The panel title in DrawAnalytics spells this key out as text, so the two have to change
    /// together.
    /// </summary>
    public const KeyCode AnalyticsKey = KeyCode.F4;

    private static readonly Color32 BannerColor = new(40, 44, 52, 255);

    // Full-screen ads let a trace of the app show through, so a screenshot tells what they cover.
    private static readonly Color32 RewardedColor = new(18, 92, 150, 235);
    private static readonly Color32 InterstitialColor = new(120, 48, 140, 235);
    private static readonly Color32 MoreGamesColor = new(28, 110, 84, 255);
    /// <summary>
    /// Laid over the whole screen once by the loading view and once by the alert, so with both
    /// showing the app is darkened twice.
    /// </summary>
    private static readonly Color32 Dim = new(0, 0, 0, 150);
    private static readonly Color32 ButtonColor = new(235, 235, 235, 255);
    private static readonly Color32 TextDark = new(30, 30, 30, 255);
    private static readonly Color32 TextLight = new(250, 250, 250, 255);

    private readonly SimulatedPhone _phone;
    /// <summary>
    /// The control under the pointer when the left button went down, kept until the button comes
    /// up; None when the press began off every button.
    /// </summary>
    private PhoneOverlayControl _pressed;
    /// <summary>
    /// Made by the first Fill rather than in the constructor, because the input step has to work
    /// without a GL context.
    /// </summary>
    private Texture2D? _white;

    private PhoneOverlayPass(SimulatedPhone phone) => _phone = phone;

    public int Order => PassOrder;

    /// <summary>The overlay as it lies on the engine's screen now.</summary>
    public PhoneOverlayLayout Layout => PhoneOverlayLayout.For(_phone.Overlay, Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>
    /// Adds the overlay for <paramref name="phone"/> to its engine, as a system (after the systems already
    /// there, so after the input system) and as a pass of the render system when the engine has one.
    /// </summary>
    public static PhoneOverlayPass Install(SimulatedPhone phone)
    {
        ArgumentNullException.ThrowIfNull(phone);
        var pass = phone.Engine.AddSystem(new PhoneOverlayPass(phone));
        // Without a render system the overlay still takes input; it is just not drawn.
        phone.Engine.GetSystem<RenderSystem>()?.AddPass(pass);
        return pass;
    }

    protected override void OnInput()
    {
        if (Engine.GetSystem<InputSystem>() is not { } input)
        {
            return;
        }
        if (input.GetKeyDown(AnalyticsKey))
        {
            _phone.Analytics.TogglePanel();
        }
        // Taken once, so that blocking and button hits in this frame are judged against the same
        // rectangles.
        var layout = Layout;
        var events = UIEventSystem.current;
        // Each finger is judged by its own position and blocked by its own id. The mouse pointer
        // is considered only while no finger is down.
        if (input.touchCount > 0)
        {
            foreach (var touch in input.touches)
            {
                if (layout.TakesPointer(touch.position))
                {
                    events?.BlockPointerThisFrame(touch.id);
                }
            }
        }
        else if (layout.TakesPointer(input.pointerPosition))
        {
            events?.BlockPointerThisFrame(PointerEvent.MouseLeftId);
        }
        if (input.GetButtonDown(PointerButton.Left))
        {
            // This also stores None for a press outside the buttons, so sliding onto a button
            // before letting go does not trigger it.
            _pressed = layout.ControlAt(input.pointerPosition);
        }
        if (input.GetButtonUp(PointerButton.Left))
        {
            // The control is looked up again at release, against the current layout. Pressing the
            // ad's X and releasing elsewhere compares AdClose with None and does nothing; so does
            // an alert that appears over the ad between press and release.
            var released = layout.ControlAt(input.pointerPosition);
            if (released == _pressed)
            {
                Press(released);
            }
            _pressed = PhoneOverlayControl.None;
        }
    }

    private void Press(PhoneOverlayControl control)
    {
        // None matches no case, so a press and release that both miss the buttons ends here
        // without effect.
        switch (control)
        {
            case PhoneOverlayControl.AdClose:
                _phone.Ads.CloseFullScreenAd();
                break;
            case PhoneOverlayControl.AlertOk:
                _phone.Internal.DismissAlert();
                break;
            case PhoneOverlayControl.MoreGamesClose:
                _phone.MoreGames.Close();
                break;
        }
    }

    public void Render(RenderSystem system)
    {
        if (!Graphics.isAvailable)
        {
            return;
        }
        // The overlay is read once and the layout built from that same value, so rectangles and
        // the texts drawn into them belong together; the Layout property would read the phone
        // again.
        var overlay = _phone.Overlay;
        var layout = PhoneOverlayLayout.For(overlay, Engine.Screen.Width, Engine.Screen.Height);
        var u = layout.Unit;
        // Later parts cover earlier ones, so this order must agree with
        // PhoneOverlayLayout.ControlAt: alert over loading view over full-screen ad over
        // more-games page. The analytics panel comes last and lies over them all, though it takes
        // no pointer.
        if (layout.Banner is { } banner)
        {
            Fill(banner, BannerColor);
            Fill(new Rect(banner.x, banner.yMax - 2f * u, banner.width, 2f * u), new Color32(250, 200, 60, 255));
            Label(layout, banner, "Ad - simulated banner", 20f * u, TextLight);
        }
        if (layout.MoreGamesPage is { } page)
        {
            DrawMoreGames(layout, page);
            // The layout sets the close rectangle under the same condition as the page, so Value
            // is present here; the ad and the alert pair up with their buttons in the same way.
            CloseButton(layout, layout.MoreGamesClose!.Value);
        }
        if (layout.FullScreenAd is { } ad)
        {
            DrawFullScreenAd(layout, ad, overlay);
            CloseButton(layout, layout.AdClose!.Value);
        }
        if (layout.Spinner is { } spinner)
        {
            // The spinner's rectangle covers only its own square, so the dimming is given the full
            // screen.
            Fill(new Rect(0f, 0f, layout.ScreenWidth, layout.ScreenHeight), Dim);
            DrawSpinner(spinner);
        }
        for (var i = 0; i < layout.Toasts.Count && i < overlay.Toasts.Count; i++)
        {
            Fill(layout.Toasts[i], new Color32(20, 20, 20, 220));
            Label(layout, layout.Toasts[i], overlay.Toasts[i], 18f * u, TextLight);
        }
        if (layout.AlertBox is { } box && overlay.Alert is { } message)
        {
            DrawAlert(layout, box, layout.AlertOk!.Value, message);
        }
        if (layout.AnalyticsPanel is { } panel && overlay.AnalyticsPanel is { } lines)
        {
            DrawAnalytics(layout, panel, lines);
        }
    }

    private void DrawFullScreenAd(PhoneOverlayLayout layout, Rect ad, PhoneOverlay overlay)
    {
        var u = layout.Unit;
        var rewarded = overlay.FullScreenAdType == SimulatedAds.Rewarded;
        Fill(ad, rewarded ? RewardedColor : InterstitialColor);
        var title = overlay.FullScreenAdType switch
        {
            SimulatedAds.Rewarded => "Rewarded video",
            SimulatedAds.CrossPromo => "Cross promotion",
            _ => "Interstitial ad",
        };
        // A band from 45% to 60% of the ad's height; the subtitle goes directly beneath it, which
        // means a smaller y.
        var middle = new Rect(ad.x, ad.y + ad.height * 0.45f, ad.width, ad.height * 0.15f);
        Label(layout, middle, title, 40f * u, TextLight);
        Label(layout, new Rect(ad.x, middle.y - 40f * u, ad.width, 40f * u), "a simulated ad", 20f * u, TextLight);
        if (!rewarded)
        {
            return;
        }
        // Rounded up, so 4.2 seconds left reads "5 s" and 0 appears only once no time remains.
        var seconds = (int)MathF.Ceiling(overlay.RewardedSecondsLeft);
        // Shares the close button's height band at the opposite corner. It ends 276 units from the
        // left, while the button starts no earlier than 480 on the narrowest screen of 540 units.
        var countdown = new Rect(ad.x + 16f * u, ad.yMax - 60f * u, 260f * u, 44f * u);
        Fill(countdown, new Color32(0, 0, 0, 120));
        Label(layout, countdown, "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s", 22f * u, TextLight);
        // The floor avoids dividing by zero when the profile gives the video no length.
        var total = Math.Max(0.001f, _phone.Profile.rewardedVideoSeconds);
        // With 7.5 of 30 seconds left this is 1 - 0.25 = 0.75, so the bar is three quarters full.
        // The clamp holds the bar inside the ad if more time is left than the profile's length.
        var done = Math.Clamp(1f - overlay.RewardedSecondsLeft / total, 0f, 1f);
        var bar = new Rect(ad.x, ad.y, ad.width, 8f * u);
        Fill(bar, new Color32(0, 0, 0, 140));
        Fill(new Rect(bar.x, bar.y, bar.width * done, bar.height), new Color32(250, 200, 60, 255));
    }

    private void DrawMoreGames(PhoneOverlayLayout layout, Rect page)
    {
        var u = layout.Unit;
        Fill(page, MoreGamesColor);
        Label(layout, new Rect(page.x, page.yMax - 90f * u, page.width, 60f * u), "More games", 36f * u, TextLight);
        var tile = 110f * u;
        var gap = 24f * u;
        // Three tiles and two gaps take 3 × 110 + 2 × 24 = 378 units, which leaves 81 on each side
        // of a page 540 units wide.
        var left = page.x + (page.width - (3f * tile + 2f * gap)) / 2f;
        var top = page.yMax - 140f * u;
        for (var i = 0; i < 6; i++)
        {
            // Column is i % 3 and row is i / 3, filled downwards from top. Tile 4 is column 1, row
            // 1, and its lower edge lies 2 × 110 + 24 = 244 units below top.
            var r = new Rect(left + i % 3 * (tile + gap), top - (i / 3 + 1) * tile - i / 3 * gap, tile, tile);
            // The colour steps fit a byte for these six tiles (red ends at 215, blue at 120); red
            // would pass 255 from i = 7.
            Fill(r, new Color32((byte)(90 + 25 * i), 180, (byte)(220 - 20 * i), 255));
            Label(layout, r, "Game " + (i + 1).ToString(CultureInfo.InvariantCulture), 18f * u, TextDark);
        }
    }

    private void DrawAlert(PhoneOverlayLayout layout, Rect box, Rect ok, string message)
    {
        var u = layout.Unit;
        Fill(new Rect(0f, 0f, layout.ScreenWidth, layout.ScreenHeight), Dim);
        Fill(box, new Color32(250, 250, 250, 255));
        var size = (int)(20f * u);
        // Starts 8 units above the OK button and stops 16 below the top of the box. In a box of
        // the full 200 units that leaves 116 for text.
        var textArea = new Rect(box.x + 16f * u, ok.yMax + 8f * u, box.width - 32f * u, box.yMax - ok.yMax - 24f * u);
        var lines = Wrap(message, size, (int)textArea.width);
        var lineHeight = size * 1.3f;
        // Centres the block of lines: at unit 1, two lines of 26 in a height of 116 start 32 below
        // the top. Too many lines spill out equally above and below.
        var y = textArea.yMax - (textArea.height - lines.Count * lineHeight) / 2f;
        foreach (var line in lines)
        {
            Label(layout, new Rect(textArea.x, y - lineHeight, textArea.width, lineHeight), line, size, TextDark);
            y -= lineHeight;
        }
        Fill(ok, new Color32(30, 120, 220, 255));
        Label(layout, ok, "OK", 22f * u, TextLight);
    }

    private void DrawAnalytics(PhoneOverlayLayout layout, Rect panel, IReadOnlyList<string> lines)
    {
        var u = layout.Unit;
        Fill(panel, new Color32(0, 0, 0, 190));
        var lineHeight = PhoneOverlayLayout.AnalyticsLineHeight(u);
        var size = (int)(14f * u);
        var x = (int)(panel.x + 8f * u);
        // DrawText counts from the top of the screen, so the panel's top edge is flipped here.
        // Lines then go down by adding to y, and the title takes the first row, hence i + 1 below.
        var top = layout.ScreenHeight - panel.yMax + 6f * u;
        Graphics.DrawText("Analytics (F4)", x, (int)top, size, new Color(1f, 0.8f, 0.25f));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = Fit(lines[i], size, (int)(panel.width - 16f * u));
            Graphics.DrawText(line, x, (int)(top + (i + 1) * lineHeight), size, Color.white);
        }
    }

    private void CloseButton(PhoneOverlayLayout layout, Rect r)
    {
        Fill(r, ButtonColor);
        Label(layout, r, "X", 26f * layout.Unit, TextDark);
    }

    private void DrawSpinner(Rect r)
    {
        const int dots = 10;
        // The fraction of a turn done, from 0 up to 1; at 1.5 turns a second one round takes two
        // thirds of a second.
        var turn = (float)(Engine.Time.RealtimeSinceStartup * 1.5 % 1.0);
        var radius = r.width * 0.4f;
        var dot = r.width * 0.14f;
        for (var i = 0; i < dots; i++)
        {
            var a = 2f * MathF.PI * i / dots;
            // Adding 1 keeps the operand of % positive, since C# would keep a minus sign. Dot 2 at
            // turn 0.5 gives 0.2 - 0.5 + 1 = 0.7. The dot the turn has just passed is brightest,
            // and those further behind it fade.
            var fade = ((i / (float)dots) - turn + 1f) % 1f;
            var c = new Vector2(r.center.x + MathF.Cos(a) * radius, r.center.y + MathF.Sin(a) * radius);
            Fill(new Rect(c.x - dot / 2f, c.y - dot / 2f, dot, dot), new Color32(255, 255, 255, (byte)(60 + 195 * fade)));
        }
    }

    private void Fill(Rect r, Color32 color)
    {
        // One white pixel, stretched over the rectangle and tinted by the colour, serves every
        // solid area.
        if (_white is null)
        {
            _white = new Texture2D(1, 1) { name = "phone-overlay" };
            _white.SetPixel(0, 0, Color.white);
            _white.Apply();
        }
        Graphics.DrawTexture(r, _white, new Rect(0f, 0f, 1f, 1f), null, color);
    }

    /// <summary>One line of text centred in <paramref name="r"/> (bottom-left pixels).</summary>
    private static void Label(PhoneOverlayLayout layout, Rect r, string text, float size, Color32 color)
    {
        var px = Math.Max(1, (int)size);
        var line = Fit(text, px, (int)r.width);
        var x = r.x + (r.width - Graphics.MeasureText(line, px)) / 2f;
        // Distance from the screen's top to the rectangle's top, plus half the spare height. On a
        // screen 540 high, 20-pixel text in a rectangle from 0 to 44 starts at 540 - 44 + 12 =
        // 508.
        var yFromTop = layout.ScreenHeight - r.yMax + (r.height - px) / 2f;
        Graphics.DrawText(line, (int)x, (int)yFromTop, px, color);
    }

    /// <summary>The text cut short with ".." where it is wider than <paramref name="width"/>.</summary>
    private static string Fit(string text, int size, int width)
    {
        if (Graphics.MeasureText(text, size) <= width)
        {
            return text;
        }
        // Drops one character at a time and measures again with the dots included. The loop stops
        // at n = 0, so a very narrow width still yields "..".
        var n = text.Length;
        while (n > 0 && Graphics.MeasureText(text[..n] + "..", size) > width)
        {
            n--;
        }
        return text[..n] + "..";
    }

    /// <summary>
    /// Fills each line with as many words as fit, splitting at spaces only. A word wider than the
    /// line gets a line of its own, which Label later shortens. A blank message gives no lines.
    /// </summary>
    private static List<string> Wrap(string text, int size, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Graphics.MeasureText(candidate, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0)
        {
            lines.Add(line);
        }
        return lines;
    }
}
