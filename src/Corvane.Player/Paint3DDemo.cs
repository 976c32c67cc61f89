using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using Corvane.Shell.Paint;

namespace Corvane.Player;

/// <summary>
/// The mesh-painting screen (--demo-paint3d): a slowly turning ball whose grey skin reveals a striped beach-ball
/// picture where it is painted (a <see cref="Paint3D"/> in Scribble mode, painted through the ray's texture
/// coordinate). The mouse paints on it; for its first seconds a scripted finger draws a few strokes.
/// </summary>
internal static class Paint3DDemo
{
    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.position = new Vector3(0f, 0f, -4.5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = false;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.24f);

        var ball = new SceneObject("Ball");
        ball.Transform.rotation = Quaternion.Euler(15f, 0f, 0f);
        var (vertices, triangles, uv) = Sphere(1.3f, 40);
        var mesh = new Mesh { name = "Ball" };
        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = triangles;
        mesh.RecalculateBounds();
        ball.AddComponent<MeshFilter>().mesh = mesh;
        var collider = ball.AddComponent<MeshCollider>();
        collider.SetMesh(vertices, triangles, uv);
        var painter = ball.AddComponent<Paint3D>();
        painter.paintType = Paint3D.PaintType.Scribble;
        // The canvas size is authored data, which a template would set; twice as wide as high, as u runs round the ball.
        typeof(Paint3D).GetField("m_renderTexWidth", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(painter, 1024);
        typeof(Paint3D).GetField("m_renderTexHeight", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(painter, 512);
        painter.brushScale = 0.5f;
        painter.penMat = new Material(PaintShaders.Pen) { mainTexture = PaintDemo.SoftDot(48) };
        painter.canvasMat = new Material(PaintShaders.Scribble) { color = new Color(0.8f, 0.82f, 0.86f, 1f) };
        painter.sourceTex = Stripes(512, 256);
        painter.Init();
        ball.AddComponent<MeshRenderer>().material = painter.canvasMat;
        ball.AddComponent<Paint3DDemoFinger>();
    }

    /// <summary>A sphere of latitude and longitude bands; u runs once round the equator, v from the south pole up.</summary>
    private static (Vector3[] Vertices, int[] Triangles, Vector2[] Uv) Sphere(float radius, int bands)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var lat = 0; lat <= bands; lat++)
        {
            var theta = MathF.PI * lat / bands - MathF.PI / 2f;
            for (var lon = 0; lon <= bands; lon++)
            {
                var phi = 2f * MathF.PI * lon / bands;
                vertices.Add(new Vector3(-MathF.Cos(theta) * MathF.Cos(phi), MathF.Sin(theta), -MathF.Cos(theta) * MathF.Sin(phi)) * radius);
                uv.Add(new Vector2(lon / (float)bands, lat / (float)bands));
            }
        }
        var triangles = new List<int>();
        for (var lat = 0; lat < bands; lat++)
        {
            for (var lon = 0; lon < bands; lon++)
            {
                int a = lat * (bands + 1) + lon, b = a + bands + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return ([.. vertices], [.. triangles], [.. uv]);
    }

    private static Texture2D Stripes(int width, int height)
    {
        Color[] colors = [new(0.95f, 0.25f, 0.3f), new(1f, 0.85f, 0.2f), new(0.2f, 0.7f, 0.35f), new(0.2f, 0.5f, 1f), new(1f, 1f, 1f), new(0.95f, 0.5f, 0.1f)];
        var t = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var polar = y < height / 10 || y > height * 9 / 10;
                pixels[y * width + x] = polar ? new Color(1f, 1f, 1f) : colors[x * colors.Length / width];
            }
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }
}

/// <summary>Turns the ball and paints on it under the mouse, or along a scripted path for the first seconds.</summary>
internal sealed class Paint3DDemoFinger : Component
{
    private const float ScriptSeconds = 2.8f;
    private bool _userTookOver;

    protected override void OnFrame()
    {
        Transform.Rotate(new Vector3(0f, 25f * Engine.Time.DeltaTime, 0f));
        var painter = GetComponent<Paint3D>()!;
        var camera = Camera.main;
        var input = InputSystem.Current;
        if (camera is null)
        {
            return;
        }
        if (input is not null && input.GetButtonHeld(PointerButton.Left))
        {
            _userTookOver = true;
            painter.Drawing(new Vector3(input.pointerPosition.x, input.pointerPosition.y, 0f), camera);
            return;
        }
        var t = (float)Engine.Time.FrameTime;
        if (_userTookOver || t > ScriptSeconds)
        {
            painter.EndDraw();
            return;
        }
        var k = t / ScriptSeconds;
        var world = new Vector3(-1.1f + 2.2f * k, 0.9f * MathF.Sin(k * 14f), -1f);
        painter.Drawing(camera.WorldToScreenPoint(world), camera);
    }
}
