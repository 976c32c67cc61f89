namespace Corvane.Engine;

/// <summary>
/// A scene object: a name, an active switch, a layer, a transform and the components it carries, in
/// the order they were added. Objects live in a scene (roots) or under a parent; an object template
/// lives in no scene and runs no hooks until it is instantiated.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    internal bool _activeSelf = true;
    private int _layer;

    internal Scene? _scene;
    internal bool _activeInHierarchy;
    internal bool _destroyed;

    /// <summary>A new, active object in the current engine's active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(Engine.Require(), name, template: false)
    {
    }

    /// <summary>A new object with components of the given types, added in order.</summary>
    public SceneObject(string name, params Type[] components)
        : this(name)
    {
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    internal SceneObject(Engine engine, string name, bool template)
    {
        Engine = engine;
        Name = name;
        IsTemplate = template;
        var transform = new Transform();
        Attach(transform);
        if (!template)
        {
            engine.Scenes.SceneForNewObjects.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>An object template: kept out of every scene; its components run no hooks; instantiate it to use it.</summary>
    public static SceneObject CreateTemplate(string name) => new(Engine.Require(), name, template: true);

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer, 0 to 31, that physics masks and cameras select by.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
    }

    public Transform Transform { get; private set; } = null!;

    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active, in a scene (templates never are).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Destroyed, or queued for destruction at the end of the frame.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>The scene of this object's root; null for templates.</summary>
    public Scene? Scene => Transform.Root.SceneObject._scene;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }
        _activeSelf = value;
        Engine.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component. On an active object its <see cref="Component.OnCreated"/> and
    /// <see cref="Component.OnEnabled"/> run before this returns; on an inactive one they wait for
    /// activation. Adding a kind of transform replaces the plain transform, keeping its place and values.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{nameof(AddComponent)}: {type.FullName} is not a component type", nameof(type));
        }
        ObjectDestroyedException.ThrowIf(this);
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ReplaceTransform(type);
        }
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        Engine.Lifecycle.Added(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component._owner = this;
        component._hooks = ComponentHookTable.For(component.GetType());
        if (component is Transform t)
        {
            Transform = t;
            _components.Insert(0, t);
        }
        else
        {
            _components.Add(component);
        }
    }

    internal void Detach(Component component) => _components.Remove(component);

    private Transform ReplaceTransform(Type type)
    {
        if (type.IsInstanceOfType(Transform))
        {
            return Transform;
        }
        var old = Transform;
        var replacement = (Transform)Activator.CreateInstance(type)!;
        replacement.TakeOver(old);
        _components.RemoveAt(0);
        Attach(replacement);
        Engine.Lifecycle.Added(replacement);
        return replacement;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>This object's components of a kind and those of every descendant, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy && !o.IsTemplate)
            {
                return;
            }
            into.AddRange(o.GetComponents<T>());
            foreach (var child in o.Transform.Children)
            {
                Collect(child.SceneObject, into, inactive);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Sends a by-name message: every component of this object that has a method of that name (with no
    /// or one parameter) receives it. No receiver is not an error; an inactive or destroyed object receives nothing.
    /// Returns whether any component received it.
    /// </summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        if (_destroyed || !ActiveInHierarchy)
        {
            return false;
        }
        var received = false;
        foreach (var component in _components.ToArray())
        {
            if (!component.IsDestroyed)
            {
                received |= component.ReceiveMessage(methodName, argument);
            }
        }
        return received;
    }

    /// <summary>Keeps this object's root alive across scene loads that replace the open scenes.</summary>
    public void MarkPersistent() => Engine.Scenes.MakePersistent(Transform.Root.SceneObject);

    /// <summary>The first active object with this name, or at this path ("a/b") from a root, in the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Require().Scenes.FindObject(nameOrPath);

    /// <summary>
    /// Copies an object and its children, with their components' authored fields; references inside the
    /// copied tree point at the copies. The copy keeps the original's name.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.Engine.Instantiator.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies the object a component is on and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        original.Engine.Instantiator.Instantiate(original.SceneObject, parent, false, out var remap);
        return remap.Map(original);
    }

    /// <summary>Destroys an object with its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target is not null)
        {
            target.Engine.Destruction.Queue(target);
        }
    }

    /// <summary>Removes a component at the end of the frame (a transform cannot be removed).</summary>
    public static void Destroy(Component? target)
    {
        if (target is not null)
        {
            target.Engine.Destruction.Queue(target);
        }
    }

    /// <summary>Destroys an object with its children now.</summary>
    public static void DestroyImmediate(SceneObject? target) => target?.Engine.Destruction.DestroyNow(target);

    public static void DestroyImmediate(Component? target) => target?.Engine.Destruction.DestroyNow(target);

    public override string ToString() => Name;
}
