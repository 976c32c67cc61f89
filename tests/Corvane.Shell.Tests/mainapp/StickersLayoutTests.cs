using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Launch;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>The sticker book's page, tray and lines on the phone, tall phone and tablet shapes.</summary>
public sealed class StickersLayoutTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>The screen rectangle (pixels, y up) of the UI object at <paramref name="path"/>.</summary>
    private static Rect ScreenRect(string path)
    {
        var corners = new Vector3[4];
        ((UIRectangle)HomeHost.Find(path)!.Transform).GetCornersInWorld(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }

    /// <summary>The screen rectangle of the sprite at <paramref name="path"/> as the book's camera shows it.</summary>
    private static Rect ScreenRect(Camera camera, string path)
    {
        var bounds = HomeHost.Find(path)!.GetComponent<SpriteRenderer>()!.bounds;
        var (low, high) = (camera.WorldToScreenPoint(bounds.min), camera.WorldToScreenPoint(bounds.max));
        return Rect.MinMaxRect(low.x, low.y, high.x, high.y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(768, 1024)]
    public void The_page_lies_between_the_lines_and_the_tray_and_the_tray_over_the_buttons_on_every_shape(int width, int height)
    {
        using var h = new HomeHost(content, screenWidth: width, screenHeight: height);
        Assert.Equal(true, h.Eval("return Home.Install('stickers')"));
        Assert.True(h.WaitIdle());
        Assert.Equal(true, h.Eval("return Home.Open('stickers')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app" && h.Eval("return Stickers.State().screen") is "page"));
        h.Host.Step();

        var camera = HomeHost.Find("[StickersWorld]/Camera")!.GetComponent<Camera>()!;
        var page = ScreenRect(camera, "[StickersWorld]/World/Page");
        var tray = ScreenRect(camera, "[StickersWorld]/World/Tray");
        var goal = ScreenRect("[Stickers]/Hud/Goal");
        var clear = ScreenRect("[Stickers]/Hud/Clear");
        // The whole page in view, under the top lines, over the tray; the tray over the buttons.
        Assert.True(page.xMin >= 0 && page.xMax <= width, $"page {page} on a {width} wide screen");
        Assert.True(page.yMax <= goal.yMin, $"page {page}, goal line {goal}");
        Assert.True(tray.yMax <= page.yMin, $"tray {tray}, page {page}");
        Assert.True(clear.yMax <= tray.yMin && clear.yMin >= 0, $"buttons {clear}, tray {tray}");
        // The page takes most of the width it may have.
        Assert.InRange(page.width, 0.8f * Math.Min(width, 720 * Math.Min(width / 720f, height / 1280f)), width);
        Assert.DoesNotContain(h.Log, e => e.Level == LogLevel.Error);
    }
}
