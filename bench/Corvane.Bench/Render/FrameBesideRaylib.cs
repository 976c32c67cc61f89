using BenchmarkDotNet.Attributes;
using Corvane.Engine.Hosting;
using Rl = Raylib_cs;

namespace Corvane.Bench.Render;

/// <summary>
/// A whole frame of the engine in a hidden square window beside raylib's own loop drawing the same picture
/// between BeginDrawing and EndDrawing. Both wait for the GPU; frames per second are the inverse. A subclass
/// opens <see cref="Host"/> and makes <see cref="BareTexture"/> in its set-up and draws the bare picture.
/// </summary>
public abstract class FrameBesideRaylib
{
    protected const int WindowSize = 512;

    protected WindowHost Host { get; set; } = null!;

    protected Rl.Texture2D BareTexture { get; set; }

    /// <summary>The bare loop's draw calls, inside the frame.</summary>
    protected abstract void DrawBare();

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(new Rl.Color(48, 76, 120, 255));
        DrawBare();
        Rl.Raylib.EndDrawing();
        GpuSync.FinishScreen();
    }

    [Benchmark]
    public void EngineFrame()
    {
        Host.RunFrame();
        GpuSync.FinishScreen();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Rl.Raylib.UnloadTexture(BareTexture);
        Host.Dispose();
    }
}
