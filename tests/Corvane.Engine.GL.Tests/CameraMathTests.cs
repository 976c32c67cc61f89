/*
 * Checks how cameras convert between world, viewport and screen points on a headless host with a
 * 400 by 800 screen; the expected pixel values below follow from that size. The tests cover a
 * projection set by hand and reset again, a camera that fills only part of the screen, and rays
 * cast through a screen point. The host is created before each test body, since scene objects are
 * made without naming an engine, and is disposed afterwards.
 */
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
        // Scaling y by 0.5 and then adding 0.5 maps the clip range -1 to 1 onto 0 to 1. The bottom
        // edge moves from -1 to 0, which is pixel 400 of 800.
        squeezed[1, 1] *= 0.5f;
        squeezed[1, 3] += 0.5f;
        camera.projectionMatrix = squeezed;
        Assert.Equal(400f, camera.WorldToScreenPoint(bottom).y, 3);
        Assert.Equal(bottom.y, camera.ScreenToWorldPoint(new Vector3(200f, 400f, 10f)).y, 4);

        camera.ResetProjectionMatrix();
        Assert.Equal(own, camera.projectionMatrix);
        // After the reset the matrix follows the camera's settings again, so a new size must
        // change it.
        camera.orthographicSize = 2f;
        Assert.NotEqual(own, camera.projectionMatrix);
    }

    [Fact]
    public void Viewport_and_screen_points_follow_the_camera_rectangle()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        // The right half and lower half of 400 by 800 give a 200 by 400 area starting at x = 200.
        // Viewport (0.5, 0.25) is then (200 + 100, 100), and z passes through unchanged.
        Assert.Equal(new Rect(200f, 0f, 200f, 400f), camera.pixelRect);
        Assert.Equal(new Vector3(300f, 100f, 5f), camera.ViewportToScreenPoint(new Vector3(0.5f, 0.25f, 5f)));
        Assert.Equal(new Vector3(0.5f, 0.25f, 5f), camera.ScreenToViewportPoint(new Vector3(300f, 100f, 5f)));
        // The main camera is found by its tag, so there is none until the tag is set.
        Assert.Null(Camera.main);
        camera.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(camera, Camera.main);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ray_through_a_screen_point_passes_the_world_points_under_it(bool orthographic)
    {
        var o = new SceneObject("camera");
        o.Transform.position = new Vector3(3f, -1f, -10f);
        o.Transform.rotation = Quaternion.Euler(0f, 25f, 10f);
        var camera = o.AddComponent<Camera>();
        camera.orthographic = orthographic;
        var screen = new Vector3(120f, 610f, 0f);

        var ray = camera.ScreenPointToRay(screen);

        Assert.Equal(1f, ray.direction.magnitude, 4);
        foreach (var depth in new[] { 1f, 10f, 60f })
        {
            var point = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, depth));
            // Depth is measured along the camera's forward axis, not along the ray, so the
            // distance on the ray is found by projecting the point onto it. What remains between
            // the two points is the sideways error, whose tolerance grows with depth.
            var along = Vector3.Dot(point - ray.origin, ray.direction);
            Assert.True((ray.GetPoint(along) - point).magnitude < 1e-3f * depth, $"{point} is off the ray {ray}");
            Assert.True(along > 0f);
        }
    }

    public void Dispose() => _host.Dispose();
}
