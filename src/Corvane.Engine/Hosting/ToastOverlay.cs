using Corvane.Engine.Render;

namespace Corvane.Engine.Hosting;

/// <summary>A short message at the bottom of the window for a few seconds: what the dev loop reloaded, or why it could not.</summary>
public sealed class ToastOverlay : IRenderPass
{
    private const int FontSize = 18;
    private const int LineHeight = 22;
    private double _until;

    public int Order => int.MaxValue - 3;

    /// <summary>The message on show, or the last one shown.</summary>
    public string Text { get; private set; } = "";

    public bool IsError { get; private set; }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time.</summary>
    public void Show(Engine engine, string text, bool isError, double seconds = 4.0)
    {
        (Text, IsError) = (text, isError);
        _until = engine.Time.RealtimeSinceStartup + seconds;
    }

    public void Render(RenderSystem system)
    {
        var engine = system.Engine;
        if (Text.Length == 0 || engine.Time.RealtimeSinceStartup > _until)
        {
            return;
        }
        var width = engine.Screen.Width - 24f;
        var lines = OverlayDrawing.Wrap(Text, FontSize, width - 24).Take(8).ToList();
        var height = lines.Count * LineHeight + 16f;
        var y = engine.Screen.Height - height - 24f;
        OverlayDrawing.Box(engine, 12f, y, width, height, IsError ? new Color32(120, 24, 28, 235) : new Color32(24, 70, 44, 235));
        for (var i = 0; i < lines.Count; i++)
        {
            Graphics.DrawText(lines[i], 24, (int)(y + 8 + i * LineHeight), FontSize, Color.white);
        }
    }
}
