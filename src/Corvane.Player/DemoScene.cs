/*
 * Assembles the whole demo in one call to Build, which creates the objects, their textures, meshes
 * and tone, and returns handles to the parts a caller may want to inspect. The private helpers
 * generate the content in memory, so no asset files are read here. After Build, the motion comes
 * from components: DemoSpin turns the tiles and the hexagon, and DemoPainter fills the texture
 * that the board displays. Both work from the engine's frame time.
 */
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.Render;

namespace Corvane.Player;

/// <summary>
/// A scene made in code that shows the drawing paths at work: sprites on two sorting layers, a mesh with
/// vertex colours, a render texture painted into each frame and shown on a quad, the UI (a title banner, a
/// fading panel and buttons, <see cref="DemoInterface"/>), and a looping tone on an audio source.
/// </summary>
internal sealed class DemoScene
{
    private DemoScene(Camera camera, DemoPainter painter, AudioSource music, int sprites, DemoInterface ui)
    {
        Camera = camera;
        Painter = painter;
        Music = music;
        SpriteCount = sprites;
        Interface = ui;
    }

    public Camera Camera { get; }
    public DemoPainter Painter { get; }
    public AudioSource Music { get; }
    public int SpriteCount { get; }
    public DemoInterface Interface { get; }

    public static DemoScene Build(Corvane.Engine.Engine engine, RenderSystem render)
    {
        // The layer names are set up before the renderers below refer to them by name.
        render.SortingLayers.Set("Background", SortingLayers.DefaultLayer, "Front");

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.08f, 0.1f, 0.16f);

        var checker = Checker(64, 8, new Color32(250, 200, 60, 255), new Color32(230, 120, 40, 255));
        var sprite = Sprite.Create(checker, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var sprites = 0;
        for (var i = 0; i < 6; i++)
        {
            var o = new SceneObject("Tile " + i);
            // Positions run from -2.5 to 2.5, centred on x = 0. They are set before the first
            // frame, when DemoSpin stores the position as the home it bobs around.
            o.Transform.position = new Vector3(-2.5f + i, -3f, 0f);
            o.Transform.localScale = new Vector3(1.2f, 1.2f, 1f);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            // Dividing by 5 rather than 6 lets the last tile, i = 5, reach the full tint.
            r.color = Color.Lerp(Color.white, new Color(0.5f, 0.9f, 1f), i / 5f);
            r.flipX = i % 2 == 1;
            r.sortingLayerName = "Front";
            r.sortingOrder = i;
            var spin = o.AddComponent<DemoSpin>();
            // Speeds climb from 30 to 105 degrees per second, so the tiles drift out of step.
            spin.degreesPerSecond = 30f + 15f * i;
            sprites++;
        }
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.localScale = new Vector3(9f, 16f, 1f);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        // 16 pixels at 16 pixels per unit make a sprite one unit wide, so the object's scale of 9
        // by 16 is its size in world units.
        backdropRenderer.sprite = Sprite.Create(Checker(16, 2, new Color32(30, 40, 70, 255), new Color32(40, 52, 90, 255)), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f);
        backdropRenderer.sortingLayerName = "Background";
        // Counts the backdrop along with the six tiles, so SpriteCount ends at 7.
        sprites++;

        var hexagon = new SceneObject("Hexagon");
        hexagon.Transform.position = new Vector3(0f, 2.6f, 0f);
        hexagon.AddComponent<MeshFilter>().mesh = Hexagon(1.4f);
        hexagon.AddComponent<MeshRenderer>().material = new Material(Shader.Find("Unlit/VertexColor")!);
        hexagon.AddComponent<DemoSpin>().degreesPerSecond = -20f;

        var canvas = new RenderTexture(256, 256) { name = "Canvas" };
        var board = new SceneObject("Canvas");
        board.Transform.position = new Vector3(0f, -0.2f, 0f);
        board.AddComponent<MeshFilter>().mesh = Quad(3.2f, 3.2f);
        var boardRenderer = board.AddComponent<MeshRenderer>();
        // The same render texture is the board's material texture here and the painter's target
        // below; that sharing is what makes the strokes appear on the quad.
        boardRenderer.material = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = canvas };
        var painter = board.AddComponent<DemoPainter>();
        // The painter skips its frames until canvas, pen and penMaterial are all set, so adding
        // the component first is harmless.
        painter.canvas = canvas;
        painter.pen = SoftDot(24);
        painter.penMaterial = new Material(Shader.Find("Sprites/Default")!);
        // The pen's softness is stored in its alpha, so the material must blend by it: a stamp
        // pixel with alpha 0.25 keeps 75% of what lies beneath.
        painter.penMaterial.SetFloat(Material.BlendSrcProperty, (float)BlendFactor.SrcAlpha);
        painter.penMaterial.SetFloat(Material.BlendDstProperty, (float)BlendFactor.OneMinusSrcAlpha);

        var speaker = new SceneObject("Music");
        var music = speaker.AddComponent<AudioSource>();
        // 440 Hz for 1.5 seconds is exactly 660 cycles, so the end of the clip meets its start
        // without a jump when looped. Other values should keep hertz times seconds whole.
        music.clip = AudioClip.Decode(ToneWav(440f, 1.5f), "tone")!;
        music.loop = true;
        music.volume = 0.2f;
        music.Play();

        var ui = DemoInterface.Build("Corvane");
        return new DemoScene(camera, painter, music, sprites, ui);
    }

    private static Texture2D Checker(int size, int cell, Color32 a, Color32 b)
    {
        var t = new Texture2D(size, size) { filterMode = FilterMode.Point, name = "checker" };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Integer division gives the cell's column and row, and the parity of their sum
                // picks the colour. With cells of 8, pixel (8, 0) sums to 1 and takes b, while (8,
                // 8) sums to 2 and takes a.
                pixels[y * size + x] = (x / cell + y / cell) % 2 == 0 ? a : b;
            }
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    private static Texture2D SoftDot(int size)
    {
        var t = new Texture2D(size, size) { name = "pen" };
        var pixels = new Color32[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the texture's centre to the pixel's centre, hence the 0.5, as a
                // fraction of the radius. At size 24 the pixels next to the centre get alpha 239;
                // a corner lies at about 1.36, and the clamp keeps it at 0 instead of letting the
                // byte cast see a negative.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(255 * Math.Clamp(1f - d, 0f, 1f)));
            }
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Builds a fan of six triangles around vertex 0, the white centre; the rim vertices 1 to 6
    /// take the palette colours.
    /// </summary>
    private static Mesh Hexagon(float radius)
    {
        var vertices = new Vector3[7];
        var colors = new Color32[7];
        vertices[0] = Vector3.zero;
        colors[0] = new Color32(255, 255, 255, 255);
        var palette = new[] { new Color32(240, 80, 80, 255), new Color32(240, 200, 60, 255), new Color32(90, 210, 90, 255), new Color32(60, 190, 230, 255), new Color32(90, 100, 240, 255), new Color32(210, 90, 220, 255) };
        var triangles = new int[18];
        for (var i = 0; i < 6; i++)
        {
            // The negative angle walks the rim clockwise with y up, the same winding as Quad;
            // reversing it would flip the triangles and their computed normals.
            var a = -i * MathF.PI / 3f;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            colors[i + 1] = palette[i];
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            // The modulo closes the fan: for i = 5 it yields 1, so the last triangle is 0, 6, 1.
            triangles[i * 3 + 2] = (i + 1) % 6 + 1;
        }
        var mesh = new Mesh { name = "hexagon", vertices = vertices, colors32 = colors, triangles = triangles };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Mesh Quad(float width, float height)
    {
        float x = width / 2f, y = height / 2f;
        var mesh = new Mesh
        {
            name = "quad",
            vertices = [new(x, y, 0f), new(x, -y, 0f), new(-x, -y, 0f), new(-x, y, 0f)],
        };
        // Listed in vertex order, from the top right clockwise, so each corner gets its matching
        // texture corner; reordering one list without the other would distort the picture.
        mesh.uv = [new(1f, 1f), new(1f, 0f), new(0f, 0f), new(0f, 1f)];
        mesh.triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A mono 16-bit WAV of a sine tone.</summary>
    private static byte[] ToneWav(float hertz, float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Peak amplitude is 8000 / 32767, about 0.24 of full scale, before the source's own
            // volume applies.
            samples[i] = MathF.Sin(2f * MathF.PI * hertz * i / rate) * 8000f / short.MaxValue;
        }
        return WavEncoder.Encode(samples, rate);
    }
}
