/*
 * Compares whole frames on a hidden window: the engine running its scene of emitters, and a raylib
 * loop over quads with fixed random places. Setup builds the camera and emitters, runs frames
 * until the emitters have filled, and only then prepares the raylib side. Both benchmarks finish
 * with GpuSync.FinishScreen, so drawing is paid for within the frame that asked for it.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Bench.Render;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Bench.Particles;

/// <summary>
/// A frame with 8 emitters of 2,000 particles each (16×16-pixel textured quads, turning and fading): the
/// engine's frame (emitters advanced, meshes drawn through the particle shader) beside raylib's own loop of
/// DrawTexturePro calls for the same 16,000 quads. Both wait for the GPU; frames per second are the inverse.
/// </summary>
[Config(typeof(WindowBenchConfig))]
public class Particle2DFrameBenchmarks
{
    private const int WindowSize = 512;
    private const int Emitters = 8;
    private const int PerEmitter = 2000;

    private WindowHost _host = null!;
    private Rl.Texture2D _bareTexture;
    private (float X, float Y, float Angle, Rl.Color Tint)[] _quads = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new WindowHost(new WindowHostOptions { Width = WindowSize, Height = WindowSize, Hidden = true, Resizable = false });
        _host.Engine.Application.TargetFrameRate = -1;
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.position = new Vector3(0f, 0f, -10f);
        // 512 / 200 = 2.56 units is half the view's height, so 100 pixels make one unit. With the
        // emitters' scale of 0.01, a particle of size 16 covers 16 pixels.
        cameraObject.AddComponent<Camera>().orthographicSize = WindowSize / 200f;
        var texture = new Texture2D(16, 16);
        var pixels = new Color32[16 * 16];
        Array.Fill(pixels, new Color32(255, 255, 255, 200));
        texture.SetPixels32(pixels);
        texture.Apply();
        // The shader source is read from the repository at run time, so the setup throws if that
        // file is moved.
        var shader = Shader.Parse("Particles/Particle2D", File.ReadAllText(Path.Combine(Content.ContentBuildBenchmarks.RepositoryRoot(), "content", "resources", "Particles", "Particle2D.glsl")));
        var material = new Material(shader);
        for (var e = 0; e < Emitters; e++)
        {
            var o = new SceneObject("emitter " + e);
            // Two rows of four: the column is e % 4 and the row changes at e = 4. Emitter 5 lands
            // in column 1 of the lower row, at (-0.6, -1.2).
            o.Transform.position = new Vector3(-1.9f + e % 4 * 1.3f, e < 4 ? 1.2f : -1.2f, 0f);
            o.Transform.localScale = Vector3.one * 0.01f;
            var system = o.AddComponent<Particle2DSystem>();
            system.material = material;
            system.configValues = new Particle2DConfig
            {
                texture = texture,
                maxParticles = PerEmitter,
                lifespan = 2f,
                lifespanVariance = 0.5f,
                startSize = 16f,
                startSizeVariance = 0f,
                endSize = 16f,
                endSizeVariance = 0f,
                emitAngleVariance = MathF.PI,
                speed = 60f,
                startRotationVariance = MathF.PI,
                endRotationVariance = MathF.PI,
            };
        }
        // Run the emitters into their steady state, about 2,000 particles each.
        for (var i = 0; i < 200; i++)
        {
            _host.RunFrame();
        }
        var random = new Random(5);
        _quads = new (float, float, float, Rl.Color)[Emitters * PerEmitter];
        for (var i = 0; i < _quads.Length; i++)
        {
            // Angles are in degrees, as DrawTexturePro expects. The quads are made once, so the
            // baseline pays for drawing and not for motion.
            _quads[i] = (random.NextSingle() * WindowSize, random.NextSingle() * WindowSize, random.NextSingle() * 360f, new Rl.Color(255, 92, 0, 180));
        }
        var image = Rl.Raylib.GenImageColor(16, 16, new Rl.Color(255, 255, 255, 200));
        _bareTexture = Rl.Raylib.LoadTextureFromImage(image);
        Rl.Raylib.UnloadImage(image);
        // Zero turns off raylib's frame limiter, whose wait in EndDrawing would otherwise count as
        // drawing time.
        Rl.Raylib.SetTargetFPS(0);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(new Rl.Color(48, 76, 120, 255));
        var source = new Rl.Rectangle(0, 0, 16, 16);
        // The origin is the quad's centre, so x and y mark the middle and the quad turns about it:
        // at (100, 100) an unrotated quad spans 92 to 108.
        var origin = new System.Numerics.Vector2(8, 8);
        foreach (var (x, y, angle, tint) in _quads)
        {
            Rl.Raylib.DrawTexturePro(_bareTexture, source, new Rl.Rectangle(x, y, 16, 16), origin, angle, tint);
        }
        Rl.Raylib.EndDrawing();
        GpuSync.FinishScreen();
    }

    [Benchmark]
    public void EngineFrame()
    {
        _host.RunFrame();
        GpuSync.FinishScreen();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The texture goes first, while the host's graphics context still exists.
        Rl.Raylib.UnloadTexture(_bareTexture);
        _host.Dispose();
    }
}
