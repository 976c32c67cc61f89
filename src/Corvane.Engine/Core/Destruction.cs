namespace Corvane.Engine;

/// <summary>
/// Destroys scene objects and components for one engine: now, or queued to the end of the frame. Destroying an
/// object takes its children with it. Main thread only.
/// </summary>
internal sealed class Destruction(ComponentLifecycle lifecycle, Action<Component> destroyed)
{
    private readonly List<object> _queue = [];
    private readonly HashSet<object> _queued = new(ReferenceEqualityComparer.Instance);

    /// <summary>Queues an object or a component (not a transform) for the end of the frame; once, however often asked.</summary>
    public void Queue(object target)
    {
        var wanted = target switch
        {
            SceneObject o => !o._destroyed,
            Component c => !c.IsDestroyed && c is not Transform,
            _ => false,
        };
        if (wanted && _queued.Add(target))
        {
            _queue.Add(target);
        }
    }

    /// <summary>Destroys what was queued before this call; what its hooks queue waits for the next frame.</summary>
    public void RunQueued()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        var queue = _queue.ToArray();
        _queue.Clear();
        _queued.Clear();
        foreach (var target in queue)
        {
            switch (target)
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed)
        {
            return;
        }
        // Disable the whole subtree first, then destroy it: a component's destroyed hook can still see its siblings.
        obj._destroyed = true;
        var subtree = new List<SceneObject>();
        Collect(obj.Transform, subtree);
        foreach (var o in subtree)
        {
            o._destroyed = true;
            o._activeInHierarchy = false;
            foreach (var c in o.Components.ToArray())
            {
                lifecycle.Deactivate(c);
            }
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (lifecycle.Destroy(c))
                {
                    destroyed(c);
                }
            }
        }
        if (obj.Transform.Parent is { } parent)
        {
            parent.RemoveChildOnDestroy(obj.Transform);
        }
        else
        {
            obj._scene?.RemoveRoot(obj);
        }

        static void Collect(Transform t, List<SceneObject> into)
        {
            into.Add(t.SceneObject);
            foreach (var child in t.Children)
            {
                Collect(child, into);
            }
        }
    }

    public void DestroyNow(Component c)
    {
        if (c is Transform || !lifecycle.Destroy(c))
        {
            return;
        }
        destroyed(c);
        c._owner?.Detach(c);
    }
}
