/*
 * Opens the home screen and seven sub-apps at three screen sizes and measures where their graphics
 * land. Fits joins two measurements: OffScreen must list nothing, and the box from Content must be
 * centred and, for a sub-app, start low on the screen. The sub-apps are installed before any is
 * opened, and each is closed again before the next one opens. A second test checks how far a top
 * inset moves the title.
 */
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Launch;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>The home screen and the sub-apps on the phone, tall phone and tablet shapes.</summary>
public sealed class ScreenLayoutTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>Every text and graphic under <paramref name="canvas"/> that lies partly off the screen.</summary>
    private static List<string> OffScreen(HomeHost h, string canvas)
    {
        var (w, hgt) = (h.Engine.Screen.Width, h.Engine.Screen.Height);
        var corners = new Vector3[4];
        var off = new List<string>();
        foreach (var graphic in HomeHost.Find(canvas)!.GetComponentsInChildren<Graphic>())
        {
            ((UIRectangle)graphic.Transform).GetCornersInWorld(corners);
            // Corner 0 serves as the bottom left and corner 2 as the top right. The half pixel
            // absorbs rounding: on a 540 wide screen a right edge at 540.4 passes and one at 540.6
            // is reported.
            if (corners[0].x < -0.5f || corners[0].y < -0.5f || corners[2].x > w + 0.5f || corners[2].y > hgt + 0.5f)
            {
                off.Add($"{graphic.SceneObject.Name}: ({corners[0].x:0}, {corners[0].y:0})-({corners[2].x:0}, {corners[2].y:0})");
            }
        }
        return off;
    }

    /// <summary>
    /// The bounds of the graphics under <paramref name="canvas"/> that do not cover the whole screen, less the
    /// more-games button, which is pinned to a corner on purpose.
    /// </summary>
    private static Rect Content(HomeHost h, string canvas)
    {
        var corners = new Vector3[4];
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var graphic in HomeHost.Find(canvas)!.GetComponentsInChildren<Graphic>())
        {
            ((UIRectangle)graphic.Transform).GetCornersInWorld(corners);
            // Only the width decides here: on a 540 wide screen a graphic 539 or wider is left out
            // whatever its height, because a full-width strip would hide an off-centre layout.
            if (corners[2].x - corners[0].x >= h.Engine.Screen.Width - 1 || InMoreGamesButton(graphic.Transform))
            {
                continue;
            }
            (left, bottom) = (MathF.Min(left, corners[0].x), MathF.Min(bottom, corners[0].y));
            (right, top) = (MathF.Max(right, corners[2].x), MathF.Max(top, corners[2].y));
        }
        return Rect.MinMaxRect(left, bottom, right, top);
    }

    /// <summary>
    /// Walks from the graphic itself up to the root, so the button's own graphic and those nested
    /// inside it both match.
    /// </summary>
    private static bool InMoreGamesButton(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Name == MoreGameButton.ObjectName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Nothing off the screen, the content centred across it, and for a sub-app its buttons near the bottom.</summary>
    private static void Fits(HomeHost h, string canvas, bool reachesTheBottom)
    {
        Assert.Empty(OffScreen(h, canvas));
        var box = Content(h, canvas);
        var (w, height) = (h.Engine.Screen.Width, h.Engine.Screen.Height);
        // The left margin less the right one may differ by 2% of the width: at 540 wide, margins
        // of 40 and 45 give -5, within the 10.8 allowed.
        Assert.InRange(box.xMin - (w - box.xMax), -0.02f * w, 0.02f * w);
        if (reachesTheBottom)
        {
            // The lowest counted edge must lie in the bottom fifth, which is 192 pixels on a 960
            // high screen.
            Assert.InRange(box.yMin, 0f, 0.2f * height);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(768, 1024)]
    public void Nothing_of_the_home_screen_or_the_sub_apps_is_cut_on_any_shape(int width, int height)
    {
        using var h = new HomeHost(content, screenWidth: width, screenHeight: height);
        h.Ios.Answers["IsTestMode"] = true;
        foreach (var app in new[] { "counter", "gallery", "memory", "sorting", "scratch", "stickers", "paint3d" })
        {
            Assert.Equal(true, h.Eval($"return Home.Install('{app}')"));
            Assert.True(h.WaitIdle());
        }
        h.Host.Step();
        Fits(h, "[Home]", reachesTheBottom: false);

        foreach (var (app, canvas) in new[] { ("counter", "[Counter]"), ("gallery", "[Gallery]"), ("memory", "[Memory]"), ("sorting", "[Sorting]"), ("scratch", "[Scratch]"), ("stickers", "[Stickers]"), ("paint3d", "[Paint3d]") })
        {
            Assert.Equal(true, h.Eval($"return Home.Open('{app}')"));
            Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
            h.Host.Step();
            Assert.True(HomeHost.Find(canvas) is not null, canvas + " is not on show: " + h.Eval("return Home.StateJson()"));
            Fits(h, canvas, reachesTheBottom: true);
            Assert.Equal(true, h.Eval("return Home.Back()"));
            // The home screen must be back, with its app list in place, before the loop opens the
            // next sub-app.
            Assert.True(h.Host.WaitFor(() => h.Screen == "home" && HomeHost.Find("[Home]/Apps") is not null));
        }
    }

    [Fact]
    public void The_home_screen_keeps_clear_of_the_phones_notch()
    {
        using var h = new HomeHost(content);
        var title = (UIRectangle)HomeHost.Find("[Home]/Title")!.Transform;
        var before = title.anchoredPosition.y;

        h.Engine.Screen.SafeInsetTop = 0.05f;
        h.Eval("Home.Show()");
        h.Host.Step();

        title = (UIRectangle)HomeHost.Find("[Home]/Title")!.Transform;
        // The inset is a fraction of the height: 0.05 of 1280 units lowers the title by 64,
        // compared to two decimals. The title was looked up again so that the position read
        // belongs to the object there after Home.Show.
        Assert.Equal(before - 0.05f * 1280f, title.anchoredPosition.y, 2);
    }
}
