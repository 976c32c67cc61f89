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
        OverlayDrawing.Box(system.Engine, 0f, 0f, width, FontSize + 12, new Color32(0, 0, 0, 170));
        Graphics.DrawText(Text, 8, 6, FontSize, Color.white);
    }
}
