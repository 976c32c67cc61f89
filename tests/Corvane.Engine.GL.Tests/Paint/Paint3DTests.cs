/*
 * Checks, by reading canvas pixels back, that a Paint3D on a mesh collider paints at the texture
 * coordinate under a screen point. Scene builds a main camera, a mesh and an initialised painter;
 * each test projects world points to the screen, feeds them to ClickDraw or to Drawing and then
 * EndDraw, and reads renderTexture. UvAt casts a ray of its own through the same camera, and
 * PixelOf turns its answer into the canvas pixel to examine. The finally blocks matter because the
 * main camera and the colliders are found globally.
 */
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using static Corvane.Engine.GL.Tests.Paint.PaintKit;

namespace Corvane.Engine.GL.Tests.Paint;

[Collection(GLCollection.Name)]
public sealed class Paint3DTests(GLDisplay gl)
{
    private const int Size = 64;

    /// <summary>
    /// Two units wide around the origin, so u = (x + 1) / 2 and v = (y + 1) / 2: world (0.5, 0.25)
    /// has the coordinate (0.75, 0.625).
    /// </summary>
    private static (Vector3[] Vertices, int[] Triangles, Vector2[] Uv) Quad() =>
        ([new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)], [0, 1, 2, 2, 3, 0], [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);

    /// <summary>A unit sphere of latitude and longitude bands: u runs round the equator from −x through −z, v from the south pole up.</summary>
    private static (Vector3[] Vertices, int[] Triangles, Vector2[] Uv) Sphere(int bands = 24)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var lat = 0; lat <= bands; lat++)
        {
            var theta = MathF.PI * lat / bands - MathF.PI / 2f;
            // Both loops include their last value, so the seam has two vertex columns at one
            // place, with u = 0 and u = 1. A shared column would make the last band interpolate u
            // from 23/24 back to 0.
            for (var lon = 0; lon <= bands; lon++)
            {
                var phi = 2f * MathF.PI * lon / bands;
                vertices.Add(new Vector3(-MathF.Cos(theta) * MathF.Cos(phi), MathF.Sin(theta), -MathF.Cos(theta) * MathF.Sin(phi)));
                uv.Add(new Vector2(lon / (float)bands, lat / (float)bands));
            }
        }
        var triangles = new List<int>();
        for (var lat = 0; lat < bands; lat++)
        {
            for (var lon = 0; lon < bands; lon++)
            {
                // A row holds bands + 1 vertices, so b is the vertex straight above a: with 24
                // bands, lat 1 and lon 0 give a = 25 and b = 50.
                int a = lat * (bands + 1) + lon, b = a + bands + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return ([.. vertices], [.. triangles], [.. uv]);
    }

    private static (SceneObject Camera, SceneObject Target, Paint3D Painter) Scene((Vector3[] V, int[] T, Vector2[] Uv) mesh)
    {
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -5f);
        cameraObject.AddComponent<Camera>().orthographic = false;
        var o = new SceneObject("ball");
        var collider = o.AddComponent<MeshCollider>();
        collider.SetMesh(mesh.V, mesh.T, mesh.Uv);
        var painter = o.AddComponent<Paint3D>();
        // Author finds these fields by name through reflection, so a rename still compiles and
        // then fails here with MissingFieldException.
        Author(painter, "m_renderTexWidth", Size);
        Author(painter, "m_renderTexHeight", Size);
        Author(painter, "m_penColor", new Color(1f, 0f, 0f, 1f));
        Author(painter, "m_Collider", collider);
        painter.paintType = Paint3D.PaintType.DrawLine;
        painter.useVectorGraphic = false;
        // A tap keeps the pen material's colour; strokes in DrawLine give it the pen colour.
        painter.penMat = new Material(PaintShaders.Pen) { mainTexture = Solid(6, 6, Color.white), color = new Color(1f, 0f, 0f, 1f) };
        painter.canvasMat = new Material(PaintShaders.Scribble);
        painter.sourceTex = Solid(4, 4, Color.white);
        painter.Init();
        return (cameraObject, o, painter);
    }

    private static Vector2 UvAt(Vector3 screen)
    {
        // A miss fails the test here, so callers must pass a point over the mesh.
        Assert.True(Corvane.Engine.Physics.Physics.Raycast(Camera.main!.ScreenPointToRay(screen), out var hit));
        return hit.textureCoord;
    }

    /// <summary>
    /// v counts up while Pixel counts y down: (0.75, 0.625) becomes (48, 24). u = 1 or v = 0 would
    /// give 64, one past the last pixel, so points have to stay off those edges.
    /// </summary>
    private static (int X, int Y) PixelOf(Vector2 uv) => ((int)(uv.x * Size), (int)(Size - uv.y * Size));

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_and_a_stroke_land_where_the_ray_meets_the_mesh(bool sphere) => gl.Run(_ =>
    {
        var (cameraObject, o, painter) = Scene(sphere ? Sphere() : Quad());
        try
        {
            var camera = Camera.main!;
            var tap = camera.WorldToScreenPoint(new Vector3(0.5f, 0.25f, sphere ? -0.83f : 0f));
            var tapUv = UvAt(tap);
            if (!sphere)
            {
                Assert.True(MathF.Abs(tapUv.x - 0.75f) < 0.01f && MathF.Abs(tapUv.y - 0.625f) < 0.01f, $"{tapUv} {tap} {camera.pixelRect}");
            }
            painter.ClickDraw(tap);
            var from = camera.WorldToScreenPoint(new Vector3(-0.4f, -0.3f, sphere ? -0.86f : 0f));
            var to = camera.WorldToScreenPoint(new Vector3(0.1f, -0.3f, sphere ? -0.95f : 0f));
            painter.Drawing(from);
            painter.Drawing(to);
            painter.EndDraw();

            var rt = Readback.Read(painter.renderTexture!);
            var (tx, ty) = PixelOf(tapUv);
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, tx, ty));
            var (ax, ay) = PixelOf(UvAt(from));
            var (bx, by) = PixelOf(UvAt(to));
            // On the quad the stroke's ends fall on (19, 41) and (35, 41), so this reads (27, 41),
            // out of reach of a 6-pixel stamp at either end; only the joining segment can colour
            // it.
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, (ax + bx) / 2, (ay + by) / 2));
            Readback.Near(new Color32(255, 0, 0, 255), Pixel(rt, ax, ay));
            // Nothing in the corner far from all of it.
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, tx < Size / 2 ? Size - 3 : 2, ty < Size / 2 ? Size - 3 : 2));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });

    [SkippableFact]
    public void A_ray_that_leaves_the_mesh_ends_the_stroke() => gl.Run(_ =>
    {
        var (cameraObject, o, painter) = Scene(Quad());
        try
        {
            var camera = Camera.main!;
            painter.Drawing(camera.WorldToScreenPoint(new Vector3(-0.8f, 0f, 0f)));
            // The quad ends at x = −1, so this ray hits nothing. The points before and after it
            // map to x pixels 6 and 57 on row 32, and a stroke carried on between them would cross
            // (32, 32).
            painter.Drawing(camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f)));
            painter.Drawing(camera.WorldToScreenPoint(new Vector3(0.8f, 0f, 0f)));
            painter.EndDraw();

            var rt = Readback.Read(painter.renderTexture!);
            // No segment joins the two ends across the middle.
            Readback.Near(new Color32(0, 0, 0, 0), Pixel(rt, Size / 2, Size / 2));
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
            SceneObject.DestroyImmediate(cameraObject);
        }
    });
}
