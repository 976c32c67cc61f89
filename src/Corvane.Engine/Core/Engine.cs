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

    private List<EngineSystem> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly ConcurrentQueue<Action> _posted = new();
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
        Lifecycle = new ComponentLifecycle(this);
        Destruction = new Destruction(Lifecycle, c => ComponentDestroyed?.Invoke(c));
        MainThread = Environment.CurrentManagedThreadId;
        UnhandledExceptionLog.Add(this);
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
    internal ComponentLifecycle Lifecycle { get; }
    internal Destruction Destruction { get; }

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

    /// <summary>
    /// The subsystem of type <typeparamref name="T"/>, made by <paramref name="create"/> and added when there is none.
    /// </summary>
    public T GetOrAddSystem<T>(Func<T> create) where T : EngineSystem => GetSystem<T>() ?? AddSystem(create());

    /// <summary>What the app treats as a process-wide singleton of type <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The singleton of type <typeparamref name="T"/>, made by <paramref name="create"/> (given this engine) and
    /// kept when there is none: the one way the engine's and the shell's services are reached. Main thread only.
    /// </summary>
    public T GetOrAddService<T>(Func<Engine, T> create) where T : class
    {
        if (GetService<T>() is { } service)
        {
            return service;
        }
        service = create(this);
        _services[typeof(T)] = service;
        return service;
    }

    /// <inheritdoc cref="GetOrAddService{T}(Func{Engine, T})"/>
    public T GetOrAddService<T>() where T : class, new() => GetOrAddService(static _ => new T());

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
        Lifecycle.RunFirstFrameHooks();
        Lifecycle.FrameHooks.ForEach(this, static c => c.OnFrame());
        Tasks.ResumeFrameWaits();
        RunSystems(SystemPhase.Tweens);
        Lifecycle.AfterFrameHooks.ForEach(this, static c => c.OnAfterFrame());
        RunSystems(SystemPhase.Render);
        Tasks.ResumeEndOfFrameWaits();
        Destruction.RunQueued();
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
                Lifecycle.PhysicsHooks.ForEach(this, static c => c.OnPhysicsStep());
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

    /// <summary>Tells the components that the app was paused or resumed (the host calls this).</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused)
        {
            return;
        }
        Application.IsPaused = paused;
        Lifecycle.TellAppState(c => c.OnAppPaused(paused));
    }

    /// <summary>Tells the components that the app gained or lost focus (the host calls this).</summary>
    public void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused)
        {
            return;
        }
        Application.IsFocused = focused;
        Lifecycle.TellAppState(c => c.OnAppFocused(focused));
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

    internal T Guard<T>(Func<T> func, T fallback)
    {
        try
        {
            return func();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return fallback;
        }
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
                Destruction.DestroyNow(root.SceneObject);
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
        UnhandledExceptionLog.Remove(this);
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
