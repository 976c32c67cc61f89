namespace Corvane.Engine.UI;

/// <summary>
/// Lets the event system hit the graphics of the canvas on the same object (those of nested canvases
/// without a ray caster of their own too). A graphic is hit when it is a raycast target, is drawn, the point
/// lies in its rectangle and in every mask above it, and no canvas group above it lets the pointer through.
/// </summary>
public sealed class UIRaycaster : Component
{
    private readonly List<UIRaycastHit> _found = [];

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
        var walk = new Walk(this, root, eventData.position, root.ScreenToWorld(eventData.position));
        _found.Clear();
        var order = 0;
        Visit(root.Transform, null, blocks: true, ref walk, ref order);
        // Later in the hierarchy is drawn later, so lies on top.
        for (var i = _found.Count - 1; i >= 0; i--)
        {
            results.Add(_found[i]);
        }
    }

    protected internal override void OnEnabled() => UIRegistry.Of(Engine).Raycasters.Add(this);

    protected internal override void OnDisabled() => UIRegistry.Of(Engine).Raycasters.Remove(this);

    private readonly record struct Walk(UIRaycaster Self, Canvas Root, Vector2 Screen, Vector3 World);

    /// <summary>
    /// Goes through the tree in draw order carrying what the objects above decide: which ray caster owns
    /// this part (a nested canvas with its own takes over) and whether the groups above let the pointer through.
    /// A part under a mask that the point misses is left out.
    /// </summary>
    private void Visit(Transform t, UIRaycaster? owner, bool blocks, ref Walk walk, ref int order)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { Enabled: false }:
                    return;
                case UIRaycaster { IsActiveAndEnabled: true } r when o.GetComponent<Canvas>() is not null:
                    owner = r;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    blocks = g.ignoresOuterGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } when t is UIRectangle r:
                    var local = r.InverseTransformPoint(walk.World);
                    if (!r.rect.Contains(new Vector2(local.x, local.y)))
                    {
                        return;
                    }
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                order++;
                if (owner == walk.Self && blocks && g.raycastTarget && g.IsHitAt(walk.World))
                {
                    _found.Add(new UIRaycastHit(g, this, walk.Screen, walk.World, order, walk.Root.sortingOrder));
                }
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], owner, blocks, ref walk, ref order);
        }
    }
}
