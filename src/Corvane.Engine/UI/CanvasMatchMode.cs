namespace Corvane.Engine.UI;

/// <summary>How a screen whose shape differs from the reference resolution is met.</summary>
public enum CanvasMatchMode
{
    /// <summary>Blend between fitting the width (0) and the height (1) by <see cref="CanvasScaler.heightWeight"/>.</summary>
    Blend,
    /// <summary>The whole reference area stays visible; the canvas grows on one axis.</summary>
    Expand,
    /// <summary>The reference area fills the screen; the canvas is cropped on one axis.</summary>
    Shrink,
}
