namespace Corvane.Engine.UI;

/// <summary>
/// Sets the scale of the root canvas on its object, so that UI authored for <see cref="referenceResolution"/>
/// fits any screen. Applied whenever the UI is brought up to date (before pointer events and before drawing).
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.FitReference;
    public Vector2 referenceResolution = new(720f, 1280f);
    public CanvasMatchMode matchMode = CanvasMatchMode.Blend;

    /// <summary>0 fits the width, 1 the height; in between blends on a logarithmic scale.</summary>
    public float heightWeight;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.FixedScale"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>The scale for a screen of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.FixedScale || referenceResolution.x <= 0f || referenceResolution.y <= 0f)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }
        var w = screenWidth / referenceResolution.x;
        var h = screenHeight / referenceResolution.y;
        return matchMode switch
        {
            CanvasMatchMode.Expand => MathF.Min(w, h),
            CanvasMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(heightWeight, 0f, 1f))),
        };
    }
}
