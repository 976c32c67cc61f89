using Corvane.Engine;

namespace Corvane.Shell.Launch;

/// <summary>Halves a logo on screens wider than 3:4 in portrait (height over width below 1.334).</summary>
public sealed class LogoBatScale : Component
{
    public const float WideScreenRatio = 1.334f;

    protected override void OnFirstFrame()
    {
        var screen = Engine.Screen;
        if ((float)screen.Height / screen.Width < WideScreenRatio)
        {
            Transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
    }
}
