using Corvane.Engine;

namespace Corvane.Shell.Script;

/// <summary>
/// Runs the script <see cref="luaPath"/> and calls the global functions of the table named after the
/// script's file: <c>Hero.Awake(sceneObject, assetsRef)</c> when created, then <c>Hero.OnEnable</c>,
/// <c>Hero.Start</c>, <c>Hero.OnDisable</c>, <c>Hero.OnDestroy</c>. Set-up happens once, at creation;
/// with an empty path the component does nothing.
/// </summary>
public class LuaBehaviour : Component
{
    public AssetsRef assetsRef = new();
    public bool useRequireLua = true;

    /// <summary>The script with "/" between folders and without ".lua", e.g. "Game/Hero".</summary>
    public string luaPath = string.Empty;

    private string _name = string.Empty;

    protected override void CopyFrom(Component source, ObjectRemap remap)
    {
        base.CopyFrom(source, remap);
        assetsRef = ((LuaBehaviour)source).assetsRef.CopyFor(remap);
    }

    protected override void OnCreated()
    {
        var manager = LuaManager.Instance;
        if (string.IsNullOrEmpty(luaPath))
        {
            return;
        }
        _name = LuaComponent.ScriptName(luaPath);
        if (useRequireLua)
        {
            manager.RequireFile(luaPath);
        }
        else
        {
            manager.DoFile(luaPath);
        }
        CallGlobal(manager, "Awake", SceneObject, assetsRef);
    }

    protected override void OnEnabled()
    {
        if (_name.Length > 0)
        {
            CallGlobal(LuaManager.Instance, "OnEnable");
        }
    }

    protected override void OnFirstFrame()
    {
        if (_name.Length > 0)
        {
            CallGlobal(LuaManager.Instance, "Start");
        }
    }

    protected override void OnDisabled() => CallIfLive("OnDisable");

    protected override void OnDestroyed() => CallIfLive("OnDestroy");

    /// <summary>Calls the script's global function <paramref name="funcName"/> with no arguments.</summary>
    public void CallLuaFun(string funcName) => CallIfLive(funcName);

    /// <summary>Calls the script's global "OnCSCall" with <paramref name="text"/>.</summary>
    public void CSCallLuaFun(string text) => CallIfLive("OnCSCall", text);

    private void CallIfLive(string function, params object?[] args)
    {
        if (_name.Length > 0 && LuaManager.IsInited)
        {
            CallGlobal(LuaManager.Instance, function, args);
        }
    }

    private void CallGlobal(LuaManager manager, string function, params object?[] args)
    {
        if (manager.Lua is not { } lua)
        {
            return;
        }
        using var f = lua.GetFunction(_name + "." + function);
        if (f is not null)
        {
            lua.Call(f, args);
        }
    }
}
