/*
 * Checks the Painter's strokes, taps, erasing and clearing by reading its canvas back from the
 * render texture. Make attaches a configured painter but leaves Init to the test, which first sets
 * whatever else its case needs, such as a source picture, erase mode or colliders. Stroke and
 * ClickDraw then paint, mostly at points that Local converts from canvas pixels with y down, and
 * Pixel reads in the same convention. Shown goes one step further and draws the canvas through its
 * material, for the case where the visible picture differs from the stored one.
 */
using Corvane.Engine.Render;
using static Corvane.Engine.GL.Tests.Paint.PaintKit;

namespace Corvane.Engine.GL.Tests.Paint;

[Collection(GLCollection.Name)]
public sealed class PainterTests(GLDisplay gl)
{
    private const int Size = 64;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Init is not called here, so a test can still change the painter; renderTexture is to be used
    /// only after the test has called Init itself. The canvas material follows the type: Scribble
    /// gets the Scribble shader, and the other types get the Canvas shader.
    /// </summary>
    private static Painter Make(SceneObject o, Painter.PaintType type, Texture pen, bool vector)
    {
        var painter = o.AddComponent<Painter>();
        Author(painter, "m_renderTexWidth", Size);
        Author(painter, "m_renderTexHeight", Size);
        painter.paintType = type;
        painter.useVectorGraphic = vector;
        painter.penMat = new Material(PaintShaders.Pen) { mainTexture = pen };
        painter.canvasMat = new Material(type is Painter.PaintType.Scribble ? PaintShaders.Scribble : PaintShaders.Canvas);
        return painter;
    }

    /// <summary>
    /// Local turns canvas pixels into the painter's local units, 100 pixels to a unit from the
    /// centre: (10, 20) becomes (−0.22, 0.12). EndDraw closes the stroke, so a second call starts a
    /// new one instead of joining on to the last point.
    /// </summary>
    private static void Stroke(Painter painter, params (float X, float Y)[] points)
    {
        foreach (var (x, y) in points)
        {
            painter.Drawing(Local(x, y, Size, Size), null, painter.renderTexture, posIsUV: true);
        }
        painter.EndDraw();
    }

    /// <summary>The canvas as a viewer sees it: its material drawn over black.</summary>
    private static Texture2D Shown(Painter painter)
    {
        var view = new RenderTexture(Size, Size);
        // The view starts as opaque black, so a canvas pixel that shows nothing reads back as (0,
        // 0, 0, 255) rather than as leftover memory.
        PaintStrokesClear(view);
        using (new ProjectionScope(view))
        {
            Graphics.DrawTexture(new Rect(0, 0, Size, Size), painter.renderTexture!, painter.canvasMat);
        }
        // The scope has ended by now, so the view is no longer the active target when it is read.
        // It is released only after its pixels have been copied out.
        var pixels = Readback.Read(view);
        view.Release();
        return pixels;
    }

    private static void PaintStrokesClear(RenderTexture target)
    {
        RenderTexture.active = target;
        Graphics.Clear(true, true, new Color(0f, 0f, 0f, 1f));
        RenderTexture.active = null;
    }

    /// <summary>
    /// Draws into a target with one unit to a pixel and y = 0 at the top, for the length of a using
    /// block. Dispose sets the active target to null, not to an earlier one, so open it only where
    /// no other target is in use.
    /// </summary>
    private readonly struct ProjectionScope : IDisposable
    {
        public ProjectionScope(RenderTexture target)
        {
            // Pushed before the pixel projection is loaded, so that Dispose can pop back to the
            // projection that was there before.
            Graphics.PushProjection();
            RenderTexture.active = target;
            Graphics.LoadPixelProjection(0f, target.width, target.height, 0f);
        }

        public void Dispose()
        {
            RenderTexture.active = null;
            Graphics.PopProjection();
        }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scribble_canvas_reveals_the_source_where_painted_and_erasing_hides_it_again(bool vector) => gl.Run(_ =>
    {
        var o = new SceneObject("painter");
        try
        {
            var painter = Make(o, Painter.PaintType.Scribble, Solid(8, 8, Color.white), vector);
            painter.sourceTex = Halves(Size, Size, Red, Blue);
            painter.Init();
            // With an 8-pixel pen the stroke covers about rows 16 to 24. It crosses x = 32, where
            // the source turns from red to blue, so one stroke reveals both halves.
            Stroke(painter, (10, 20), (54, 20));

            Assert.Equal(255, Pixel(Readback.Read(painter.renderTexture!), 30, 20).a);
            var shown = Shown(painter);
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(shown, 14, 20));
            Readback.Near(new Color32(0, 0, 255, 255), Pixel(shown, 50, 20));
            // Row 44 lies well below the stroke, so the source must stay hidden there.
            Readback.Near(new Color32(0, 0, 0, 255), Pixel(shown, 14, 44));

            painter.isErase = true;
            // The same path again, now taking coverage away: the canvas alpha at (30, 20) goes
            // from 255 to 0 and the view falls back to its black ground.
            Stroke(painter, (10, 20), (54, 20));
            Assert.Equal(0, Pixel(Readback.Read(painter.renderTexture!), 30, 20).a);
            Readback.Near(new Color32(0, 0, 0, 255), Pixel(Shown(painter), 14, 20));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    });

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void DrawLine_paints_the_pen_colour_along_the_stroke_and_nothing_else(bool vector) => gl.Run(_ =>
    {
        var o = new SceneObject("painter");
        try
        {
            var painter = Make(o, Painter.PaintType.DrawLine, Solid(8, 8, Color.white), vector);
            painter.penColor = new Color(0.2f, 0.6f, 1f, 1f);
            painter.Init();
            Stroke(painter, (8, 10), (56, 10));

            var rt = Readback.Read(painter.renderTexture!);
            Readback.Near(new Color32(51, 153, 255, 255), Pixel(rt, 32, 10));
            // x = 6 lies before the stroke's first point at 8 but within half a pen width of it,
            // so this checks that the end extends past the point.
            Readback.Near(new Color32(51, 153, 255, 255), Pixel(rt, 6, 10));
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, 32, 54));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    });

    /// <summary>
    /// The painted-on canvas colour (0.2, 0.4, 0.6) is 51, 102, 153 in bytes. Outside erase mode,
    /// Scribble and None clear to it with alpha 0 and the two line types to transparent black; in
    /// erase mode, both types listed clear to it with alpha 255.
    /// </summary>
    public static TheoryData<Painter.PaintType, bool, byte, byte, byte, byte> ResetColours => new()
    {
        { Painter.PaintType.Scribble, false, 51, 102, 153, 0 },
        { Painter.PaintType.None, false, 51, 102, 153, 0 },
        { Painter.PaintType.DrawLine, false, 0, 0, 0, 0 },
        { Painter.PaintType.DrawColorfulLine, false, 0, 0, 0, 0 },
        { Painter.PaintType.Scribble, true, 51, 102, 153, 255 },
        { Painter.PaintType.DrawLine, true, 51, 102, 153, 255 },
    };

    [SkippableTheory]
    [MemberData(nameof(ResetColours))]
    public void ResetCanvas_clears_to_the_colour_of_the_mode(Painter.PaintType type, bool erase, byte r, byte g, byte b, byte a) => gl.Run(_ =>
    {
        var o = new SceneObject("painter");
        try
        {
            var painter = Make(o, type, Solid(8, 8, Color.white), vector: true);
            painter.canvasMat!.color = new Color(0.2f, 0.4f, 0.6f, 1f);
            painter.isErase = erase;
            painter.Init();
            // The diagonal passes through (24, 24), the pixel read below, so the check looks where
            // the stroke went and not at an untouched corner.
            Stroke(painter, (8, 8), (40, 40));
            painter.ResetCanvas();

            Readback.Near(new Color32(r, g, b, a), Pixel(Readback.Read(painter.renderTexture!), 24, 24));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    });

    /// <summary>
    /// A length of 6 is below the 8-pixel step and 8 is exactly equal to it, which pins down the
    /// boundary case.
    /// </summary>
    [SkippableTheory]
    [InlineData(6f)]
    [InlineData(8f)]
    public void A_stamped_segment_no_longer_than_the_step_leaves_one_stamp_at_its_start(float length) => gl.Run(_ =>
    {
        var o = new SceneObject("painter");
        try
        {
            var painter = Make(o, Painter.PaintType.DrawLine, Solid(8, 8, Color.white), vector: false);
            painter.drawLerpDamp = 1f; // a step of the whole 8-pixel stamp
            painter.penColor = Red;
            painter.Init();
            Stroke(painter, (20, 32), (20 + length, 32));

            var rt = Readback.Read(painter.renderTexture!);
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, 17, 32));
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, 23, 32));
            // The stamp at x = 20 covers 16 to 24. A second one at the segment's end, 26 or 28,
            // would reach over x = 25, so a clear pixel here proves there is only one.
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, 25, 32));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    });

    [SkippableFact]
    public void ClickDraw_stamps_inside_the_canvas_and_nothing_at_its_right_edge() => gl.Run(_ =>
    {
        var o = new SceneObject("painter");
        try
        {
            var painter = Make(o, Painter.PaintType.DrawLine, Solid(8, 8, Color.white), vector: false);
            painter.penColor = Red;
            painter.Init();

            // x = 64 is u = 1, just off the canvas. A stamp there would still spill back to x =
            // 60, so the clear pixel at 62 shows that the tap was dropped whole, not clipped.
            painter.ClickDraw(Local(Size, 32, Size, Size), posIsUV: true);
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(Readback.Read(painter.renderTexture!), 62, 32));

            // Two pixels further in, the centre is on the canvas and the same pixel is painted.
            // This has to follow the empty check, as both taps share one canvas.
            painter.ClickDraw(Local(Size - 2, 32, Size, Size), posIsUV: true);
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(Readback.Read(painter.renderTexture!), 62, 32));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    });

    [SkippableFact]
    public void On_a_raw_image_the_pointer_maps_through_the_elements_pivot_one_canvas_pixel_a_unit() => gl.Run(_ =>
    {
        var o = new SceneObject("board");
        try
        {
            var image = o.AddComponent<Corvane.Engine.UI.RawImage>();
            image.rectangle.pivot = new Vector2(0.25f, 0.5f);
            var painter = Make(o, Painter.PaintType.DrawLine, Solid(4, 4, Color.white), vector: false);
            Author(painter, "m_isVexaUI", true);
            painter.penColor = Red;
            painter.Init();
            // Init hands the canvas itself to the image, so later paint appears on the element
            // without a copy.
            Assert.Same(painter.renderTexture, image.texture);

            // Local (10, 20) with the pivot a quarter in: u = (10 + 16) / 64, v = (20 + 32) / 64, pixel (26, 12) from the top-left.
            painter.ClickDraw(new Vector3(10f, 20f, 0f), posIsUV: true);
            var rt = Readback.Read(painter.renderTexture!);
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, 26, 12));
            // x = 42 is where the tap would land if the pivot were taken as the centre: 10 + 32
            // instead of 10 + 16.
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, 42, 12));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    });

    [SkippableFact]
    public void With_colliders_set_the_painter_paints_where_the_ray_meets_one_of_them() => gl.Run(_ =>
    {
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -5f);
        cameraObject.AddComponent<Camera>().orthographic = false;
        var board = new SceneObject("board");
        var blocker = new SceneObject("blocker");
        try
        {
            Vector3[] quad = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)];
            var collider = board.AddComponent<Corvane.Engine.Physics.MeshCollider>();
            collider.SetMesh(quad, [0, 1, 2, 2, 3, 0], [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
            // A second quad in front of the board's left half, which the painter does not own.
            blocker.Transform.position = new Vector3(-0.5f, 0f, -1f);
            // Half width around x = −0.5 makes the blocker span x from −1 to 0 at z = −1, one unit
            // nearer the camera than the board.
            blocker.Transform.localScale = new Vector3(0.5f, 1f, 1f);
            blocker.AddComponent<Corvane.Engine.Physics.MeshCollider>().SetMesh(quad, [0, 1, 2, 2, 3, 0]);
            var painter = Make(board, Painter.PaintType.DrawLine, Solid(4, 4, Color.white), vector: false);
            // Only the board's collider is listed. The blocker is left out, yet it still has to
            // stop rays.
            Author(painter, "m_colliders", new[] { collider });
            painter.penColor = Red;
            painter.Init();
            var camera = Camera.main!;

            painter.ClickDraw(camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 0f)));
            // From the camera at z = −5 this ray passes z = −1 at (−0.4, −0.4), inside the
            // blocker. The tap before it passes there at (0.4, 0.4), clear of the blocker, and
            // reaches the board.
            painter.ClickDraw(camera.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, 0f)));

            var rt = Readback.Read(painter.renderTexture!);
            // (0.5, 0.5) on the board is texture coordinate (0.75, 0.75): pixel (48, 16) from the top-left.
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, 48, 16));
            // The ray towards (-0.5, -0.5) meets the blocker first: nothing at (16, 48).
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, 16, 48));
        }
        finally
        {
            SceneObject.DestroyImmediate(blocker);
            SceneObject.DestroyImmediate(board);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });
}
