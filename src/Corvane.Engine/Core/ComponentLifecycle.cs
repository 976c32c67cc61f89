namespace Corvane.Engine;

/// <summary>
/// The components' lifecycle of one engine: the one place that moves a component's <see cref="ComponentState"/>,
/// decides whether it runs, calls its lifecycle hooks and keeps the lists of components that receive the
/// per-frame and app-state hooks. A component runs only when it is created, not destroyed, on an object that is
/// active in the hierarchy, and switched on (or cannot be switched off). Main thread only.
/// </summary>
internal sealed class ComponentLifecycle(Engine engine)
{
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _appStateListeners = [];

    public HookList FrameHooks { get; } = new(c => c._frameSlot, (c, s) => c._frameSlot = s);

    public HookList AfterFrameHooks { get; } = new(c => c._afterFrameSlot, (c, s) => c._afterFrameSlot = s);

    public HookList PhysicsHooks { get; } = new(c => c._physicsSlot, (c, s) => c._physicsSlot = s);

    /// <summary>The state <paramref name="step"/> leads to from <paramref name="state"/>.</summary>
    /// <exception cref="InvalidOperationException">The step is not allowed from that state.</exception>
    public static ComponentState Next(ComponentState state, ComponentStep step) => (state, step) switch
    {
        (ComponentState.New, ComponentStep.Create) => ComponentState.Created,
        (ComponentState.Created, ComponentStep.Enable) => ComponentState.Enabled,
        (ComponentState.Disabled, ComponentStep.Enable) => ComponentState.Started,
        (ComponentState.Enabled, ComponentStep.FirstFrame) => ComponentState.Started,
        (ComponentState.Enabled, ComponentStep.Disable) => ComponentState.Created,
        (ComponentState.Started, ComponentStep.Disable) => ComponentState.Disabled,
        (not ComponentState.Destroyed, ComponentStep.Destroy) => ComponentState.Destroyed,
        _ => throw new InvalidOperationException($"a component that is {state} cannot take the step {step}"),
    };

    public static bool IsRunning(ComponentState state) => state is ComponentState.Enabled or ComponentState.Started;

    private static bool ShouldRun(Component c) =>
        c._owner is { ActiveInHierarchy: true } && c._lifeState is not (ComponentState.New or ComponentState.Destroyed) && (c.Enabled || !c.CanBeDisabled);

    private static void Move(Component c, ComponentStep step) => c._lifeState = Next(c._lifeState, step);

    public void Added(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    /// <summary>Creates the component if it has never been, then brings its running state in line.</summary>
    private void Activate(Component c)
    {
        if (c._lifeState == ComponentState.New)
        {
            Move(c, ComponentStep.Create);
            engine.Guard(c.OnCreated);
            if (c._lifeState == ComponentState.Destroyed || c._owner is null || !c._owner.ActiveInHierarchy)
            {
                return;
            }
        }
        UpdateRunning(c);
    }

    /// <summary>Starts or stops the component to match <see cref="ShouldRun"/>, calling its enabled or disabled hook.</summary>
    public void UpdateRunning(Component c)
    {
        var shouldRun = ShouldRun(c);
        if (shouldRun == IsRunning(c._lifeState))
        {
            return;
        }
        if (shouldRun)
        {
            Move(c, ComponentStep.Enable);
            Register(c);
            if (c._lifeState == ComponentState.Enabled)
            {
                _startQueue.Add(c);
            }
            engine.Guard(c.OnEnabled);
        }
        else
        {
            Move(c, ComponentStep.Disable);
            Unregister(c);
            engine.Guard(c.OnDisabled);
        }
    }

    /// <summary>
    /// Ends the component: stops it (its disabled hook when it ran), stops its tasks and calls its destroyed
    /// hook when it was ever created. False when it was destroyed already.
    /// </summary>
    public bool Destroy(Component c)
    {
        var was = c._lifeState;
        if (was == ComponentState.Destroyed)
        {
            return false;
        }
        Move(c, ComponentStep.Destroy);
        if (IsRunning(was))
        {
            Unregister(c);
            engine.Guard(c.OnDisabled);
        }
        c.StopAllTasks();
        if (was != ComponentState.New)
        {
            engine.Guard(c.OnDestroyed);
        }
        return true;
    }

    /// <summary>Brings the subtree of <paramref name="obj"/> in line with its active switches, parents first.</summary>
    public void RefreshActive(SceneObject obj)
    {
        if (obj.IsTemplate || obj._destroyed)
        {
            return;
        }
        var parent = obj.Transform.Parent;
        var active = obj.ActiveSelf && (parent is null ? obj._scene is not null : parent.SceneObject._activeInHierarchy);
        if (active == obj._activeInHierarchy)
        {
            return;
        }
        obj._activeInHierarchy = active;
        foreach (var c in obj.Components.ToArray())
        {
            if (active)
            {
                Activate(c);
            }
            else
            {
                Deactivate(c);
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            RefreshActive(child.SceneObject);
        }
    }

    /// <summary>Stops a component whose object went inactive, with its tasks.</summary>
    public void Deactivate(Component c)
    {
        UpdateRunning(c);
        c.StopAllTasks();
    }

    /// <summary>The first-frame hooks of the components enabled since the last frame, in the order they were enabled.</summary>
    public void RunFirstFrameHooks()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        var queue = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var c in queue)
        {
            // Switched off again, destroyed, or queued twice by switching off and on before this frame.
            if (c._lifeState != ComponentState.Enabled)
            {
                continue;
            }
            Move(c, ComponentStep.FirstFrame);
            engine.Guard(c.OnFirstFrame);
        }
    }

    /// <summary>Calls <paramref name="hook"/> on every running component that receives the app-state hooks.</summary>
    public void TellAppState(Action<Component> hook)
    {
        foreach (var c in _appStateListeners.ToArray())
        {
            if (IsRunning(c._lifeState))
            {
                engine.Guard(() => hook(c));
            }
        }
    }

    private void Register(Component c)
    {
        if ((c._hooks & ComponentHooks.Frame) != 0)
        {
            FrameHooks.Add(c);
        }
        if ((c._hooks & ComponentHooks.AfterFrame) != 0)
        {
            AfterFrameHooks.Add(c);
        }
        if ((c._hooks & ComponentHooks.PhysicsStep) != 0)
        {
            PhysicsHooks.Add(c);
        }
        if ((c._hooks & ComponentHooks.AppState) != 0)
        {
            _appStateListeners.Add(c);
        }
    }

    private void Unregister(Component c)
    {
        FrameHooks.Remove(c);
        AfterFrameHooks.Remove(c);
        PhysicsHooks.Remove(c);
        if ((c._hooks & ComponentHooks.AppState) != 0)
        {
            _appStateListeners.Remove(c);
        }
    }
}
