namespace Corvane.Engine.UI;

/// <summary>
/// A UI graphic under a screen point, with what orders it among other hits: the sorting order of its root
/// canvas, and its depth, which grows with draw order among the graphics of that canvas.
/// </summary>
public readonly record struct UIRaycastHit(
    Graphic graphic,
    UIRaycaster raycaster,
    Vector2 screenPosition,
    Vector3 worldPosition,
    int depth,
    int sortingOrder)
{
    public SceneObject sceneObject => graphic.SceneObject;
}
