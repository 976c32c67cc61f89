using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Bench.Render;

/// <summary>
/// What the drawing benchmarks set up alike: the hidden window, an orthographic camera over it, textures
/// for the engine and for the bare raylib loops, and raylib's alpha blending into a render texture.
/// </summary>
internal static class BenchWindow
{
    /// <summary>A hidden window of a fixed size whose frames are not paced.</summary>
    public static WindowHost Open(int width, int height)
    {
        var host = new WindowHost(new WindowHostOptions { Width = width, Height = height, Hidden = true, Resizable = false });
        host.Engine.Application.TargetFrameRate = -1;
        return host;
    }

    /// <summary>A camera at z = -10 that shows a square window of <paramref name="windowSize"/> pixels at 100 pixels a unit.</summary>
    public static Camera OrthographicCamera(int windowSize)
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = windowSize / 200f;
        return camera;
    }

    /// <summary>A square engine texture whose pixel <c>i</c> (row by row) is <paramref name="pixel"/>(i).</summary>
    public static Texture2D Texture(int size, Func<int, Color32> pixel)
    {
        var texture = new Texture2D(size, size);
        var pixels = new Color32[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = pixel(i);
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The soft pen the painting benchmarks stamp with: white, its alpha rising along the pixels.</summary>
    public static Texture2D SoftPen(int size) => Texture(size, static i => new Color32(255, 255, 255, (byte)(i % 255)));

    /// <summary>A square raylib texture of one colour.</summary>
    public static Rl.Texture2D BareTexture(int size, Rl.Color color)
    {
        var image = Rl.Raylib.GenImageColor(size, size, color);
        var texture = Rl.Raylib.LoadTextureFromImage(image);
        Rl.Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>The raylib copy of <see cref="SoftPen"/>, filtered bilinearly as the engine's textures are.</summary>
    public static Rl.Texture2D BareSoftPen(int size)
    {
        var pen = BareTexture(size, Rl.Color.White);
        GpuSync.Fill(pen, size);
        Rl.Raylib.SetTextureFilter(pen, Rl.TextureFilter.Bilinear);
        return pen;
    }

    /// <summary>Draws into <paramref name="canvas"/> blending source alpha over one minus source alpha, as the painters do.</summary>
    public static void BeginAlphaBlend(Rl.RenderTexture2D canvas)
    {
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rl.Raylib.BeginTextureMode(canvas);
        Rl.Rlgl.SetBlendFactors(srcAlpha, oneMinusSrcAlpha, add);
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Custom);
    }

    /// <summary>Ends <see cref="BeginAlphaBlend"/> and waits for the GPU to finish the canvas.</summary>
    public static byte EndAlphaBlend(Rl.RenderTexture2D canvas, int size)
    {
        Rl.Raylib.EndBlendMode();
        Rl.Raylib.EndTextureMode();
        return GpuSync.Finish(canvas.Texture.Id, size, size);
    }
}
