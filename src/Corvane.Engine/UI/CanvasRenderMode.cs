namespace Corvane.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the whole scene, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera at the plane distance and drawn with that camera; without a camera it behaves as an overlay.</summary>
    ScreenSpaceCamera,
}
