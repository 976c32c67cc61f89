using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Corvane.Lua;

/// <summary>
/// What a state lets its scripts do: no process control or native code loading, file access only
/// inside one folder, a cap on the memory the state may hold, and a watchdog that stops a script that
/// runs too long without returning to the host.
/// </summary>
/// <remarks>
/// The memory cap wraps the state's allocator, so a refused allocation becomes Lua's own
/// "not enough memory" error in the script that asked for it. The watchdog costs nothing while scripts
/// run in time: no hook is set (any count hook sends every VM instruction through the hook path). A
/// timer looks at the clock a few times a second and, once the script has run too long, sets a count
/// hook of our C library on the thread that runs (the main thread or the coroutine resumed last, which
/// our <c>coroutine.resume</c> and <see cref="Resume"/> keep track of), again at every look while the
/// time stays up. The hook asks this class whether the time is still up and raises the error from C,
/// so no Lua error unwinds through .NET frames. A script that catches the error with <c>pcall</c>
/// inside an endless loop is stopped again at each later check, but no Lua error can be made
/// uncatchable.
/// </remarks>
public sealed unsafe class LuaSandbox : IDisposable
{
    /// <summary>The start of the watchdog's error; the limit in seconds and the rest of the sentence follow.</summary>
    public const string RanTooLongMessage = "the script did not return for ";

    /// <summary>The reason io.open and its kind give for a path outside the allowed folder.</summary>
    public const string OutsideFolderMessage = "outside the app's data folder: ";

    /// <summary>
    /// The functions taken out of the standard library (and the direct .NET import), by dotted name, before
    /// the restricting script runs. Of the debug library only the readers stay: its writers could put any
    /// value into the upvalues of the binding's C functions (the addresses they call), into user values,
    /// metatables, the locals of running C frames or the registry, where our C code trusts what it finds.
    /// </summary>
    public static readonly string[] RemovedFunctions =
    [
        "os.execute", "os.exit", "os.tmpname", "io.popen", "package.loadlib", "luanet",
        "debug.sethook", "debug.setupvalue", "debug.upvaluejoin", "debug.setuservalue", "debug.setmetatable",
        "debug.setlocal", "debug.getregistry",
    ];

    /// <summary>Once the time is up, how many VM instructions run between two raises for a script that catches the error.</summary>
    private const int InstructionsPerCheck = 200_000;

    /// <summary>The longest time between two looks of the watchdog's timer at the clock.</summary>
    private const double LongestLookSeconds = 0.25;

    private readonly Native* _native;
    private readonly KeraLua.LuaFunction _expired;
    private readonly KeraLua.LuaFunction _resolve;
    private readonly string _fileRoot;
    private readonly Lock _watch = new();
    private readonly Timer _timer;
    private long _maxRunTicks;
    private long _armedAt;
    private bool _stopped;
    private bool _disposed;

    private LuaSandbox(KeraLua.Lua state, LuaLimits limits)
    {
        _fileRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(limits.FileRoot));
        MaxRunSeconds = limits.MaxRunSeconds;

        _native = (Native*)Corvane.Lua.Native.LuaApi.corvane_sandbox_create();
        if (_native is null)
        {
            throw new OutOfMemoryException("no memory for the sandbox of a Lua state");
        }
        IntPtr originalUd;
        _native->Original = lua_getallocf(state.Handle, &originalUd);
        _native->OriginalUd = originalUd;
        _native->Limit = limits.MaxMemoryBytes;
        _native->Used = state.GarbageCollector(LuaGC.Count, 0) * 1024L + state.GarbageCollector(LuaGC.Countb, 0);
        lua_setallocf(state.Handle, Corvane.Lua.Native.LuaApi.corvane_budget_allocator(), (IntPtr)_native);

        _expired = Expired;
        _resolve = Resolve;
        _native->Expired = System.Runtime.InteropServices.Marshal.GetFunctionPointerForDelegate(_expired);
        _native->Every = InstructionsPerCheck;
        Arm();
        Restrict(state);
        // The timer holds the sandbox weakly: a state its host forgot to dispose is not kept alive by it.
        _timer = new Timer(static sandbox =>
        {
            if (((WeakReference<LuaSandbox>)sandbox!).TryGetTarget(out var s))
            {
                s.Look();
            }
        }, new WeakReference<LuaSandbox>(this), LookInterval(), LookInterval());
    }

    /// <summary>Applies <paramref name="limits"/> to a state that has its standard libraries open.</summary>
    public static LuaSandbox Apply(KeraLua.Lua state, LuaLimits limits)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(limits);
        return new LuaSandbox(state, limits);
    }

    /// <summary>How long a script may run without returning to the host; changeable while the state runs.</summary>
    public double MaxRunSeconds
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            field = value;
            _maxRunTicks = (long)(value * Stopwatch.Frequency);
            _timer?.Change(LookInterval(), LookInterval());
        }
    }

    /// <summary>Bytes the state holds now, as its allocator counts them.</summary>
    public long MemoryInUse => _native->Used;

    /// <summary>Starts the watchdog's clock: the host calls it each time it enters the state from outside.</summary>
    public void Arm() => Volatile.Write(ref _armedAt, Stopwatch.GetTimestamp());

    /// <summary>
    /// Makes the watchdog watch <paramref name="thread"/>, on which the host is about to run Lua code
    /// (a call into the state may come while a coroutine runs); returns the thread watched before, for
    /// <see cref="Leave"/>. The watchdog watches only code run between the two: when the host is outside
    /// the state no thread is watched.
    /// </summary>
    internal IntPtr Enter(IntPtr thread)
    {
        var previous = _native->Running;
        Volatile.Write(ref _native->Running, thread);
        return previous;
    }

    /// <summary>Gives the watchdog back the thread <see cref="Enter"/> returned.</summary>
    internal void Leave(IntPtr previous) => Volatile.Write(ref _native->Running, previous);

    /// <summary>
    /// Resumes a coroutine from .NET (<c>lua_resume</c>), watched by the watchdog while it runs, as
    /// <c>coroutine.resume</c> is in scripts: a host that resumes coroutines itself goes through here.
    /// </summary>
    public LuaStatus Resume(KeraLua.Lua coroutine, KeraLua.Lua? from, int arguments, out int results)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        var previous = Enter(coroutine.Handle);
        try
        {
            return coroutine.Resume(from, arguments, out results);
        }
        finally
        {
            Leave(previous);
        }
    }

    private int LookInterval() => (int)Math.Ceiling(Math.Min(MaxRunSeconds / 4, LongestLookSeconds) * 1000);

    /// <summary>The timer's look at the clock: once the time is up, the running thread gets the watchdog's hook (none while the host is outside the state).</summary>
    private void Look()
    {
        lock (_watch)
        {
            if (!_stopped && Stopwatch.GetTimestamp() - Volatile.Read(ref _armedAt) > _maxRunTicks)
            {
                Corvane.Lua.Native.LuaApi.corvane_watch_arm((IntPtr)_native);
            }
        }
    }

    /// <summary>Stops the timer; after this returns it touches the state no more. The state is closed after this.</summary>
    internal void StopWatching()
    {
        lock (_watch)
        {
            _stopped = true;
            _timer.Dispose();
        }
    }

    /// <summary>The hook's question: pushes the watchdog's message and returns 1 once the script ran too long, else returns 0. Never raises.</summary>
    private int Expired(IntPtr luaState)
    {
        if (Stopwatch.GetTimestamp() - Volatile.Read(ref _armedAt) <= _maxRunTicks)
        {
            return 0;
        }
        KeraLua.Lua.FromIntPtr(luaState).PushString(RanTooLongMessage + MaxRunSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s and was stopped (the app stopped responding)");
        return 1;
    }

    /// <summary>Lua: resolve(path) gives the full path when it lies inside the folder, else nil and the reason. Never raises.</summary>
    private int Resolve(IntPtr luaState)
    {
        var l = KeraLua.Lua.FromIntPtr(luaState);
        var path = l.ToString(1, false);
        if (path is null)
        {
            l.PushNil();
            l.PushString("a file name is needed");
            return 2;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path, _fileRoot);
        }
        catch (ArgumentException)
        {
            full = string.Empty;
        }
        if (full.Length > _fileRoot.Length && full.StartsWith(_fileRoot, StringComparison.Ordinal) && full[_fileRoot.Length] == Path.DirectorySeparatorChar)
        {
            l.PushString(full);
            return 1;
        }
        l.PushNil();
        l.PushString(OutsideFolderMessage + path);
        return 2;
    }

    private void Restrict(KeraLua.Lua state)
    {
        var top = state.GetTop();
        foreach (var name in RemovedFunctions)
        {
            if (name.Split('.') is [var library, var function])
            {
                state.GetGlobal(library);
                state.PushNil();
                state.SetField(-2, function);
                state.Pop(1);
            }
            else
            {
                state.PushNil();
                state.SetGlobal(name);
            }
        }
        if (state.LoadString(RestrictScript, "=sandbox") != LuaStatus.OK)
        {
            throw new InvalidOperationException("the sandbox script does not compile: " + state.ToString(-1, false));
        }
        state.PushCFunction(_resolve);
        state.GetGlobal("coroutine");
        state.GetField(-1, "resume");
        Corvane.Lua.Native.LuaApi.corvane_push_resume(state.Handle, (IntPtr)_native);
        state.Remove(-2);
        if (state.PCall(2, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("the sandbox script failed: " + state.ToString(-1, false));
        }
        state.SetTop(top);
    }

    // File functions take the path through resolve; the C module searchers go, so require loads Lua only.
    private const string RestrictScript = """
        local resolve, resume = ...
        local io, os, package, type, error = io, os, package, type, error
        -- The watchdog watches the thread that runs: resume (ours, in C) tells it which coroutine that is.
        local create, close, pack, unpack = coroutine.create, coroutine.close, table.pack, table.unpack
        coroutine.resume = resume
        coroutine.wrap = function(f)
          local co = create(f)
          return function(...)
            local results = pack(resume(co, ...))
            if not results[1] then
              close(co)
              error(results[2], 0)
            end
            return unpack(results, 2, results.n)
          end
        end
        package.cpath = ""
        for i = #package.searchers, 3, -1 do table.remove(package.searchers, i) end
        local open, lines, input, output, remove, rename = io.open, io.lines, io.input, io.output, os.remove, os.rename
        io.open = function(name, ...)
          local path, why = resolve(name)
          if not path then return nil, why end
          return open(path, ...)
        end
        io.lines = function(name, ...)
          if name == nil then return lines() end
          local path, why = resolve(name)
          if not path then error(why, 2) end
          return lines(path, ...)
        end
        io.input = function(file)
          if type(file) ~= "string" then return input(file) end
          local path, why = resolve(file)
          if not path then error(why, 2) end
          return input(path)
        end
        io.output = function(file)
          if type(file) ~= "string" then return output(file) end
          local path, why = resolve(file)
          if not path then error(why, 2) end
          return output(path)
        end
        os.remove = function(name)
          local path, why = resolve(name)
          if not path then return nil, why end
          return remove(path)
        end
        os.rename = function(from, to)
          local a, why = resolve(from)
          if not a then return nil, why end
          local b, why2 = resolve(to)
          if not b then return nil, why2 end
          return rename(a, b)
        end
        """;

    /// <summary>Frees the allocator's book-keeping; call only after the state itself is closed, which still frees through it.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        StopWatching();
        Corvane.Lua.Native.LuaApi.corvane_sandbox_destroy((IntPtr)_native);
    }

    /// <summary>The memory budget and the watchdog's view of the state, shared with our C library (the first fields of struct corvane_sandbox there, which makes and frees it).</summary>
    internal struct Native
    {
        public IntPtr Original;
        public IntPtr OriginalUd;
        public long Used;
        public long Limit;
        public IntPtr Running;
        public IntPtr Expired;
        public int Every;
    }

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr lua_getallocf(IntPtr luaState, IntPtr* ud);

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern void lua_setallocf(IntPtr luaState, IntPtr allocate, IntPtr ud);
}
