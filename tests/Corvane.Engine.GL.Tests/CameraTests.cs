/*
 * Checks camera conversions against real render targets on the shared GL window. One test sends
 * screen points into the world and back, under both projections and with a rotated camera; the
 * other renders a sprite and looks for it at the pixel the camera reports. gl.Run moves each body
 * onto the thread that owns the context, waits for it and passes on its failure.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class CameraTests(GLDisplay gl)
{
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screen_to_world_to_screen_comes_back_to_the_same_point(bool orthographic) => gl.Run(_ =>
    {
        var o = new SceneObject("camera");
        o.Transform.position = new Vector3(1f, 2f, -10f);
        o.Transform.rotation = Quaternion.Euler(10f, -20f, 30f);
        var camera = o.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.targetTexture = new RenderTexture(64, 48);
        // The camera covers x from 16 to 64 of the 64 pixel wide target, so the first point below
        // is the corner of its area and the last lies next to the opposite corner.
        camera.rect = new Rect(0.25f, 0f, 0.75f, 1f);
        try
        {
            foreach (var screen in new[] { new Vector3(16f, 0f, 10f), new Vector3(40f, 24f, 3f), new Vector3(63f, 47f, 250f) })
            {
                var world = camera.ScreenToWorldPoint(screen);
                var back = camera.WorldToScreenPoint(world);
                Assert.True((back - screen).magnitude < 1e-2f + 1e-4f * screen.z, $"{screen} → {world} → {back}");
                // The z of a screen point must be the distance along the camera's forward axis, in
                // perspective too, and not the straight distance from the camera.
                Assert.True(MathF.Abs(Vector3.Dot(world - o.Transform.position, o.Transform.forward) - screen.z) < 1e-3f * screen.z);
            }
        }
        finally
        {
            // The engine outlives this test, so an object left behind would still be in the scene
            // of later ones.
            SceneObject.DestroyImmediate(o);
        }
    });

    [SkippableFact]
    public void A_sprite_shows_up_at_the_pixel_the_camera_reports_for_it() => gl.Run(host =>
    {
        var target = new RenderTexture(80, 64);
        var camera = TestCamera.Orthographic(4f, target);
        var cameraObject = camera.SceneObject;
        var white = new Texture2D(4, 4);
        white.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray());
        var spriteObject = new SceneObject("sprite");
        spriteObject.Transform.position = new Vector3(2.5f, -1.5f, 0f);
        var renderer = spriteObject.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(white, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
        try
        {
            host.RunFrame();
            var at = camera.WorldToScreenPoint(spriteObject.Transform.position);
            var pixels = Readback.Read(target);

            // A half height of 4 units over 64 rows gives 8 pixels per unit, so (2.5, -1.5) lands
            // at (40 + 20, 32 - 12).
            Assert.Equal(new Vector3(60f, 20f, 10f), at);
            Assert.Equal(new Color32(255, 255, 255, 255), pixels.GetPixel32((int)at.x, (int)at.y));
            // The sprite is 1 unit wide, or 8 pixels: columns 56 to 63 and rows 16 to 23. This
            // reads its top left pixel; the next line reads column 54, just outside.
            Assert.Equal(new Color32(255, 255, 255, 255), pixels.GetPixel32((int)at.x - 4, (int)at.y + 3));
            Assert.Equal(new Color32(0, 0, 0, 255), pixels.GetPixel32((int)at.x - 6, (int)at.y));
            // The middle of the target would be white if the sprite's position were ignored.
            Assert.Equal(new Color32(0, 0, 0, 255), pixels.GetPixel32(40, 32));
        }
        finally
        {
            SceneObject.DestroyImmediate(cameraObject);
            SceneObject.DestroyImmediate(spriteObject);
        }
    });
}
