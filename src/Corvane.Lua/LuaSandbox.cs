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
/// "not enough memory" error in the script that asked for it. The watchdog is a count hook written in
/// Lua and set on the main thread and on every coroutine the state makes: it asks the host whether the
/// time is up and raises the error with Lua's own <c>error</c>, because a Lua error must never unwind
/// through .NET frames (a hook in .NET that raised would do just that, and crash the process when the
/// garbage collector walks the stack at the same moment). A script that catches the error with
/// <c>pcall</c> inside an endless loop is stopped again at each later check, but no Lua error can be
/// made uncatchable.
/// </remarks>
public sealed unsafe class LuaSandbox : IDisposable
{
    /// <summary>The start of the watchdog's error; the limit in seconds and the rest of the sentence follow.</summary>
    public const string RanTooLongMessage = "the script did not return for ";

    /// <summary>The reason io.open and its kind give for a path outside the allowed folder.</summary>
    public const string OutsideFolderMessage = "outside the app's data folder: ";

    /// <summary>The functions taken out of the standard library, by dotted name.</summary>
    public static readonly string[] RemovedFunctions =
    [
        "os.execute", "os.exit", "os.tmpname", "io.popen", "package.loadlib", "debug.sethook", "luanet",
    ];

    /// <summary>How many VM instructions run between two looks at the clock.</summary>
    private const int InstructionsPerCheck = 200_000;

    private readonly Budget* _budget;
    private readonly KeraLua.LuaFunction _expired;
    private readonly KeraLua.LuaFunction _resolve;
    private readonly string _fileRoot;
    private long _maxRunTicks;
    private long _armedAt;
    private bool _disposed;

    private LuaSandbox(KeraLua.Lua state, LuaLimits limits)
    {
        _fileRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(limits.FileRoot));
        MaxRunSeconds = limits.MaxRunSeconds;

        _budget = (Budget*)NativeMemory.AllocZeroed((nuint)sizeof(Budget));
        IntPtr originalUd;
        _budget->Original = lua_getallocf(state.Handle, &originalUd);
        _budget->OriginalUd = originalUd;
        _budget->Limit = limits.MaxMemoryBytes;
        _budget->Used = state.GarbageCollector(LuaGC.Count, 0) * 1024L + state.GarbageCollector(LuaGC.Countb, 0);
        lua_setallocf(state.Handle, Native.LuaApi.corvane_budget_allocator(), (IntPtr)_budget);

        _expired = Expired;
        _resolve = Resolve;
        Arm();
        Restrict(state);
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
        }
    }

    /// <summary>Bytes the state holds now, as its allocator counts them.</summary>
    public long MemoryInUse => _budget->Used;

    /// <summary>Starts the watchdog's clock: the host calls it each time it enters the state from outside.</summary>
    public void Arm() => _armedAt = Stopwatch.GetTimestamp();

    /// <summary>Lua: expired() gives true and the watchdog's message once the script ran too long, else false. Never raises.</summary>
    private int Expired(IntPtr luaState)
    {
        var l = KeraLua.Lua.FromIntPtr(luaState);
        if (Stopwatch.GetTimestamp() - _armedAt <= _maxRunTicks)
        {
            l.PushBoolean(false);
            return 1;
        }
        l.PushBoolean(true);
        l.PushString(RanTooLongMessage + MaxRunSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s and was stopped (the app stopped responding)");
        return 2;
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
        if (state.LoadString(RestrictScript, "=sandbox") != LuaStatus.OK)
        {
            throw new InvalidOperationException("the sandbox script does not compile: " + state.ToString(-1, false));
        }
        state.PushCFunction(_resolve);
        state.PushCFunction(_expired);
        state.PushInteger(InstructionsPerCheck);
        if (state.PCall(3, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("the sandbox script failed: " + state.ToString(-1, false));
        }
        state.SetTop(top);
    }

    // File functions take the path through resolve; the C module searchers go, so require loads Lua only.
    private const string RestrictScript = """
        local resolve, expired, every = ...
        local io, os, package, type, error = io, os, package, type, error
        -- The watchdog: every coroutine gets the hook when it is made, since hooks set from Lua are per thread.
        local sethook, create, resume, close, pack, unpack = debug.sethook, coroutine.create, coroutine.resume, coroutine.close, table.pack, table.unpack
        local function watch()
          local over, why = expired()
          if over then error(why, 2) end
        end
        sethook(watch, "", every)
        coroutine.create = function(f)
          local co = create(f)
          sethook(co, watch, "", every)
          return co
        end
        coroutine.wrap = function(f)
          local co = coroutine.create(f)
          return function(...)
            local results = pack(resume(co, ...))
            if not results[1] then
              close(co)
              error(results[2], 0)
            end
            return unpack(results, 2, results.n)
          end
        end
        os.execute, os.exit, os.tmpname = nil, nil, nil
        io.popen, package.loadlib = nil, nil
        debug.sethook = nil
        luanet = nil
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
        NativeMemory.Free(_budget);
    }

    /// <summary>The allocator's book-keeping, read and written by the allocator in our C library (struct corvane_budget there).</summary>
    private struct Budget
    {
        public IntPtr Original;
        public IntPtr OriginalUd;
        public long Used;
        public long Limit;
    }

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr lua_getallocf(IntPtr luaState, IntPtr* ud);

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern void lua_setallocf(IntPtr luaState, IntPtr allocate, IntPtr ud);
}
