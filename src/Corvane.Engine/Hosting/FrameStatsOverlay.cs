using Corvane.Engine.Render;

namespace Corvane.Engine.Hosting;

/// <summary>Frames per second, frame time and draw calls in the top-left corner, above everything else.</summary>
public sealed class FrameStatsOverlay : IRenderPass
{
    private const int FontSize = 18;
    private double _smoothedFrameTime = 1.0 / 60.0;

    public int Order => int.MaxValue;

    public bool Visible { get; set; }

    /// <summary>The last frame's figures, updated whether or not the overlay shows.</summary>
    public string Text { get; private set; } = "";

    public void Render(RenderSystem system)
    {
        var dt = system.Engine.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            _smoothedFrameTime += (dt - _smoothedFrameTime) * 0.1;
        }
        // Draw calls so far this frame: the cameras' and the earlier passes'.
        Text = $"{1.0 / _smoothedFrameTime:0} fps  {_smoothedFrameTime * 1000.0:0.0} ms  {Graphics.drawCalls} draws";
        if (!Visible)
        {
            return;
        }
        var width = Graphics.MeasureText(Text, FontSize) + 16;
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, system.Engine.Screen.Width, system.Engine.Screen.Height, 0f);
        Graphics.DrawTexture(new Rect(0f, 0f, width, FontSize + 12), Backdrop, new Rect(0f, 0f, 1f, 1f), null, new Color32(0, 0, 0, 170));
        Graphics.PopProjection();
        Graphics.DrawText(Text, 8, 6, FontSize, Color.white);
    }

    private static Texture2D? s_backdrop;

    private static Texture2D Backdrop
    {
        get
        {
            if (s_backdrop is null)
            {
                s_backdrop = new Texture2D(1, 1);
                s_backdrop.SetPixel(0, 0, Color.white);
            }
            return s_backdrop;
        }
    }
}
