/*
 * Checks that a RenderTexturePainter maps screen points to its canvas, fills strokes in vector and
 * stamped mode, and gives its resources back on Dispose. Scene returns a main camera and an
 * initialised painter, and Screen carries a point from the painter's local space through the world
 * to the screen. The tests paint with those points and read the canvas with y down. Canvas pixels
 * therefore depend on local position alone, whatever the painter's place and turn.
 */
using Corvane.Engine.Render;
using static Corvane.Engine.GL.Tests.Paint.PaintKit;

namespace Corvane.Engine.GL.Tests.Paint;

[Collection(GLCollection.Name)]
public sealed class RenderTexturePainterTests(GLDisplay gl)
{
    private const int Size = 64;

    /// <summary>A main camera looking at a DrawLine painter at the origin, turned and moved so that local and world space differ.</summary>
    private static (SceneObject Camera, SceneObject Painter, RenderTexturePainter Component) Scene(bool vector)
    {
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 1f;
        var o = new SceneObject("rt painter");
        o.Transform.position = new Vector3(0.3f, -0.1f, 0f);
        o.Transform.rotation = Quaternion.Euler(0f, 0f, 90f);
        var painter = o.AddComponent<RenderTexturePainter>();
        // With the source size switched off, the canvas takes the width and height set below,
        // which the pixel arithmetic in the tests relies on.
        painter.useSourceTexSize = false;
        painter.canvasWidth = Size;
        painter.canvasHeight = Size;
        painter.paintType = RenderTexturePainter.PaintType.DrawLine;
        painter.useVectorGraphic = vector;
        painter.penTex = Solid(8, 8, Color.white);
        painter.penColor = new Color(1f, 0f, 0f, 1f);
        painter.Init();
        return (cameraObject, o, painter);
    }

    /// <summary>
    /// Goes through the painter's own transform, so tests can reason in local units; Scene must
    /// have run first, because the main camera does the projection.
    /// </summary>
    private static Vector3 Screen(SceneObject painter, float localX, float localY) =>
        Camera.main!.WorldToScreenPoint(painter.Transform.TransformPoint(new Vector3(localX, localY, 0f)));

    [SkippableFact]
    public void ClickDraw_stamps_at_the_canvas_point_under_the_pointer() => gl.Run(_ =>
    {
        var (cameraObject, o, painter) = Scene(vector: false);
        try
        {
            // Local (0.1, 0.2) is 100 × that in canvas pixels from the centre: u = 42/64, v = 52/64, pixel (42, 12) from the top-left.
            painter.ClickDraw(Screen(o, 0.1f, 0.2f));

            var rt = Readback.Read(painter.renderTexture!);
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, 42, 12));
            // (42, 52) is the stamp's place with y flipped and (22, 12) its place with x mirrored
            // about 32, so either mistake in the mapping would colour one of them.
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, 42, 52));
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, 22, 12));

            // 0.5 is 50 pixels right of the centre, x = 82 on a canvas 64 wide. The edge pixel
            // must stay clear, so the tap is not pulled back to the border.
            painter.ClickDraw(Screen(o, 0.5f, 0f));
            Assert.Equal(0, Pixel(Readback.Read(painter.renderTexture!), 63, 32).a);
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stroke_paints_the_whole_band_between_its_points(bool vector) => gl.Run(_ =>
    {
        var (cameraObject, o, painter) = Scene(vector);
        try
        {
            painter.Drawing(Screen(o, -0.2f, 0f));
            painter.Drawing(Screen(o, 0.2f, 0f));
            painter.EndDraw();

            var rt = Readback.Read(painter.renderTexture!);
            // From (12, 32) to (52, 32) in canvas pixels, radius 4: both end discs and the band between them.
            foreach (var (x, y) in new[] { (9, 32), (12, 29), (12, 34), (14, 32), (32, 29), (32, 34), (50, 32), (52, 29), (52, 34), (54, 32) })
            {
                // The points stay on the rows and columns through the ends, never near a stamp's
                // corners, so they hold both for the round ends and for the square pen.
                Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, x, y));
            }
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, 32, 40));
            // The quad that shows the canvas culls back faces, as its material says; the pen must not lose triangles to it.
            Assert.Equal((float)CullMode.Back, painter.penMat!.GetFloat(Material.CullModeProperty));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });

    [SkippableFact]
    public void Dispose_releases_the_canvas_and_removes_the_quad() => gl.Run(_ =>
    {
        var (cameraObject, o, painter) = Scene(vector: true);
        try
        {
            // Kept in a local because Dispose sets the property to null; the texture itself can
            // then still be asked whether it was released.
            var rt = painter.renderTexture!;
            Assert.True(rt.IsCreated());
            painter.Dispose();
            Assert.False(rt.IsCreated());
            Assert.Null(painter.renderTexture);
            Assert.Null(o.GetComponent<MeshRenderer>());
            Assert.False(painter.isInited);
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });
}
