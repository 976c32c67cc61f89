/*
 * Places a canvas in front of an orthographic camera, checks its scale and world position after
 * one engine step, then clicks through it. An overlay canvas with a lower sorting order stands
 * near the top-right corner, away from the first click. Growing the box over the whole screen then
 * makes both compete for the second click.
 */
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

public sealed class CameraCanvasTests
{
    [Fact]
    public void A_camera_canvas_lies_in_front_of_its_camera_in_world_units_and_still_takes_the_pointer()
    {
        using var ui = new UITestScene(720, 1280);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.position = new Vector3(3, 2, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 6.4f;
        var canvas = ui.Canvas("Canvas");
        canvas.mode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.camera = camera;
        canvas.cameraDistance = 10;
        var box = UITestScene.Rect("Box", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        var log = box.SceneObject.AddComponent<Image>().AddComponent<EventRecorder>().Log;
        var overlayHit = UITestScene.ImageBox("Overlay", ui.Canvas("Overlay", sortingOrder: -5).Transform, 600, 1200, 50, 50).AddComponent<EventRecorder>().Log;

        ui.Host.Step();

        // 1280 pixels are 12.8 world units: one canvas unit is a hundredth of a unit.
        Assert.Equal(0.01f, canvas.Transform.localScale.x, 5);
        // The box is centred on the camera's (3, 2) and is 100 × 0.01 = 1 unit wide, so its corner
        // is at (2.5, 1.5). Depth is -10 + 10 = 0.
        var world = UITestScene.WorldRect(box);
        Assert.Equal(2.5f, world.x, 3);
        Assert.Equal(1.5f, world.y, 3);
        Assert.Equal(1f, world.width, 3);
        Assert.Equal(0f, canvas.Transform.position.z, 3);

        ui.Click(360, 640);
        Assert.Equal(["Box:enter", "Box:down", "Box:up", "Box:click"], log);
        // Where both lie under the pointer, the overlay wins over the camera canvas whatever the orders.
        box.sizeDelta = new Vector2(720, 1280);
        ui.Click(610, 1210);
        Assert.Equal(["Overlay:enter", "Overlay:down", "Overlay:up", "Overlay:click"], overlayHit);
    }
}
