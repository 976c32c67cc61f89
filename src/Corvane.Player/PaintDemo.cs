/*
 * Sets up two flat canvases and leaves the painting to a component. Build creates the camera, gets
 * each canvas from the Canvas helper, completes its settings and calls Init, and last hands both
 * painters to PaintDemoFinger, which draws on them frame by frame. The class keeps no state of its
 * own; its textures are computed in code, and SoftDot also supplies the pen of Paint3DDemo.
 */
using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.Render;
using Corvane.Shell.Paint;

namespace Corvane.Player;

/// <summary>
/// The painting screen (--demo-paint): above, a scratch-off canvas (a <see cref="Painter"/> in Scribble mode)
/// whose painted parts reveal a picture; below, a canvas the pen draws on in drifting colours
/// (DrawColorfulLine). Both paint under the mouse; for its first seconds, and until the mouse is pressed,
/// a scripted finger draws a few strokes, so that a timed run shows a painted screen.
/// </summary>
internal static class PaintDemo
{
    /// <summary>
    /// This pair sizes the paint surface, the quad, the paper and the picture alike, at 100 pixels
    /// to a world unit: 480 by 360 pixels becomes 4.8 by 3.6 units.
    /// </summary>
    private const int CanvasWidth = 480;
    private const int CanvasHeight = 360;

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Half the view's height, so y runs from -5 to 5; the canvases, reaching 1.8 either side
        // of 2.3 and -2.3, cover 0.5 to 4.1 and -4.1 to -0.5.
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.24f);

        var pen = SoftDot(48);
        var scratch = Canvas("Scratch", new Vector3(0f, 2.3f, 0f), Painter.PaintType.Scribble, PaintShaders.Scribble, pen);
        scratch.canvasMat!.color = new Color(0.78f, 0.8f, 0.84f, 1f);
        scratch.sourceTex = Landscape(CanvasWidth, CanvasHeight);
        scratch.Init();

        Backdrop(new Vector3(0f, -2.3f, 0.01f));
        var lines = Canvas("Lines", new Vector3(0f, -2.3f, 0f), Painter.PaintType.DrawColorfulLine, PaintShaders.Canvas, pen);
        lines.brushScale = 0.35f;
        lines.colorChangeRate = 1.5f;
        lines.paintColorful = [new Color(0.95f, 0.25f, 0.3f), new Color(1f, 0.75f, 0.15f), new Color(0.2f, 0.75f, 0.4f), new Color(0.2f, 0.5f, 1f), new Color(0.6f, 0.3f, 0.9f)];
        lines.penColor = lines.paintColorful[0];
        lines.Init();

        var finger = cameraObject.AddComponent<PaintDemoFinger>();
        // The finger's scripted path has the canvas centres 2.3 and -2.3 written into it, so
        // moving a canvas means changing that path too.
        finger.painters = [scratch, lines];
    }

    private static Painter Canvas(string name, Vector3 position, Painter.PaintType type, Shader canvasShader, Texture pen)
    {
        var o = new SceneObject(name);
        o.Transform.position = position;
        var painter = o.AddComponent<Painter>();
        // The demo's canvases are authored in code; a template would set these fields.
        typeof(Painter).GetField("m_renderTexWidth", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(painter, CanvasWidth);
        // Both size fields are private and found by name, so renaming one in Painter still
        // compiles, but GetField then returns null and this throws when the demo starts.
        typeof(Painter).GetField("m_renderTexHeight", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(painter, CanvasHeight);
        painter.paintType = type;
        painter.penMat = new Material(PaintShaders.Pen) { mainTexture = pen };
        painter.canvasMat = new Material(canvasShader);
        float x = CanvasWidth / 200f, y = CanvasHeight / 200f;
        var mesh = new Mesh { name = name };
        mesh.vertices = [new Vector3(-x, y, 0f), new Vector3(x, y, 0f), new Vector3(x, -y, 0f), new Vector3(-x, -y, 0f)];
        // Listed in the order of the vertices, clockwise from the top left; v is 1 at the top
        // because row 0 of a texture is its bottom.
        mesh.uv = [new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f)];
        mesh.triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateBounds();
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().material = painter.canvasMat;
        return painter;
    }

    private static void Backdrop(Vector3 position)
    {
        var o = new SceneObject("Paper");
        o.Transform.position = position;
        o.Transform.localScale = new Vector3(CanvasWidth / 100f, CanvasHeight / 100f, 1f);
        var paper = new Texture2D(1, 1);
        paper.SetPixel(0, 0, new Color(0.98f, 0.97f, 0.93f));
        paper.Apply();
        var r = o.AddComponent<SpriteRenderer>();
        // One pixel at one pixel per unit gives a 1 by 1 sprite, which the object's scale
        // stretches to the quad's 4.8 by 3.6.
        r.sprite = Sprite.Create(paper, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        r.sortingOrder = -1;
    }

    /// <summary>A white dot whose alpha falls off towards its rim.</summary>
    public static Texture2D SoftDot(int size)
    {
        var t = new Texture2D(size, size);
        var pixels = new Color32[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                // Opaque up to two thirds of the radius, then fading linearly to nothing at the
                // rim: for size 48, solid to 16 pixels and gone at 24. The clamp keeps the
                // corners, where d exceeds 1, at zero.
                var a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>A sky, a sun and two hills, drawn pixel by pixel (row 0 at the bottom).</summary>
    private static Texture2D Landscape(int width, int height)
    {
        var t = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var fy = y / (float)height;
            for (var x = 0; x < width; x++)
            {
                var fx = x / (float)width;
                var c = Color.Lerp(new Color(1f, 0.75f, 0.5f), new Color(0.3f, 0.55f, 0.95f), fy);
                // 1.78 is about (4/3) squared, which makes up for fx spanning a wider side than fy
                // and keeps the sun round at 480 by 360; another aspect ratio needs another
                // factor.
                var sun = MathF.Sqrt((fx - 0.72f) * (fx - 0.72f) * 1.78f + (fy - 0.7f) * (fy - 0.7f));
                if (sun < 0.11f)
                {
                    c = new Color(1f, 0.92f, 0.35f);
                }
                if (fy < 0.32f + 0.12f * MathF.Sin(fx * 5f + 0.5f))
                {
                    c = new Color(0.25f, 0.62f, 0.3f);
                }
                // Tested last so that the near hill, 0.10 to 0.26 of the height, covers the far
                // one, 0.20 to 0.44.
                if (fy < 0.18f + 0.08f * MathF.Sin(fx * 9f + 2f))
                {
                    c = new Color(0.15f, 0.45f, 0.22f);
                }
                pixels[y * width + x] = c;
            }
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }
}
