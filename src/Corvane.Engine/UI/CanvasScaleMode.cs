namespace Corvane.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels, whatever the screen.</summary>
    FixedScale,
    /// <summary>Content authored for the reference resolution is scaled to the screen.</summary>
    FitReference,
}
