using Corvane.Engine;
using NLua;

namespace Corvane.Lua;

/// <summary>
/// Drives the script events. When it starts it binds the global event tables "UpdateBeat",
/// "LateUpdateBeat" and "FixedUpdateBeat"; then each frame it calls UpdateBeat with the frame time
/// and the unscaled frame time and frees the references scripts dropped, after each frame's updates
/// it calls LateUpdateBeat and takes one incremental collection step, and each physics step it calls
/// FixedUpdateBeat with the step length. Destroying it releases the three tables.
/// </summary>
public sealed class LuaLooper : Component
{
    public const string UpdateBeatName = "UpdateBeat";
    public const string LateUpdateBeatName = "LateUpdateBeat";
    public const string FixedUpdateBeatName = "FixedUpdateBeat";

    /// <summary>Logged as an error, followed by the table's name, when the script library lacks an event table.</summary>
    public const string MissingEventLog = "LuaLooper: missing script event table ";

    /// <summary>Logged as an error when the looper starts without a state.</summary>
    public const string NoStateLog = "LuaLooper: started without a Lua state";

    private LuaTable? _update;
    private LuaTable? _lateUpdate;
    private LuaTable? _fixedUpdate;

    /// <summary>The state whose events it drives; set it right after adding the component.</summary>
    public LuaState? luaState { get; set; }

    /// <summary>True once the three event tables are bound.</summary>
    public bool IsBound => _update is not null && _lateUpdate is not null && _fixedUpdate is not null;

    protected override void OnFirstFrame()
    {
        if (luaState is null)
        {
            Engine.Log.Error(NoStateLog);
            return;
        }
        _update = Bind(UpdateBeatName);
        _lateUpdate = Bind(LateUpdateBeatName);
        _fixedUpdate = Bind(FixedUpdateBeatName);
    }

    private LuaTable? Bind(string name)
    {
        var table = luaState!.GetTable(name, logMissing: false);
        if (table is null)
        {
            Engine.Log.Error(MissingEventLog + name);
        }
        return table;
    }

    protected override void OnFrame()
    {
        if (Live() is not { } state)
        {
            return;
        }
        if (_update is not null)
        {
            state.Call(_update, Engine.Time.FrameDeltaTime, Engine.Time.UnscaledDeltaTime);
        }
        state.ReleaseDroppedReferences();
    }

    protected override void OnAfterFrame()
    {
        if (Live() is not { } state)
        {
            return;
        }
        if (_lateUpdate is not null)
        {
            state.Call(_lateUpdate);
        }
        state.StepGarbageCollector();
    }

    protected override void OnPhysicsStep()
    {
        if (Live() is { } state && _fixedUpdate is not null)
        {
            state.Call(_fixedUpdate, Engine.Time.FixedDeltaTime);
        }
    }

    protected override void OnDestroyed()
    {
        if (luaState is { IsDisposed: false })
        {
            LuaState.Release(_update);
            LuaState.Release(_lateUpdate);
            LuaState.Release(_fixedUpdate);
        }
        _update = _lateUpdate = _fixedUpdate = null;
    }

    private LuaState? Live() => luaState is { IsDisposed: false } s ? s : null;
}
