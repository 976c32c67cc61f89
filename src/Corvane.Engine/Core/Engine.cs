using System.Collections.Concurrent;
using Corvane.Engine.Platform;

namespace Corvane.Engine;

/// <summary>
/// One running engine: its scenes, time, log, preferences, subsystems and the singletons that the app
/// treats as process-wide. Creating an engine makes it <see cref="Current"/> for the creating flow of
/// control; disposing it drops everything it holds, so tests can each run their own side by side.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> CurrentEngine = new();
    private static readonly ConcurrentDictionary<Engine, byte> LiveEngines = new();
    private static int s_unhandledHooked;

    private List<EngineSystem> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Component> _startQueue = [];
    private readonly List<object> _destroyQueue = [];
    private readonly List<Component> _appStateListeners = [];
    private readonly HookList _frameHooks = new(c => c._frameSlot, (c, s) => c._frameSlot = s);
    private readonly HookList _afterFrameHooks = new(c => c._afterFrameSlot, (c, s) => c._afterFrameSlot = s);
    private readonly HookList _physicsHooks = new(c => c._physicsSlot, (c, s) => c._physicsSlot = s);
    private readonly bool _ownsDataRoot;
    private Preferences? _preferences;
    private double _physicsDebt;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _ownsDataRoot = options.DataRoot is null;
        var root = options.DataRoot ?? Path.Combine(Path.GetTempPath(), "corvane-" + Guid.NewGuid().ToString("N"));
        Paths = new EnginePaths(root, options.PackagedContentFolder);
        Paths.EnsureWritableFolders();
        Log = new EngineLog(options.LogToConsole, options.LogToFile ? Path.Combine(Paths.DataRoot, LogFileName) : null, options.LogFileMaxBytes, options.LogFilesKept);
        Time = new EngineTime(options.Clock ?? new StopwatchClock());
        Application = new Application(options.Platform);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        Tasks = new TaskRunner(this);
        Scenes = new SceneManager(this);
        Instantiator = new Instantiator(this);
        MainThread = Environment.CurrentManagedThreadId;
        LiveEngines[this] = 0;
        HookUnhandledExceptions();
        CurrentEngine.Value = this;
    }

    public const string LogFileName = "player.log";

    /// <summary>
    /// Raised for every component as it is destroyed, after its own destroyed hook: for hosts of
    /// references to it (a script runtime's event handlers) that must let go.
    /// </summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>The engine of this flow of control, or null.</summary>
    public static Engine? Current => CurrentEngine.Value;

    /// <summary>The current engine.</summary>
    /// <exception cref="InvalidOperationException">No engine is running here.</exception>
    public static Engine Require() =>
        CurrentEngine.Value ?? throw new InvalidOperationException("no engine is running on this flow of control; create one first");

    /// <summary>Makes this engine current for the calling flow of control (a host's thread, a test).</summary>
    public void MakeCurrent() => CurrentEngine.Value = this;

    public EnginePaths Paths { get; }
    public EngineLog Log { get; }
    public EngineTime Time { get; }
    public Application Application { get; }
    public Screen Screen { get; }
    public SceneManager Scenes { get; }
    public Preferences Preferences => _preferences ??= new Preferences(Paths.PersistentDataFolder, Log);
    public int MainThread { get; }
    public bool IsDisposed => _disposed;

    internal TaskRunner Tasks { get; }
    internal Instantiator Instantiator { get; }

    /// <summary>Grows whenever any transform of this engine moves; lets caches of world poses skip a scan when nothing moved.</summary>
    internal int TransformEpoch;

    /// <summary>Cooperative tasks that have not ended.</summary>
    public int RunningTaskCount => Tasks.RunningCount;

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Adds a subsystem; safe from inside a frame (a system made on first use), it takes part from the next hook on.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        // A new list, so that a loop of the frame over the systems is not broken by an addition from inside it.
        _systems = [.. _systems, system];
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>What the app treats as a process-wide singleton of type <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Sets (or with null, clears) the singleton of type <typeparamref name="T"/>.</summary>
    public void SetService<T>(T? service) where T : class
    {
        if (service is null)
        {
            _services.Remove(typeof(T));
        }
        else
        {
            _services[typeof(T)] = service;
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// One frame, in this order:
    /// input → scene loads asked for → work posted from other threads → physics steps (components'
    /// physics-step hooks, physics systems, tasks waiting for the step) → first-frame hooks of components
    /// enabled since the last frame → each-frame hooks → tasks resume → tweens → after-frame hooks →
    /// rendering → end-of-frame waits → deferred destruction → frame end.
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(unscaledDeltaTime);
        RunSystems(SystemPhase.Input);
        Scenes.RunPendingLoads();
        while (_posted.TryDequeue(out var action))
        {
            Guard(action);
        }
        RunPhysicsSteps();
        RunFirstFrameHooks();
        _frameHooks.ForEach(this, static c => c.OnFrame());
        Tasks.ResumeFrameWaits();
        RunSystems(SystemPhase.Tweens);
        _afterFrameHooks.ForEach(this, static c => c.OnAfterFrame());
        RunSystems(SystemPhase.Render);
        Tasks.ResumeEndOfFrameWaits();
        RunDeferredDestruction();
        RunSystems(SystemPhase.FrameEnd);
    }

    private void RunPhysicsSteps()
    {
        const int maxStepsPerFrame = 8;
        var step = Time.FixedDeltaTime;
        _physicsDebt += Time.FrameDeltaTime;
        var steps = 0;
        while (_physicsDebt >= step - 1e-6 && steps < maxStepsPerFrame)
        {
            _physicsDebt -= step;
            steps++;
            Time.AdvanceFixed();
            Time.InPhysicsStep = true;
            try
            {
                _physicsHooks.ForEach(this, static c => c.OnPhysicsStep());
                RunSystems(SystemPhase.PhysicsStep, step);
                Tasks.ResumePhysicsWaits();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        if (steps == maxStepsPerFrame)
        {
            _physicsDebt = Math.Min(_physicsDebt, step);
        }
    }

    private enum SystemPhase
    {
        Input,
        PhysicsStep,
        Tweens,
        Render,
        FrameEnd,
    }

    // A switch instead of a delegate per call keeps the frame free of allocations.
    private void RunSystems(SystemPhase phase, float step = 0f)
    {
        foreach (var system in _systems)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.Input:
                        system.OnInput();
                        break;
                    case SystemPhase.PhysicsStep:
                        system.OnPhysicsStep(step);
                        break;
                    case SystemPhase.Tweens:
                        system.OnTweens();
                        break;
                    case SystemPhase.Render:
                        system.OnRender();
                        break;
                    case SystemPhase.FrameEnd:
                        system.OnFrameEnd();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void RunFirstFrameHooks()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        var queue = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var c in queue)
        {
            c._queuedForStart = false;
            if (!c._running || c._started)
            {
                continue;
            }
            c._started = true;
            Guard(c.OnFirstFrame);
        }
    }

    /// <summary>Tells the components that the app was paused or resumed (the host calls this).</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused)
        {
            return;
        }
        Application.IsPaused = paused;
        foreach (var c in _appStateListeners.ToArray())
        {
            if (c._running)
            {
                Guard(() => c.OnAppPaused(paused));
            }
        }
    }

    /// <summary>Tells the components that the app gained or lost focus (the host calls this).</summary>
    public void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused)
        {
            return;
        }
        Application.IsFocused = focused;
        foreach (var c in _appStateListeners.ToArray())
        {
            if (c._running)
            {
                Guard(() => c.OnAppFocused(focused));
            }
        }
    }

    /// <summary>Runs <paramref name="action"/>, logging what it throws instead of letting it escape.</summary>
    public void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    /// <summary>Creates the component if it has never been, then brings its enabled state in line.</summary>
    private void Activate(Component c)
    {
        if (!c._created)
        {
            c._created = true;
            Guard(c.OnCreated);
            if (c._destroyed || c._owner is null || !c._owner.ActiveInHierarchy)
            {
                return;
            }
        }
        UpdateRunning(c);
    }

    internal void UpdateRunning(Component c)
    {
        var owner = c._owner;
        var shouldRun = owner is not null && c._created && !c._destroyed && owner.ActiveInHierarchy && (c.Enabled || !c.CanBeDisabled);
        if (shouldRun == c._running)
        {
            return;
        }
        c._running = shouldRun;
        if (shouldRun)
        {
            Register(c);
            if (!c._started && !c._queuedForStart)
            {
                c._queuedForStart = true;
                _startQueue.Add(c);
            }
            Guard(c.OnEnabled);
        }
        else
        {
            Unregister(c);
            Guard(c.OnDisabled);
        }
    }

    private void Register(Component c)
    {
        if ((c._hooks & ComponentHooks.Frame) != 0)
        {
            _frameHooks.Add(c);
        }
        if ((c._hooks & ComponentHooks.AfterFrame) != 0)
        {
            _afterFrameHooks.Add(c);
        }
        if ((c._hooks & ComponentHooks.PhysicsStep) != 0)
        {
            _physicsHooks.Add(c);
        }
        if ((c._hooks & ComponentHooks.AppState) != 0)
        {
            _appStateListeners.Add(c);
        }
    }

    private void Unregister(Component c)
    {
        _frameHooks.Remove(c);
        _afterFrameHooks.Remove(c);
        _physicsHooks.Remove(c);
        if ((c._hooks & ComponentHooks.AppState) != 0)
        {
            _appStateListeners.Remove(c);
        }
    }

    /// <summary>Brings the subtree of <paramref name="obj"/> in line with its active switches, parents first.</summary>
    internal void RefreshActive(SceneObject obj)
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
                UpdateRunning(c);
                c.StopAllTasks();
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            RefreshActive(child.SceneObject);
        }
    }

    internal void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject { _destroyed: false, _destroyQueued: false } o:
                o._destroyQueued = true;
                _destroyQueue.Add(o);
                break;
            case Component { _destroyed: false, _destroyQueued: false } c when c is not Transform:
                c._destroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    private void RunDeferredDestruction()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }
        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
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

    internal void DestroyNow(SceneObject obj)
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
                UpdateRunning(c);
                c.StopAllTasks();
            }
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.Components.ToArray())
            {
                c._destroyed = true;
                if (c._created)
                {
                    Guard(c.OnDestroyed);
                }
                ComponentDestroyed?.Invoke(c);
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

    internal void DestroyNow(Component c)
    {
        if (c._destroyed || c is Transform)
        {
            return;
        }
        c._destroyed = true;
        UpdateRunning(c);
        c.StopAllTasks();
        if (c._created)
        {
            Guard(c.OnDestroyed);
        }
        ComponentDestroyed?.Invoke(c);
        c._owner?.Detach(c);
    }

    private static void HookUnhandledExceptions()
    {
        if (Interlocked.Exchange(ref s_unhandledHooked, 1) == 1)
        {
            return;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                foreach (var engine in LiveEngines.Keys)
                {
                    engine.Log.Exception(ex);
                }
            }
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            foreach (var engine in LiveEngines.Keys)
            {
                engine.Log.Exception(e.Exception);
            }
        };
    }

    /// <summary>Destroys every object, stops the systems, saves the preferences, disposes and drops the singletons.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        foreach (var scene in Scenes.AllScenes().ToArray())
        {
            foreach (var root in scene.RootTransforms.ToArray())
            {
                DestroyNow(root.SceneObject);
            }
        }
        foreach (var s in Enumerable.Reverse(_systems))
        {
            Guard(s.Dispose);
        }
        _systems.Clear();
        Guard(() => _preferences?.Save());
        foreach (var service in _services.Values.OfType<IDisposable>())
        {
            Guard(service.Dispose);
        }
        _services.Clear();
        _disposed = true;
        LiveEngines.TryRemove(this, out _);
        Log.Dispose();
        if (CurrentEngine.Value == this)
        {
            CurrentEngine.Value = null;
        }
        if (_ownsDataRoot)
        {
            try
            {
                Directory.Delete(Paths.DataRoot, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere keeps the temporary folder; the system's temp clean-up takes it.
            }
        }
    }
}
