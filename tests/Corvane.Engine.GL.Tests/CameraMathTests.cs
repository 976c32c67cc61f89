using Corvane.Engine.Hosting;
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

/// <summary>Camera conversions need no GL: they run on a headless host.</summary>
public sealed class CameraMathTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 400, ScreenHeight = 800 });

    [Fact]
    public void An_overridden_projection_is_used_until_reset()
    {
        var o = new SceneObject("camera");
        o.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = o.AddComponent<Camera>();
        var own = camera.projectionMatrix;
        var bottom = new Vector3(0f, -camera.orthographicSize, 0f);
        Assert.Equal(0f, camera.WorldToScreenPoint(bottom).y, 3);

        // Squeeze the picture into the top half of the screen, as a banner-aware camera does.
        var squeezed = own;
        squeezed[1, 1] *= 0.5f;
        squeezed[1, 3] += 0.5f;
        camera.projectionMatrix = squeezed;
        Assert.Equal(400f, camera.WorldToScreenPoint(bottom).y, 3);
        Assert.Equal(bottom.y, camera.ScreenToWorldPoint(new Vector3(200f, 400f, 10f)).y, 4);

        camera.ResetProjectionMatrix();
        Assert.Equal(own, camera.projectionMatrix);
        camera.orthographicSize = 2f;
        Assert.NotEqual(own, camera.projectionMatrix);
    }

    [Fact]
    public void Viewport_and_screen_points_follow_the_camera_rectangle()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        Assert.Equal(new Rect(200f, 0f, 200f, 400f), camera.pixelRect);
        Assert.Equal(new Vector3(300f, 100f, 5f), camera.ViewportToScreenPoint(new Vector3(0.5f, 0.25f, 5f)));
        Assert.Equal(new Vector3(0.5f, 0.25f, 5f), camera.ScreenToViewportPoint(new Vector3(300f, 100f, 5f)));
        Assert.Null(Camera.main);
        camera.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(camera, Camera.main);
    }

    public void Dispose() => _host.Dispose();
}
