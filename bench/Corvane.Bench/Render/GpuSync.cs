using Raylib_cs;

namespace Corvane.Bench.Render;

/// <summary>Waits for the GPU by reading a texture back, so that a benchmark times the drawing and not just its submission.</summary>
internal static unsafe class GpuSync
{
    public static byte Finish(uint texture, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var data = (byte*)Rlgl.ReadTexturePixels(texture, width, height, PixelFormat.UncompressedR8G8B8A8);
        var b = data[0];
        Raylib.MemFree(data);
        return b;
    }

    public static void FinishScreen() => Raylib.MemFree(Rlgl.ReadScreenPixels(1, 1));

    public static void Fill(Texture2D texture, int size)
    {
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(i / 4 % 255);
        }
        fixed (byte* p = pixels)
        {
            Raylib.UpdateTexture(texture, p);
        }
    }
}
