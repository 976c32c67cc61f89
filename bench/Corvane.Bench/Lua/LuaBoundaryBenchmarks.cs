/*
 * Measures what one call from Lua into .NET costs, for methods, properties, vectors and a
 * constructor, against a bare C function. Setup puts the targets into globals and compiles one Lua
 * loop per case, keeping each compiled function in the Lua registry. A benchmark only looks its
 * function up by name and runs it with the call count, so compiling is never timed. The state is
 * built on the host's engine and is disposed before it.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Lua;
using KeraLua;

namespace Corvane.Bench.Lua;

/// <summary>
/// Script→.NET calls per second through the class registry, beside a raw KeraLua C function (the
/// boundary's limit). Each invocation runs a Lua loop of <see cref="Calls"/> calls.
/// </summary>
[MemoryDiagnoser]
public class LuaBoundaryBenchmarks
{
    /// <summary>Calls per loop.</summary>
    public const int Calls = 100_000;

    /// <summary>
    /// Held in a static field because Lua keeps only a native pointer, which the garbage collector
    /// does not see; a collected delegate would crash the next call.
    /// </summary>
    private static readonly KeraLua.LuaFunction Raw = RawFunction;

    private HeadlessHost _host = null!;
    private LuaState _state = null!;
    /// <summary>
    /// Maps a loop's name to the registry reference of its compiled function.
    /// </summary>
    private readonly Dictionary<string, int> _loops = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _state = new LuaState(_host.Engine);
        _state.SetLoader(new LuaFileLoader());
        EngineClasses.Register(_state.Classes);
        _state.Classes.Register<BoundaryTarget>();
        _state.Start();
        var holder = new SceneObject("holder");
        _state.SetGlobal("transform", holder.Transform);
        _state.SetGlobal("target", new BoundaryTarget());
        _state.L.PushCFunction(Raw);
        _state.L.SetGlobal("raw");
        // Each body copies its global into a local first, so the loop times the call and not a
        // global lookup per round.
        Loop("raw", "local raw = raw for i = 1, n do raw(i) end");
        Loop("instance", "local t = target for i = 1, n do t:Add(1) end");
        Loop("static", "local f = BoundaryTarget.Twice for i = 1, n do f(i) end");
        Loop("property", "local t = target for i = 1, n do local c = t.Count end");
        Loop("propertyWrite", "local t = target for i = 1, n do t.Count = i end");
        Loop("position", "local t = transform for i = 1, n do local p = t.position end");
        Loop("positionNumbers", "local t = transform for i = 1, n do local x, y, z = t:GetPositionXYZ() end");
        Loop("constructor", "local new = Vector3.New for i = 1, n do local v = new(i, 2, 3) end");
    }

    /// <summary>
    /// Compiles a body without running it. The chunk takes its arguments as "...", so the prefix
    /// makes the first one n, the loop's limit. Ref pops the function off the stack and returns the
    /// number that finds it again.
    /// </summary>
    private void Loop(string name, string body)
    {
        var l = _state.L;
        if (l.LoadString("local n = ... " + body, name) != LuaStatus.OK)
        {
            throw new InvalidOperationException(l.ToString(-1));
        }
        _loops[name] = l.Ref(LuaRegistry.Index);
    }

    private void Run(string name)
    {
        var l = _state.L;
        // Called without the state's protected call, which the watchdog watches; it sets no hook while in time anyway.
        l.RawGetInteger(LuaRegistry.Index, _loops[name]);
        // Pushed after the function, as Lua expects: the call then takes one argument, returns
        // nothing and leaves the stack as it was.
        l.PushInteger(Calls);
        if (l.PCall(1, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(l.ToString(-1));
        }
    }

    /// <summary>
    /// Returns its first argument to Lua; the 1 is the number of results on the stack, not a value.
    /// </summary>
    private static int RawFunction(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        l.PushInteger(l.ToInteger(1));
        return 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Dividing by Calls turns the loop's time into time per call: a loop of 2 ms is reported as 20
    /// ns, the loop's own overhead included.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawCFunction() => Run("raw");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void InstanceMethod() => Run("instance");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void StaticMethod() => Run("static");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyRead() => Run("property");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyWrite() => Run("propertyWrite");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void TransformPosition() => Run("position");

    /// <summary>The garbage-free form of <see cref="TransformPosition"/>: three numbers, no vector on the Lua heap.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void TransformPositionNumbers() => Run("positionNumbers");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ValueTypeConstructor() => Run("constructor");
}
