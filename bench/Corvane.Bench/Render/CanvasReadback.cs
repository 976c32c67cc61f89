using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Bench.Render;

/// <summary>Waits for the GPU to finish an engine render texture by reading one of its pixels back.</summary>
internal sealed class CanvasReadback
{
    private readonly Texture2D _pixel = new(1, 1);

    public byte Finish(RenderTexture canvas)
    {
        RenderTexture.active = canvas;
        _pixel.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
        RenderTexture.active = null;
        return _pixel.GetPixel32(0, 0).a;
    }
}
