using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Engine.UI;
using Corvane.Shell.Tests.Launch;

namespace Corvane.Shell.Tests.MainApp;

/// <summary>
/// The colouring book on the phone, tall phone and tablet shapes: its page in the world must lie under the
/// clear plate that keeps strokes from dragging the pages, the pages beside it off the screen, and the
/// controls on the screen and off the picture.
/// </summary>
public sealed class ColouringLayoutTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(768, 1024)]
    public void The_picture_lies_under_its_paint_plate_and_the_controls_keep_off_it_on_every_shape(int width, int height)
    {
        using var h = new HomeHost(content, screenWidth: width, screenHeight: height);
        Assert.Equal(true, h.Eval("return Home.Install('colouring')"));
        Assert.True(h.WaitIdle());
        Assert.Equal(true, h.Eval("return Home.Open('colouring')"));
        Assert.True(h.Host.WaitFor(() => h.Screen == "app"));
        h.Host.Step();

        var camera = HomeHost.Find("[ColouringWorld]/Camera")!.GetComponent<Camera>()!;
        var picture = ScreenRect(camera, HomeHost.Find("[ColouringWorld]/Sheet_house")!.Transform.position, 2.56f);
        var plate = UIScreenRect("[Colouring]/PaintArea");
        Assert.InRange(MathF.Abs(plate.xMin - picture.xMin) + MathF.Abs(plate.yMin - picture.yMin), 0f, 1f);
        Assert.InRange(MathF.Abs(plate.width - picture.width) + MathF.Abs(plate.height - picture.height), 0f, 1f);
        Assert.True(picture.xMin >= 0 && picture.xMax <= width && picture.yMin >= 0 && picture.yMax <= height, $"picture {picture}");

        // The next page waits beside the screen, not on it.
        var fish = ScreenRect(camera, HomeHost.Find("[ColouringWorld]/Sheet_fish")!.Transform.position, 2.56f);
        Assert.True(fish.xMin >= width - 0.5f, $"fish {fish}");

        foreach (var path in new[] { "Title", "Progress", "Next", "Dots", "Colour_red", "Colour_brown", "Tool_magic", "Tool_eraser", "Back" })
        {
            var r = UIScreenRect("[Colouring]/" + path);
            Assert.True(r.xMin >= -0.5f && r.xMax <= width + 0.5f && r.yMin >= -0.5f && r.yMax <= height + 0.5f, $"{path} {r} is cut");
            Assert.False(r.Overlaps(picture), $"{path} {r} covers the picture {picture}");
        }
    }

    private static Rect ScreenRect(Camera camera, Vector3 centre, float half)
    {
        var min = camera.WorldToScreenPoint(centre - new Vector3(half, half, 0f));
        var max = camera.WorldToScreenPoint(centre + new Vector3(half, half, 0f));
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    private static Rect UIScreenRect(string path)
    {
        var corners = new Vector3[4];
        ((UIRectangle)HomeHost.Find(path)!.Transform).GetCornersInWorld(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }
}
