using Corvane.Engine;
using Corvane.Lua;
using NLua;

namespace Corvane.Shell.Script;

/// <summary>
/// Requires the script module <see cref="luaPath"/>, which returns a class table; <c>New()</c> makes
/// this component's instance table, whose methods are called with the instance first:
/// <c>Awake(self, sceneObject, assetsRef)</c> at creation, then "OnEnable", "Start", "OnDisable",
/// "OnApplicationFocus", "OnApplicationPause", "OnDestroy" and the events of the derived components.
/// Every method is optional; a class without <c>New</c> leaves the component ignoring every event.
/// </summary>
public class LuaComponent : Component
{
    public const string MissingMethodLog = ".lua中不能找到";
    public const string MissingMethodLogEnd = "方法";
    public const string CSCallMethod = "OnCSCall";

    public AssetsRef assetsRef = new();
    public bool useRequireLua = true;

    /// <summary>The script with "/" between folders and without ".lua", e.g. "Game/Hero".</summary>
    public string luaPath = string.Empty;

    private string _name = string.Empty;
    private LuaTable? _table;
    private LuaState? _state;

    /// <summary>The instance table; null when set-up found no class or the class has no <c>New</c>.</summary>
    public LuaTable? luaTable => _table;

    /// <summary>The last segment of a script path: "Game/Hero" → "Hero".</summary>
    public static string ScriptName(string luaPath) => luaPath[(luaPath.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The instance table of the first <see cref="LuaComponent"/> on <paramref name="go"/>, in component
    /// order, whose metatable is <paramref name="luaTable"/> itself; null when none is.
    /// </summary>
    public static LuaTable? Get(SceneObject go, LuaTable luaTable)
    {
        if (!LuaManager.IsInited)
        {
            return null;
        }
        var manager = LuaManager.Instance;
        foreach (var component in go.Components)
        {
            if (component is LuaComponent { _table: { } table } lc && lc.IsUsable() && manager.HasMetatable(table, luaTable))
            {
                return table;
            }
        }
        return null;
    }

    protected override void CopyFrom(Component source, ObjectRemap remap)
    {
        base.CopyFrom(source, remap);
        assetsRef = ((LuaComponent)source).assetsRef.CopyFor(remap);
    }

    protected override void OnCreated()
    {
        var manager = LuaManager.Instance;
        if (string.IsNullOrEmpty(luaPath))
        {
            return;
        }
        _name = ScriptName(luaPath);
        _state = manager.Lua;
        LuaTable? classTable;
        if (useRequireLua)
        {
            classTable = manager.RequireFile(luaPath);
        }
        else
        {
            manager.DoFile(luaPath);
            classTable = _state?.GetTable(_name);
        }
        _table = classTable;
        if (classTable is null || _state is null)
        {
            return;
        }
        using (var create = classTable["New"] as LuaFunction)
        {
            _table = create is not null && _state.Call(create) is [LuaTable instance, ..] ? instance : null;
        }
        if (_table != classTable)
        {
            classTable.Dispose();
        }
        if (_table is not null)
        {
            Invoke("Awake", warnWhenMissing: false, SceneObject, assetsRef);
        }
    }

    protected override void OnEnabled()
    {
        if (IsUsable())
        {
            Invoke("OnEnable", warnWhenMissing: false);
        }
    }

    protected override void OnFirstFrame()
    {
        if (IsUsable())
        {
            Invoke("Start", warnWhenMissing: false);
        }
    }

    protected override void OnDisabled() => Forward("OnDisable");

    protected override void OnAppFocused(bool focused) => Forward("OnApplicationFocus", focused);

    protected override void OnAppPaused(bool paused) => Forward("OnApplicationPause", paused);

    protected override void OnDestroyed()
    {
        Forward("OnDestroy");
        if (_table is not null && _state is { IsDisposed: false })
        {
            _table.Dispose();
        }
        _table = null;
    }

    /// <summary>Calls the instance's method <paramref name="funcName"/>; a missing method is logged as a warning.</summary>
    public void CallLuaFun(string funcName)
    {
        if (IsLive())
        {
            Invoke(funcName, warnWhenMissing: true);
        }
    }

    /// <summary>Calls the instance's "OnCSCall" with <paramref name="text"/>; a missing method is logged as a warning.</summary>
    public void CSCallLuaFun(string text)
    {
        if (IsLive())
        {
            Invoke(CSCallMethod, warnWhenMissing: true, text);
        }
    }

    /// <summary>Calls the instance's method <paramref name="method"/> when the runtime is live; a missing method is skipped.</summary>
    protected void Forward(string method, params object?[] args)
    {
        if (IsLive())
        {
            Invoke(method, warnWhenMissing: false, args);
        }
    }

    // The instance lives in the state that made it: after that state was closed, the table is gone
    // even while a manager (perhaps a new one) is live, so both guards also ask for the state.
    private bool IsUsable() => _name.Length > 0 && _table is not null && _state is { IsDisposed: false };

    private bool IsLive() => IsUsable() && LuaManager.IsInited;

    private void Invoke(string method, bool warnWhenMissing, params object?[] args)
    {
        using var f = _table![method] as LuaFunction;
        if (f is null)
        {
            if (warnWhenMissing)
            {
                Engine.Log.Warning(luaPath + MissingMethodLog + method + MissingMethodLogEnd);
            }
            return;
        }
        var withSelf = new object?[args.Length + 1];
        withSelf[0] = _table;
        args.CopyTo(withSelf, 1);
        _state!.Call(f, withSelf);
    }
}
