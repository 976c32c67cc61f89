using System.Collections;

namespace Corvane.Engine;

/// <summary>
/// Something a scene object carries. Derived classes override the hooks they need; the engine calls
/// only hooks that a type overrides. Hooks run on the main thread in the frame order of
/// <see cref="Engine.Step"/>; an exception thrown by a hook is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal SceneObject? _owner;
    internal ComponentState _lifeState;
    internal int _frameSlot = -1;
    internal int _afterFrameSlot = -1;
    internal int _physicsSlot = -1;
    internal List<CooperativeTask>? _tasks;
    internal ComponentHooks _hooks = ComponentHooks.None;

    /// <summary>The scene object this component is on.</summary>
    /// <exception cref="InvalidOperationException">The component was created outside <see cref="SceneObject.AddComponent{T}"/>.</exception>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object");

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>Whether the component's own switch is on. Turning it off calls <see cref="OnDisabled"/>; its tasks go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_owner is { } owner && !IsDestroyed)
            {
                owner.Engine.Lifecycle.UpdateRunning(this);
            }
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => ComponentLifecycle.IsRunning(_lifeState);

    public bool IsDestroyed => _lifeState == ComponentState.Destroyed;

    /// <summary>Whether a component of this kind can be switched off. The transform cannot.</summary>
    public virtual bool CanBeDisabled => true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Starts a cooperative task owned by this component. Its first step runs inside this call, up to the
    /// first wait. The task stops when the component is destroyed or its object is deactivated.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is not active or the component is destroyed.</exception>
    public CooperativeTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || _owner is null || !_owner.ActiveInHierarchy || _owner.IsTemplate)
        {
            throw new InvalidOperationException(
                $"{nameof(StartTask)}: {GetType().Name} on '{_owner?.Name}' is not active, so it cannot run a task");
        }
        return Engine.Tasks.Start(this, routine);
    }

    public void StopTask(CooperativeTask? task)
    {
        if (task is not null && task.Owner == this)
        {
            task.Stop();
        }
    }

    /// <summary>Stops every task this component owns.</summary>
    public void StopAllTasks()
    {
        if (_tasks is null)
        {
            return;
        }
        foreach (var task in _tasks.ToArray())
        {
            task.Stop();
        }
    }

    /// <summary>
    /// Receives a by-name message. The default looks up a method of that name with no or one parameter on
    /// the component's type; components that route messages elsewhere (scripts) override it.
    /// Returns whether anything received it.
    /// </summary>
    protected internal virtual bool ReceiveMessage(string methodName, object? argument) =>
        MessageDispatch.Invoke(this, methodName, argument);

    /// <summary>
    /// Copies the authored state of <paramref name="source"/> (same type) into this new copy during
    /// instantiation. The default copies public fields and <see cref="EditorFieldAttribute"/> fields.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, ObjectRemap remap) => FieldCopier.Copy(source, this, remap);

    /// <summary>Runs once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    /// <summary>Runs once, in the first frame after the component was first enabled, before <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnAppPaused(bool paused) { }

    protected internal virtual void OnAppFocused(bool focused) { }

    public override string ToString() => $"{_owner?.Name ?? "(none)"} ({GetType().Name})";
}
