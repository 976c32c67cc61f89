/*
 * Runs whole frames and checks which colour ends up in chosen pixels: sprite sorting, property
 * blocks, camera order and viewports, depth, the fallback for a broken shader, and the two ways a
 * mesh is drawn. The sprite and camera tests build their scene with Camera and Square, then
 * FrameThenDestroy runs the frame, reads the target and removes the objects so that they cannot
 * show up in later frames. The shader test draws directly without a frame, and the mesh test runs
 * several frames and cleans up after itself.
 */
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

[Collection(GLCollection.Name)]
public sealed class RendererTests(GLDisplay gl)
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    // Two overlapping sprites, red and green: which one ends up in front.
    public static TheoryData<string, int, float, string, int, float, bool> Cases => new()
    {
        { "Front", 0, 0f, "Default", 9, 0f, true },    // the later layer wins over any order
        { "Default", 2, 0f, "Default", 1, 0f, true },  // same layer: the higher order wins
        { "Default", 0, -1f, "Default", 0, 1f, true }, // same layer and order: the nearer one wins
        { "Default", 0, 1f, "Default", 0, -1f, false },
        { "Unknown", 1, 0f, "Default", 0, 0f, true },  // an unknown layer sorts as Default
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Sprites_draw_by_layer_then_order_then_depth(string redLayer, int redOrder, float redZ, string greenLayer, int greenOrder, float greenZ, bool redInFront) => gl.Run(host =>
    {
        // Layers are listed from back to front. "Unknown" is not among them, which the last case
        // relies on.
        SortingLayers.Of(host.Engine).Set("Background", SortingLayers.DefaultLayer, "Front");
        var (camera, target) = Camera(host);
        var red = Square(host, Red, redLayer, redOrder, redZ);
        var green = Square(host, Green, greenLayer, greenOrder, greenZ);
        // Both squares are centred on the origin and cover pixels 4 to 11, so pixel (8, 8) shows
        // whichever was drawn in front.
        Assert.Equal(redInFront ? Red : Green, FrameThenDestroy(host, target, camera, red, green).GetPixel32(8, 8));
    });

    [SkippableFact]
    public void A_property_block_changes_one_renderer_of_a_shared_material() => gl.Run(host =>
    {
        var (camera, target) = Camera(host);
        var shared = new Material(Shader.Find("Sprites/Default")!) { color = new Color(1f, 0f, 0f, 1f) };
        // A unit is 8 pixels wide here, so this square fills columns 0 to 7 and the other one
        // columns 8 to 15; the checks at 4 and 12 fall in the middle of each.
        var left = Square(host, new Color32(255, 255, 255, 255), SortingLayers.DefaultLayer, 0, 0f, x: -0.5f);
        var right = Square(host, new Color32(255, 255, 255, 255), SortingLayers.DefaultLayer, 0, 0f, x: 0.5f);
        left.GetComponent<SpriteRenderer>()!.material = shared;
        right.GetComponent<SpriteRenderer>()!.material = shared;
        var block = new PropertyBlock();
        // The block's colour takes the place of the material's red. Were the two multiplied, red
        // times blue would come out black.
        block.SetColor(Material.ColorProperty, new Color(0f, 0f, 1f, 1f));
        right.GetComponent<SpriteRenderer>()!.SetPropertyBlock(block);
        block.SetColor(Material.ColorProperty, Color.white); // the renderer holds a copy
        var pixels = FrameThenDestroy(host, target, camera, left, right);
        Assert.Equal(Red, pixels.GetPixel32(4, 8));
        // Blue also shows that the later change to the block did not reach the renderer, which
        // would have turned this square white.
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(12, 8));
    });

    [SkippableFact]
    public void Cameras_draw_in_depth_order_into_their_viewports() => gl.Run(host =>
    {
        // The three cameras share this target, so each one clears over what the earlier ones left.
        var target = new RenderTexture(16, 16);
        var (back, _) = Camera(host, target);
        back.GetComponent<Camera>()!.backgroundColor = Color.red;
        back.GetComponent<Camera>()!.depth = 0;
        var (front, _) = Camera(host, target);
        var frontCamera = front.GetComponent<Camera>()!;
        frontCamera.backgroundColor = Color.green;
        frontCamera.depth = -1; // drawn first, then covered where the other one clears
        var (top, _) = Camera(host, target);
        var topCamera = top.GetComponent<Camera>()!;
        topCamera.backgroundColor = Color.blue;
        topCamera.depth = 5;
        // The rectangle is in fractions of the target from its bottom-left corner: this is the
        // upper right quarter, pixels 8 to 15 both ways.
        topCamera.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        var pixels = FrameThenDestroy(host, target, back, front, top);
        Assert.Equal(Red, pixels.GetPixel32(2, 2));
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(12, 12));
        // This pixel is in the right half but below the small viewport, so it fails if the blue
        // clear spills out of its rectangle.
        Assert.Equal(Red, pixels.GetPixel32(12, 2));
    });

    [SkippableTheory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Perspective_cameras_keep_the_nearer_surface_in_front_orthographic_ones_follow_the_order(bool orthographic, bool redInFront) => gl.Run(host =>
    {
        var (camera, target) = Camera(host, new RenderTexture(16, 16, depth: 24));
        camera.GetComponent<Camera>()!.orthographic = orthographic;
        // Order and depth disagree here: red is nearer to the camera at z = -10, at a distance of
        // 8 against 12, while green has the higher sorting order. The pixel therefore tells which
        // of the two rules the camera follows.
        var nearRed = Square(host, Red, SortingLayers.DefaultLayer, 0, -2f);
        var farGreen = Square(host, Green, SortingLayers.DefaultLayer, 1, 2f);
        // At 4 units a side, green covers the whole red square in both projections, even though it
        // is farther away.
        farGreen.Transform.localScale = new Vector3(4f, 4f, 1f);
        Assert.Equal(redInFront ? Red : Green, FrameThenDestroy(host, target, camera, nearRed, farGreen).GetPixel32(8, 8));
    });

    [SkippableFact]
    public void A_shader_that_does_not_compile_is_reported_once_and_drawn_as_a_sprite() => gl.Run(host =>
    {
        var errors = new List<string>();
        host.Engine.Log.MessageReceived += e => errors.Add(e.Message);
        // The first source uses an undeclared name and cannot compile; the second one is valid.
        var broken = new Material(new Shader("broken", "#version 330\nvoid main() { nonsense; }", "#version 330\nout vec4 c; void main() { c = vec4(1.0); }"));
        var target = new RenderTexture(4, 4);
        RenderTexture.active = target;
        Graphics.Clear(true, true, Color.clear);
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, 4f, 0f, 4f);
        Graphics.DrawTexture(new Rect(0, 0, 4, 4), Readback.White(), broken);
        // The second draw with the same material must not log the failure again.
        Graphics.DrawTexture(new Rect(0, 0, 4, 4), Readback.White(), broken);
        Graphics.PopProjection();
        RenderTexture.active = null;

        // The target was cleared to transparent, so opaque white proves that the texture was drawn
        // and not just skipped.
        Assert.Equal(new Color32(255, 255, 255, 255), Readback.Read(target).GetPixel32(2, 2));
        // Only messages about this shader are counted, so unrelated log lines do not upset the
        // test.
        Assert.Single(errors, m => m.Contains(string.Format(Shader.CompileFailedMessage, "broken")));
    });

    // A grid mesh of columns x columns quads under a perspective camera, turned and moved: a small one, or one
    // rewritten every frame, keeps going through the batch; a large one that keeps still draws from its GPU copy,
    // and the picture is the same either way.
    [SkippableTheory]
    [InlineData(8, false, false)]
    [InlineData(40, true, false)]
    [InlineData(40, false, true)]
    public void A_mesh_draws_the_same_through_the_batch_and_from_its_gpu_copy(int columns, bool rewritten, bool uploaded) => gl.Run(host =>
    {
        var target = new RenderTexture(48, 48, depth: 24);
        var camera = TestCamera.Orthographic(1f, target);
        // The helper's camera is switched to perspective, keeping its position, target and black
        // background.
        camera.orthographic = false;
        camera.fieldOfView = 40f;
        var (vertices, colours, triangles) = Grid(columns);
        var mesh = new Mesh { vertices = vertices, colors32 = colours, triangles = triangles };
        var o = new SceneObject("grid");
        o.Transform.position = new Vector3(0.3f, -0.2f, 2f);
        o.Transform.rotation = Quaternion.Euler(35f, 20f, 10f);
        o.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        // FrameThenDestroy runs a single frame, so this test, which needs three, does its own
        // clean-up.
        try
        {
            host.RunFrame();
            var first = Readback.Read(target);
            // The first frame goes through the batch in all three cases, which makes its picture
            // the reference for the later one.
            Assert.False(renderer.DrewFromUpload);
            // Two more frames give a large mesh that keeps still the time to move over to its GPU
            // copy.
            for (var frame = 0; frame < 2; frame++)
            {
                if (rewritten)
                {
                    // Setting the same vertices leaves the picture as it is but counts as a
                    // rewrite, which keeps the mesh in the batch.
                    mesh.SetVertices(vertices);
                }
                host.RunFrame();
            }
            var later = Readback.Read(target);
            Assert.Equal(uploaded, renderer.DrewFromUpload);
            // Two empty pictures would also match, so the centre must first show something other
            // than the black background.
            Assert.NotEqual(new Color32(0, 0, 0, 255), first.GetPixel32(24, 24));
            for (var y = 0; y < 48; y++)
            {
                for (var x = 0; x < 48; x++)
                {
                    Readback.Near(first.GetPixel32(x, y), later.GetPixel32(x, y));
                }
            }
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
            SceneObject.DestroyImmediate(camera.SceneObject);
        }
    });

    /// <summary>A square of 2 x 2 units in the x-y plane, its colour running from red on the left to green at the top.</summary>
    private static (Vector3[] Vertices, Color32[] Colours, int[] Triangles) Grid(int columns)
    {
        // Vertices sit on the corners of the quads, so a side has one more of them than columns: 8
        // columns give 81 vertices and 40 give 1681.
        var side = columns + 1;
        var vertices = new Vector3[side * side];
        var colours = new Color32[side * side];
        for (var j = 0; j < side; j++)
        {
            for (var i = 0; i < side; i++)
            {
                float u = i / (float)columns, v = j / (float)columns;
                // Both u and v run from 0 to 1 inclusive, which puts the outer vertices exactly on
                // -1 and 1.
                vertices[j * side + i] = new Vector3(u * 2f - 1f, v * 2f - 1f, 0f);
                colours[j * side + i] = new Color32((byte)(255 * (1f - u)), (byte)(255 * v), 64, 255);
            }
        }
        var triangles = new List<int>();
        for (var j = 0; j < columns; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                // Here a is the quad's lower left corner, b the one above it, c the one diagonally
                // across and d the one to its right. With 8 columns the first quad is 0, 9, 10, 1.
                // Both triangles run the same way round, so they face the same side.
                int a = j * side + i, b = a + side, c = b + 1, d = a + 1;
                triangles.AddRange([a, b, c, c, d, a]);
            }
        }
        return (vertices, colours, [.. triangles]);
    }

    /// <summary>Runs one frame and reads the target back; the test's scene objects go even when the frame fails.</summary>
    private static Texture2D FrameThenDestroy(WindowHost host, RenderTexture target, params SceneObject[] scene)
    {
        try
        {
            host.RunFrame();
            // The pixels are copied out before the finally block destroys the camera and the rest
            // of the scene.
            return Readback.Read(target);
        }
        finally
        {
            foreach (var o in scene)
            {
                SceneObject.DestroyImmediate(o);
            }
        }
    }

    /// <summary>
    /// Without a target a 16 x 16 one is made. The view is 2 units high, so on a target of that
    /// size one unit spans 8 pixels, which the pixel positions in the tests are worked out from.
    /// </summary>
    private static (SceneObject Camera, RenderTexture Target) Camera(WindowHost host, RenderTexture? target = null)
    {
        var camera = TestCamera.Orthographic(1f, target ?? new RenderTexture(16, 16));
        return (camera.SceneObject, camera.targetTexture!);
    }

    private static SceneObject Square(WindowHost host, Color32 color, string layer, int order, float z, float x = 0f)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels32([color, color, color, color]);
        var o = new SceneObject("square");
        o.Transform.position = new Vector3(x, 0f, z);
        var r = o.AddComponent<SpriteRenderer>();
        // Two texels at 2 texels a unit make a square 1 unit wide, and the pivot in the middle
        // centres it on the object's position.
        r.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return o;
    }
}
