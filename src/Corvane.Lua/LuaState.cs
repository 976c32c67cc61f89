using Corvane.Engine;
using Corvane.Lua.Binding;
using Corvane.Lua.Native;
using KeraLua;
using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Corvane.Lua;

/// <summary>
/// One Lua 5.4 state with the standard libraries (less what <see cref="LuaSandbox"/> takes out), the
/// class registry and the base script library, writing script errors to the engine log. Main thread only.
/// </summary>
/// <remarks>
/// The state is made in one place, the constructor: the standard libraries, the binder's script, the
/// registry (which gives the global table a metatable whose <c>__index</c> builds registered classes on
/// first read) and the natives under <c>__corvane</c>.
/// Native code must never raise a Lua error from inside a .NET callback: unwinding Lua's error jump
/// through managed frames aborts the process. Every function the binder hands to Lua is therefore
/// reached through our small C library (Native/shim), which calls the .NET function and, when it
/// reports an error, raises it from C at the script's line once the .NET frames have returned.
/// </remarks>
public sealed class LuaState : IDisposable
{
    /// <summary>Written as a warning when a looked-up global function does not exist.</summary>
    public const string MissingFunctionLog = "Lua function not found: ";

    /// <summary>Written as a warning when a looked-up global table does not exist.</summary>
    public const string MissingTableLog = "Lua table not found: ";

    private readonly NLua.Lua _interop;
    private readonly NLuaBridge _bridge;
    private readonly KeraLua.LuaFunction _messageHandler;
    private readonly KeraLua.LuaFunction _log;
    private readonly KeraLua.LuaFunction _readScript;
    private readonly LuaSandbox _sandbox;
    private LuaFileLoader? _loader;
    private int _depth;
    private bool _started;
    private bool _disposed;

    /// <param name="engine">The engine whose log receives script output and errors; the current engine when null.</param>
    /// <param name="limits">Memory, run time and file limits; by default the engine's data root is the file root.</param>
    public LuaState(Corvane.Engine.Engine? engine = null, LuaLimits? limits = null)
    {
        Engine = engine ?? Corvane.Engine.Engine.Require();
        _interop = new NLua.Lua(openLibs: true);
        _bridge = new NLuaBridge(_interop);
        L = _bridge.State;
        L.Encoding = System.Text.Encoding.UTF8;
        _sandbox = LuaSandbox.Apply(L, limits ?? new LuaLimits(Engine.Paths.DataRoot));
        // Most of what scripts allocate is a frame's vectors, which young collections free without marking what the game keeps.
        L.GarbageCollector(LuaGC.Generational, 0, 0);
        Marshal = new LuaMarshal(this, _bridge);
        _messageHandler = MessageHandler;
        _log = LogFromScript;
        _readScript = ReadScript;
        BinderRef = LoadBinderScript();
        Classes = new LuaClassRegistry(this, _bridge);
        InstallNatives();
    }

    public Corvane.Engine.Engine Engine { get; }

    /// <summary>The raw state, for modules written on the C API.</summary>
    public KeraLua.Lua L { get; }

    public LuaClassRegistry Classes { get; }

    internal LuaMarshal Marshal { get; }

    /// <summary>Registry reference of the table the binder script returns (the enumeration maker).</summary>
    private int BinderRef { get; }

    public bool IsDisposed => _disposed;

    /// <summary>The limits the scripts run under.</summary>
    public LuaSandbox Sandbox => _sandbox;

    /// <summary>The loader through which <c>require</c>, <c>dofile</c>, <c>loadfile</c> and <see cref="DoFile"/> read scripts.</summary>
    public LuaFileLoader? Loader => _loader;

    /// <summary>Makes <paramref name="loader"/> the source of every script file.</summary>
    public void SetLoader(LuaFileLoader loader) => _loader = loader ?? throw new ArgumentNullException(nameof(loader));

    /// <summary>
    /// Runs the base script library (events, class helper, tasks, messenger, printing) and sets the
    /// globals <c>Time</c>, <c>Screen</c>, <c>Application</c>, <c>SceneManager</c> to this engine's
    /// instances. Runs once; later calls do nothing.
    /// </summary>
    /// <exception cref="LuaScriptException">A base script failed (already logged).</exception>
    public void Start()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        Classes.SetLazyGlobal("Time", Engine.Time);
        Classes.SetLazyGlobal("Screen", Engine.Screen);
        Classes.SetLazyGlobal("Application", Engine.Application);
        Classes.SetLazyGlobal("SceneManager", Engine.Scenes);
        foreach (var (name, chunk) in LuaBaseLibrary.Chunks(L))
        {
            Run(chunk, "@" + name);
        }
    }

    public void SetGlobal(string name, object? value)
    {
        Marshal.Push(L, value);
        L.SetGlobal(name);
    }

    /// <summary>Compiles and runs <paramref name="source"/>; <paramref name="chunkName"/> labels its errors ("@file.lua" for a file).</summary>
    /// <returns>All results of the chunk.</returns>
    /// <exception cref="LuaScriptException">The text does not compile or raises an error (already logged).</exception>
    public object?[] DoString(string source, string chunkName = "chunk") =>
        Run(System.Text.Encoding.UTF8.GetBytes(source), chunkName);

    /// <summary>Reads <paramref name="fileName"/> through the loader and runs it.</summary>
    /// <exception cref="LuaScriptException">The script is missing, does not compile or raises an error (already logged).</exception>
    public object?[] DoFile(string fileName)
    {
        var bytes = ReadThroughLoader(fileName) ?? throw Report(CannotOpenMessage(fileName), string.Empty);
        return Run(bytes, "@" + fileName);
    }

    /// <summary>Lua <c>require</c>: runs the module once and returns what it returned (cached by the runtime).</summary>
    /// <exception cref="LuaScriptException">The module is missing or raises an error (already logged).</exception>
    public object? Require(string moduleName)
    {
        var top = L.GetTop();
        try
        {
            L.GetGlobal("require");
            L.PushString(moduleName);
            if (!ProtectedCall(1, 1, out var message, out var traceback))
            {
                throw Report(message, traceback);
            }
            return Marshal.ToObject(L, -1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    /// <summary>The function at a dotted global path, or null (with a warning when <paramref name="logMissing"/>).</summary>
    /// <remarks>The handle holds a reference into the state: dispose it (or <see cref="Release"/>) when done.</remarks>
    public LuaFunction? GetFunction(string dottedName, bool logMissing = true)
    {
        var top = L.GetTop();
        try
        {
            if (PushPath(dottedName) && L.Type(-1) == LuaType.Function)
            {
                return (LuaFunction?)_bridge.GetObject(L, -1);
            }
        }
        finally
        {
            L.SetTop(top);
        }
        if (logMissing)
        {
            Engine.Log.Warning(MissingFunctionLog + dottedName);
        }
        return null;
    }

    /// <summary>The table at a dotted global path, or null (with a warning when <paramref name="logMissing"/>).</summary>
    public LuaTable? GetTable(string dottedName, bool logMissing = true)
    {
        var top = L.GetTop();
        try
        {
            if (PushPath(dottedName) && L.Type(-1) == LuaType.Table)
            {
                return (LuaTable?)_bridge.GetObject(L, -1);
            }
        }
        finally
        {
            L.SetTop(top);
        }
        if (logMissing)
        {
            Engine.Log.Warning(MissingTableLog + dottedName);
        }
        return null;
    }

    /// <summary>Calls a script function (or a callable table) in protected mode.</summary>
    /// <returns>All its results, or null when it raised an error, which is written to the engine log.</returns>
    public object?[]? Call(LuaBase function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(function);
        var top = L.GetTop();
        try
        {
            _bridge.Push(L, function);
            foreach (var a in args)
            {
                Marshal.Push(L, a);
            }
            if (!ProtectedCall(args.Length, -1, out var message, out var traceback))
            {
                LogError(message, traceback);
                return null;
            }
            return Results(top + 1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    /// <summary>Looks up a global function by dotted name and calls it; null when it is missing (no log) or failed (logged).</summary>
    public object?[]? CallFunction(string dottedName, params object?[] args)
    {
        using var f = GetFunction(dottedName, logMissing: false);
        return f is null ? null : Call(f, args);
    }

    /// <summary>Drops a handle's reference into the state.</summary>
    public static void Release(LuaBase? handle) => handle?.Dispose();

    /// <summary>Frees the references of handles that were garbage collected without being disposed.</summary>
    public void ReleaseDroppedReferences() => _bridge.ReleaseDroppedReferences(L);

    /// <summary>A full collection cycle.</summary>
    public void CollectGarbage() => L.GarbageCollector(LuaGC.Collect, 0);

    /// <summary>One incremental collection step; <paramref name="kilobytes"/> 0 is one basic step.</summary>
    public void StepGarbageCollector(int kilobytes = 0) => L.GarbageCollector(LuaGC.Step, kilobytes);

    /// <summary>Pushes the table of loaded modules (the registry field "_LOADED") onto the stack.</summary>
    public void PushLoadedTable() => L.GetField(LuaRegistry.Index, "_LOADED");

    /// <summary>Runs a compiled-in module opener and stores the module it returns in "_LOADED" under <paramref name="name"/>, so <c>require</c> finds it without any file lookup.</summary>
    public void PreloadModule(string name, KeraLua.LuaFunction opener)
    {
        var top = L.GetTop();
        PushLoadedTable();
        L.PushCFunction(opener);
        L.Call(0, 1);
        L.SetField(-2, name);
        L.SetTop(top);
    }

    /// <summary>
    /// Calls a script function for a delegate. Unlike <see cref="Call"/> it does not log: the error
    /// goes to the .NET caller, which decides.
    /// </summary>
    internal object? InvokeCallback(LuaFunction function, object?[] args, Type returnType)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var top = L.GetTop();
        try
        {
            _bridge.Push(L, function);
            foreach (var a in args)
            {
                Marshal.Push(L, a);
            }
            if (!ProtectedCall(args.Length, 1, out var message, out var traceback))
            {
                throw new LuaScriptException(message, traceback);
            }
            if (returnType == typeof(void))
            {
                return null;
            }
            if (L.IsNil(-1))
            {
                return returnType.IsValueType ? Activator.CreateInstance(returnType) : null;
            }
            return Marshal.TryGet(L, -1, returnType, out var value)
                ? value
                : throw new LuaScriptException($"a script callback returned {L.TypeName(-1)} where {returnType.Name} was expected", string.Empty);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    /// <summary>
    /// Calls the function below <paramref name="nargs"/> arguments on top of the stack with a handler that
    /// adds the script traceback. On failure the stack is left as it was before the function.
    /// </summary>
    internal bool ProtectedCall(int nargs, int nresults, out string message, out string traceback)
    {
        var functionIndex = L.GetTop() - nargs;
        L.PushCFunction(_messageHandler);
        L.Insert(functionIndex);
        if (_depth == 0)
        {
            _sandbox.Arm();
        }
        _depth++;
        var watched = _sandbox.Enter(L.Handle);
        LuaStatus status;
        try
        {
            status = L.PCall(nargs, nresults, functionIndex);
        }
        finally
        {
            _sandbox.Leave(watched);
            _depth--;
        }
        L.Remove(functionIndex);
        if (status == LuaStatus.OK)
        {
            message = traceback = string.Empty;
            return true;
        }
        var text = L.ToString(-1, false) ?? status.ToString();
        L.SetTop(functionIndex - 1);
        var split = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        message = split < 0 ? text : text[..split];
        traceback = split < 0 ? string.Empty : text[(split + 1)..];
        return false;
    }

    internal void LogError(string message, string traceback) => Engine.Log.Write(LogLevel.Error, message, traceback);

    private LuaScriptException Report(string message, string traceback)
    {
        LogError(message, traceback);
        return new LuaScriptException(message, traceback);
    }

    private object?[] Run(byte[] chunk, string chunkName)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var top = L.GetTop();
        try
        {
            if (L.LoadBuffer(chunk, chunkName) != LuaStatus.OK)
            {
                throw Report(L.ToString(-1, false) ?? "cannot compile " + chunkName, string.Empty);
            }
            if (!ProtectedCall(0, -1, out var message, out var traceback))
            {
                throw Report(message, traceback);
            }
            return Results(top + 1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    private object?[] Results(int first)
    {
        var count = L.GetTop() - first + 1;
        var results = new object?[Math.Max(count, 0)];
        for (var i = 0; i < results.Length; i++)
        {
            results[i] = Marshal.ToObject(L, first + i);
        }
        return results;
    }

    /// <summary>Pushes the value at a dotted global path; false (with nil pushed) when a step is missing.</summary>
    private bool PushPath(string dottedName)
    {
        var parts = dottedName.Split('.');
        L.GetGlobal(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            if (L.Type(-1) != LuaType.Table)
            {
                L.Pop(1);
                L.PushNil();
                return false;
            }
            L.GetField(-1, parts[i]);
            L.Remove(-2);
        }
        return !L.IsNil(-1);
    }

    private byte[]? ReadThroughLoader(string fileName)
    {
        if (_loader is null)
        {
            throw new InvalidOperationException($"no script loader: call {nameof(SetLoader)} before reading '{fileName}'");
        }
        return _loader.ReadFile(fileName);
    }

    internal static string CannotOpenMessage(string fileName) => $"cannot open script '{fileName}': the script loader has no such file";

    private int LoadBinderScript()
    {
        var source = LuaBaseLibrary.Read("binder.lua");
        if (L.LoadString(source, "=binder") != LuaStatus.OK)
        {
            throw new InvalidOperationException(L.ToString(-1, false));
        }
        L.Call(0, 1);
        return L.Ref(LuaRegistry.Index);
    }

    /// <summary>Pushes the function <paramref name="name"/> of the binder script onto <paramref name="l"/>, the thread that is running.</summary>
    internal void PushBinderFunction(KeraLua.Lua l, string name)
    {
        l.RawGetInteger(LuaRegistry.Index, BinderRef);
        l.GetField(-1, name);
        l.Remove(-2);
    }

    private void InstallNatives()
    {
        L.NewTable();
        L.PushCFunction(_log);
        L.SetField(-2, "log");
        LuaApi.corvane_push_function(L.Handle, System.Runtime.InteropServices.Marshal.GetFunctionPointerForDelegate(_readScript), 0);
        L.SetField(-2, "readscript");
        L.PushLightUserData(IntPtr.Zero);
        L.SetField(-2, "null");
        L.SetGlobal("__corvane");
    }

    private int MessageHandler(IntPtr state)
    {
        var l = state == L.Handle ? L : KeraLua.Lua.FromIntPtr(state);
        var message = l.ToString(1, true) ?? "(error object is not a string)";
        l.Traceback(l, message, 1);
        return 1;
    }

    private int LogFromScript(IntPtr state)
    {
        var l = state == L.Handle ? L : KeraLua.Lua.FromIntPtr(state);
        var level = (LogLevel)l.ToInteger(1);
        var text = l.ToString(2, false) ?? string.Empty;
        var trace = l.ToString(3, false) ?? string.Empty;
        Engine.Log.Write(level, text, trace);
        return 0;
    }

    private int ReadScript(IntPtr state)
    {
        var l = state == L.Handle ? L : KeraLua.Lua.FromIntPtr(state);
        var name = l.ToString(1, false) ?? string.Empty;
        try
        {
            var bytes = ReadThroughLoader(name);
            if (bytes is null)
            {
                l.PushNil();
                return 1;
            }
            l.PushBuffer(bytes);
            return 1;
        }
        catch (Exception e)
        {
            l.PushString($"reading script '{name}': {e.Message}");
            return LuaApi.Raise;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _sandbox.StopWatching();
        _interop.Dispose();
        _sandbox.Dispose();
        Classes.Release();
    }
}
