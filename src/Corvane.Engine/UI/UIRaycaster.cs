namespace Corvane.Engine.UI;

/// <summary>
/// Lets the event system hit the graphics of the canvas on the same object (those of nested canvases
/// without a ray caster of their own too). A graphic is hit when it is a raycast target, is drawn, the point
/// lies in its rectangle and in every mask above it, and no canvas group above it lets the pointer through.
/// </summary>
public sealed class UIRaycaster : Component
{
    public Canvas? canvas => SceneObject.GetComponent<Canvas>();

    /// <summary>Adds the hits under <paramref name="eventData"/>'s position to <paramref name="results"/>, top-most first.</summary>
    public void Raycast(PointerEvent eventData, List<UIRaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        if (canvas is not { IsActiveAndEnabled: true } own)
        {
            return;
        }
        var root = own.rootCanvas;
        var point = eventData.position;
        var start = results.Count;
        foreach (var graphic in UIRenderer.GraphicsInDrawOrder(root))
        {
            if (!graphic.raycastTarget || RaycasterOf(graphic) != this || !graphic.ContainsScreenPoint(point))
            {
                continue;
            }
            var t = graphic.Transform;
            if (!RectMask.Contains(t, root, point) || !CanvasGroup.BlocksRaycastsAt(t))
            {
                continue;
            }
            results.Add(new UIRaycastHit(graphic, this, point, root.ScreenToWorld(point), graphic.depth, root.sortingOrder));
        }
        results.Sort(start, results.Count - start, Comparer<UIRaycastHit>.Create((a, b) => b.depth.CompareTo(a.depth)));
    }

    protected internal override void OnEnabled() => UIRegistry.Of(Engine).Raycasters.Add(this);

    protected internal override void OnDisabled() => UIRegistry.Of(Engine).Raycasters.Remove(this);

    private static UIRaycaster? RaycasterOf(Graphic graphic)
    {
        for (Transform? t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null && t.SceneObject.GetComponent<UIRaycaster>() is { IsActiveAndEnabled: true } r)
            {
                return r;
            }
        }
        return null;
    }
}
