/*
 * Times one frame of many sprites drawn by the engine against the same picture drawn with plain
 * raylib calls. Setup rolls the places once from a fixed seed and gives each one a scene object,
 * and DrawBare walks the same array, so both frames of the base class put their sprites at the
 * same spots. The base class's clean-up releases the texture and the host assigned here.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Bench.Render;

/// <summary>
/// One frame with N sprites of one 32×32 texture: the engine's frame (scene, sort, batch, present) beside
/// raylib's own loop of DrawTexturePro calls between BeginDrawing and EndDrawing. Both wait for the GPU.
/// </summary>
[Config(typeof(WindowBenchConfig))]
public class SpriteDrawBenchmarks : FrameBesideRaylib
{
    private (float X, float Y)[] _places = [];

    [Params(1_000, 10_000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Host = BenchWindow.Open(WindowSize, WindowSize);
        BenchWindow.OrthographicCamera(WindowSize);
        var texture = BenchWindow.Texture(32, static i => new Color32(255, (byte)(i % 255), 80, 255));
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, SpriteMeshType.FullRect);
        var random = new Random(7);
        _places = new (float, float)[Sprites];
        for (var i = 0; i < Sprites; i++)
        {
            _places[i] = (random.NextSingle() * WindowSize, random.NextSingle() * WindowSize);
            var o = new SceneObject("sprite " + i);
            // Turns window pixels, y down, into world units, y up, around the camera's centre: at
            // 512 pixels, place (0, 0) becomes (-2.56, 2.56) and (512, 512) becomes (2.56, -2.56).
            o.Transform.position = new Vector3(_places[i].X / 100f - WindowSize / 200f, WindowSize / 200f - _places[i].Y / 100f, 0f);
            o.AddComponent<SpriteRenderer>().sprite = sprite;
        }
        BareTexture = BenchWindow.BareTexture(32, new Rl.Color(255, 128, 80, 255));
        Rl.Raylib.SetTextureFilter(BareTexture, Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTargetFPS(0);
        // One frame runs here so that first-frame work stays out of the timings.
        Host.RunFrame();
    }

    protected override void DrawBare()
    {
        var source = new Rl.Rectangle(0, 0, 32, 32);
        // Half the sprite's size, so a place is the sprite's centre as with the engine's 0.5
        // pivot.
        var origin = new System.Numerics.Vector2(16, 16);
        foreach (var (x, y) in _places)
        {
            Rl.Raylib.DrawTexturePro(BareTexture, source, new Rl.Rectangle(x, y, 32, 32), origin, 0f, Rl.Color.White);
        }
    }
}
