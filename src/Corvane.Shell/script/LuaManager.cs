using Corvane.Engine;
using Corvane.Lua;
using Corvane.Lua.Binding;
using NLua;

namespace Corvane.Shell.Script;

/// <summary>
/// Owns the one Lua runtime of the app: opens the script bundles, registers the shell's classes, runs
/// "Comm/Main.lua" and its global <c>Main</c>, drives the script events through the looper and tells
/// the scripts about replacing scene loads (<c>OnLevelWasLoaded</c>). Lives on the persistent scene
/// object "[LuaManager]"; a second manager destroys its own object. Main thread only.
/// </summary>
public sealed class LuaManager : Component
{
    public const string ObjectName = "[LuaManager]";
    public const string MainScript = "Comm/Main.lua";
    public const string MainFunction = "Main";
    public const string LevelLoadedFunction = "OnLevelWasLoaded";

    /// <summary>The script bundles opened at start, in this order; the root bundle first, the app's common scripts last.</summary>
    public static readonly IReadOnlyList<string> StartBundles =
    [
        "lua/lua.vexa",
        "lua/lua_math.vexa",
        "lua/lua_system.vexa",
        "lua/lua_system_reflection.vexa",
        "lua/lua_vexaengine.vexa",
        "lua/lua_misc.vexa",
        "lua/lua_cjson.vexa",
        "lua/lua_comm.vexa",
    ];

    /// <summary>
    /// Enters the classes scripts reach into each new runtime's registry: the engine's, and the shell's once
    /// its class list has loaded (it installs itself when the shell's assembly loads: the list names classes
    /// of every folder, the launch's among them, so it sits above this host and cannot be called from here).
    /// </summary>
    internal static Action<LuaClassRegistry> RegisterClasses { get; set; } = EngineClasses.Register;

    private LuaState? _lua;
    private LuaLoader? _loader;
    private LuaLooper? _loop;
    private LuaFunction? _metatableIs;
    private bool _subscribed;
    private bool _baseFailed;

    /// <summary>The manager of the current engine, created (and its main script run) when there is none.</summary>
    public static LuaManager Instance => PersistentSingleton.Instance<LuaManager>(ObjectName);

    /// <summary>True while the manager exists and its scene object has not been destroyed; creates nothing.</summary>
    public static bool IsInited => PersistentSingleton.IsLive<LuaManager>();

    /// <summary>The Lua state, for the host's components; null before creation and after <see cref="Close"/>. Scripts do not see it.</summary>
    [ScriptHidden]
    public LuaState? lua => _lua;

    [ScriptHidden]
    public LuaState? Lua => _lua;

    /// <summary>The script loader; null after <see cref="Close"/>.</summary>
    public LuaLoader? loader => _loader;

    /// <summary>The looper; null until the main script has run and after <see cref="Close"/>.</summary>
    public LuaLooper? loop => _loop;

    protected override void OnCreated()
    {
        if (!PersistentSingleton.Claim(this, ObjectName))
        {
            return;
        }
        // The launch builds the state and registry ahead (LuaRuntimeBuild.Ahead); what it has not built is built here.
        (_loader, _lua, _baseFailed, var calls) = LuaRuntimeBuild.Take(Engine);
        // Script functions become callbacks of any delegate type inside the registry, and script tasks
        // run on the looper's UpdateBeat, so neither needs entering here.
        try
        {
            StartSequence(calls);
        }
        catch (LuaScriptException)
        {
            // Already in the log; creation ends here, with no looper and no scene-loaded subscription.
            return;
        }
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    private void StartSequence(ScriptCalls? calls)
    {
        var lua = _lua!;
        var loader = _loader!;
        if (loader.beZip || Engine.Application.IsMobilePlatform)
        {
            loader.AddSearchPath(Util.DataPathOf(Engine) + "lua");
        }
        else
        {
            loader.AddSearchPath(Engine.Paths.DataRoot + "/Lua");
        }
        if (loader.beZip)
        {
            foreach (var bundle in StartBundles)
            {
                loader.AddBundle(bundle);
            }
        }
        if (_baseFailed)
        {
            throw new LuaScriptException("the base script library failed", string.Empty);
        }
        lua.Start();
        lua.DoFile(MainScript);
        using (var main = lua.GetFunction(MainFunction))
        {
            if (main is not null && lua.Call(main) is null)
            {
                throw new LuaScriptException(MainFunction + " failed", string.Empty);
            }
        }
        calls?.Keep();
        _loop = SceneObject.AddComponent<LuaLooper>();
        _loop.luaState = lua;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single || _lua is not { } lua)
        {
            return;
        }
        using var f = lua.GetFunction(LevelLoadedFunction);
        if (f is not null)
        {
            lua.Call(f, scene.Name);
        }
    }

    /// <summary>Runs a script file ("Folder/Name.lua") through the loader.</summary>
    /// <exception cref="LuaScriptException">The script is missing or fails (already logged).</exception>
    public void DoFile(string fileName) => Require().DoFile(fileName);

    /// <summary>Lua <c>require</c>: the module's table, or null when it returned something else.</summary>
    /// <exception cref="LuaScriptException">The module is missing or fails (already logged).</exception>
    public LuaTable? RequireFile(string moduleName) => Require().Require(moduleName) as LuaTable;

    /// <summary>Compiles and runs <paramref name="source"/>; <paramref name="chunkName"/> labels its errors.</summary>
    public void DoLuaString(string source, string chunkName = "chunk") => Require().DoString(source, chunkName);

    /// <summary>
    /// Calls the global function <paramref name="funcName"/> ("Module.Function" reaches a field of a
    /// global table) and returns all its results; null when there is no such function or it failed.
    /// </summary>
    public object?[]? CallFunction(string funcName, params object?[] args) =>
        _lua is { } lua ? lua.CallFunction(funcName, args) : null;

    /// <summary>A full collection cycle of the Lua heap.</summary>
    public void LuaGC() => _lua?.CollectGarbage();

    /// <summary>Whether <paramref name="instance"/>'s metatable is <paramref name="classTable"/> itself.</summary>
    internal bool HasMetatable(LuaTable instance, LuaTable classTable)
    {
        if (_lua is not { } lua)
        {
            return false;
        }
        _metatableIs ??= (LuaFunction)lua.DoString("return function(t, c) return rawequal(debug.getmetatable(t), c) end", "=metatable")[0]!;
        return lua.Call(_metatableIs, instance, classTable) is [true, ..];
    }

    /// <summary>
    /// Shuts the runtime down: the scene-loaded subscription, the looper, the state (every reference
    /// into it becomes invalid) and the loader with its bundles. The scene object stays, and the
    /// manager stays the singleton until its owner destroys it.
    /// </summary>
    public void Close()
    {
        if (_subscribed)
        {
            Engine.Scenes.SceneLoaded -= OnSceneLoaded;
            _subscribed = false;
        }
        if (_loop is not null)
        {
            SceneObject.DestroyImmediate(_loop);
            _loop = null;
        }
        if (_lua is not null)
        {
            _metatableIs = null;
            _lua.Dispose();
            _lua = null;
        }
        if (_loader is not null)
        {
            _loader.Dispose();
            _loader = null;
        }
    }

    protected override void OnDestroyed()
    {
        if (PersistentSingleton.Release(this))
        {
            Close();
        }
    }

    /// <summary>Closes the script bundles of a script folder (see <see cref="LuaLoader.CloseFolder"/>); 0 without a loader.</summary>
    public int CloseScriptFolder(string folder) => _loader?.CloseFolder(folder) ?? 0;

    private LuaState Require() =>
        _lua ?? throw new InvalidOperationException($"{nameof(LuaManager)}: the Lua runtime is closed");
}
