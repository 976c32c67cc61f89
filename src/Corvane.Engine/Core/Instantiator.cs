/*
 * Clones a scene object tree in two passes. CloneTree first creates every object and component,
 * recording each in the remap; only then does CopyFrom run over the collected pairs, because a
 * field may refer to a component that is created later in the walk. The finished root is then
 * placed under the parent or in the scene for new objects.
 */
namespace Corvane.Engine;

/// <summary>
/// Copies object trees. The copy is built as a template (no hooks), its components' fields are copied
/// with references remapped into the copy, and only then is it placed and activated, so every
/// component's created hook sees a complete tree.
/// </summary>
internal sealed class Instantiator(Engine engine)
{
    public SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) =>
        Instantiate(original, parent, worldPositionStays, out _);

    public SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, out ObjectRemap remap)
    {
        ObjectDestroyedException.ThrowIf(original);
        remap = new ObjectRemap();
        var pairs = new List<(Component Source, Component Copy)>();
        var copies = new List<SceneObject>();
        var root = CloneTree(original, remap, pairs, copies);
        foreach (var (source, copy) in pairs)
        {
            copy.CopyFrom(source, remap);
        }
        // Every copy stops being a template before the root is placed, as templates run no hooks.
        foreach (var o in copies)
        {
            o.IsTemplate = false;
        }
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            // The template constructor skipped scene registration, so the root is added here.
            // Children need no entry: they find their scene through their root.
            engine.Scenes.SceneForNewObjects.AddRoot(root);
            engine.Lifecycle.RefreshActive(root);
        }
        return root;
    }

    private SceneObject CloneTree(SceneObject source, ObjectRemap remap, List<(Component, Component)> pairs, List<SceneObject> copies)
    {
        var copy = new SceneObject(engine, source.Name, template: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        // Sets the field directly, because SetActive would also trigger an activation refresh on
        // the half-built copy.
        copy._activeSelf = source.ActiveSelf;
        copies.Add(copy);
        remap.Add(source, copy);
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed && component is not Transform)
            {
                continue;
            }
            // For the transform this adds no second one: AddComponent returns the one the
            // constructor made if it already fits the type, or replaces it.
            var made = copy.AddComponent(component.GetType());
            made.Enabled = component.Enabled;
            remap.Add(component, made);
            pairs.Add((component, made));
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneTree(child.SceneObject, remap, pairs, copies);
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }
}
