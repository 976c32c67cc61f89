/*
 * Keeps the registered scenes, the open ones and a queue of loads. LoadScene only validates and
 * enqueues; RunPendingLoads later drains the queue through Open, which closes the old scenes in
 * Single mode, runs the populate callback and raises SceneLoaded. ActiveScene decides where new
 * objects land, so Open switches it before populating. The persistent scene stays outside the open
 * list, which is why replacing or unloading scenes does not touch its objects.
 */
namespace Corvane.Engine;

/// <summary>
/// The build list of scenes and the open scenes. A load asked for during a frame takes place at the
/// start of the next frame (see <see cref="Engine.Step"/>), so the code that asked for it finishes first.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    /// <summary>
    /// A scene's position here is its build index. Entries are only appended, so an index handed
    /// out or queued stays valid.
    /// </summary>
    private readonly List<(string Name, Action<Scene> Populate)> _build = [];
    private readonly List<Scene> _open = [];
    private readonly Queue<SceneLoadRequest> _pending = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        // An untitled scene is open from the start, so objects can be created before any load; -1
        // marks it as absent from the build list.
        ActiveScene = new Scene("Untitled", -1);
        _open.Add(ActiveScene);
        PersistentScene = new Scene(PersistentSceneName, -1);
    }

    /// <summary>Raised after a scene opened, with how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene closed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds the objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> OpenScenes => _open;

    public int SceneCountInBuild => _build.Count;

    internal Scene SceneForNewObjects => ActiveScene;

    /// <summary>Adds a scene to the build list; <paramref name="populate"/> creates its objects when it opens.</summary>
    /// <returns>The scene's build index.</returns>
    public int AddToBuild(string name, Action<Scene> populate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _build.Add((name, populate));
        return _build.Count - 1;
    }

    /// <summary>
    /// Returns -1 for an unknown name; when a name was added twice, the earlier entry is found.
    /// </summary>
    public int GetBuildIndex(string name) => _build.FindIndex(s => s.Name == name);

    public SceneLoadRequest LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = GetBuildIndex(name);
        return index >= 0
            ? LoadScene(index, mode)
            : throw new ArgumentException($"{nameof(LoadScene)}: no scene named '{name}' is in the build list", nameof(name));
    }

    public SceneLoadRequest LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"{nameof(LoadScene)}: the build list has {_build.Count} scenes");
        }
        var request = new SceneLoadRequest(buildIndex, mode);
        _pending.Enqueue(request);
        return request;
    }

    public void SetActiveScene(Scene scene)
    {
        // The persistent scene is not in the open list, so it cannot be made active.
        if (!_open.Contains(scene))
        {
            throw new ArgumentException($"{nameof(SetActiveScene)}: '{scene.Name}' is not open", nameof(scene));
        }
        ActiveScene = scene;
    }

    public Scene? GetSceneByName(string name) => _open.Find(s => s.Name == name);

    /// <summary>Closes an open scene (its objects are destroyed now). The last open scene cannot be closed.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_open.Contains(scene) || _open.Count == 1)
        {
            throw new InvalidOperationException($"{nameof(UnloadScene)}: '{scene.Name}' is not open or is the only open scene");
        }
        Close(scene);
        if (ActiveScene == scene)
        {
            // At least two scenes were open before the close, so a first one remains to take over.
            ActiveScene = _open[0];
        }
    }

    internal void RunPendingLoads()
    {
        // Reads the queue afresh on each turn, so a load requested by a populate callback or a
        // SceneLoaded handler during this loop runs in the same pass.
        while (_pending.TryDequeue(out var request))
        {
            // The request counts as done only from this assignment, after populate and the
            // SceneLoaded handlers have run.
            request.Scene = Open(request.BuildIndex, request.Mode);
        }
    }

    private Scene Open(int buildIndex, LoadSceneMode mode)
    {
        var (name, populate) = _build[buildIndex];
        var scene = new Scene(name, buildIndex);
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a snapshot because Close removes each scene from the open list.
            foreach (var old in _open.ToArray())
            {
                Close(old);
            }
        }
        _open.Add(scene);
        var previous = ActiveScene;
        // Must precede populate: objects it creates with the public constructor join the active
        // scene.
        ActiveScene = scene;
        try
        {
            populate(scene);
        }
        catch (Exception e)
        {
            // A failing populate is logged and the scene stays open with whatever was created so
            // far, so the request still completes.
            _engine.Log.Exception(e);
        }
        if (mode == LoadSceneMode.Additive)
        {
            // An additive load hands the active role back before SceneLoaded is raised, so objects
            // its handlers create go to the previous scene.
            ActiveScene = previous;
        }
        Notify(() => SceneLoaded?.Invoke(scene, mode));
        return scene;
    }

    private void Close(Scene scene)
    {
        foreach (var root in scene.RootTransforms.ToArray())
        {
            _engine.Destruction.DestroyNow(root.SceneObject);
        }
        // The scene is marked unloaded and leaves the open list before the event, so handlers
        // already see it as closed.
        scene.IsLoaded = false;
        _open.Remove(scene);
        Notify(() => SceneUnloaded?.Invoke(scene));
    }

    private void Notify(Action raise) => _engine.Guard(raise);

    internal void MakePersistent(SceneObject root)
    {
        // Does nothing for an object registered in no scene, such as a template, or for one that
        // is already persistent.
        if (root._scene is null || root._scene == PersistentScene)
        {
            return;
        }
        // Removal comes first because RemoveRoot clears the object's scene; in the reverse order
        // it would wipe the reference AddRoot has just set.
        root._scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    internal SceneObject? FindObject(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootTransforms)
            {
                // With "a/b/c" the root must be named "a" and "b/c" is looked up below it. Without
                // a slash, or with one only at the start, the whole text is searched as a name at
                // any depth.
                if (slash > 0)
                {
                    if (root.Name == nameOrPath[..slash] && root.Find(nameOrPath[(slash + 1)..]) is { SceneObject.ActiveInHierarchy: true } hit)
                    {
                        return hit.SceneObject;
                    }
                }
                else if (FindByName(root, nameOrPath) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Yields the persistent scene last, so a match in an open scene wins. The walk is lazy over
    /// the live list, so opening or closing a scene during it makes the enumeration throw.
    /// </summary>
    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in _open)
        {
            yield return scene;
        }
        yield return PersistentScene;
    }

    private static SceneObject? FindByName(Transform t, string name)
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return null;
        }
        if (t.Name == name)
        {
            return t.SceneObject;
        }
        foreach (var child in t.Children)
        {
            if (FindByName(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
