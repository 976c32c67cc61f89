namespace Corvane.Engine.UI;

/// <summary>
/// What a screen-space camera canvas needs of its camera: the conversion between screen pixels (origin
/// bottom-left; z is the distance in front of the camera) and world points, its transform and its draw depth.
/// </summary>
public interface ICanvasCamera
{
    Transform Transform { get; }

    /// <summary>Cameras draw in rising depth; canvases of a deeper camera lie above.</summary>
    float depth { get; }

    Vector3 ScreenToWorldPoint(Vector3 screenPoint);

    Vector3 WorldToScreenPoint(Vector3 worldPoint);
}
