using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Player;

/// <summary>A line of text over the scene, drawn as a pass after the cameras.</summary>
internal sealed class DemoLabel(string text) : IRenderPass
{
    public int Order => 0;

    public void Render(RenderSystem system)
    {
        var size = Math.Max(16, system.Engine.Screen.Width / 18);
        var x = (system.Engine.Screen.Width - Graphics.MeasureText(text, size)) / 2;
        Graphics.DrawText(text, x, size, size, Color.white);
    }
}
