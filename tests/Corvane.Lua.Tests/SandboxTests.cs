/*
 * Runs scripts against the limits of the Lua sandbox: removed functions, run time, memory and file
 * access. Each test makes its own LuaFixture, with LuaLimits where a limit is under test, lets a
 * script break the rule and checks the error. Most then run a harmless script on the same state,
 * since a stopped script must not spoil the next one. Errors of a directly evaluated script are
 * thrown, while those of tasks are collected in the fixture's Errors.
 */
namespace Corvane.Lua.Tests;

public sealed class SandboxTests
{
    [Fact]
    public void Process_control_native_loading_the_debug_writers_and_the_direct_dotnet_import_are_gone()
    {
        using var f = new LuaFixture();
        // A removed function reads as nil, which Eval returns as null, so calling one fails like
        // any call of a nil value.
        foreach (var name in LuaSandbox.RemovedFunctions)
        {
            Assert.Null(f.Eval("return " + name));
        }
        // Standard Lua has four searchers, two of which load native libraries; two must be left
        // here.
        Assert.Equal(2L, f.Eval("return #package.searchers"));
        Assert.NotNull(f.Eval("return os.time"));
        Assert.NotNull(f.Eval("return debug.traceback"));
        Assert.NotNull(f.Eval("return debug.getinfo"));
        Assert.NotNull(f.Eval("return debug.getmetatable"));
    }

    /// <summary>Calls a script function from .NET, as the shell's callbacks do.</summary>
    public static class Caller
    {
        /// <summary>
        /// The action runs before Run returns, which puts a .NET frame between the calling script
        /// and the function it passed.
        /// </summary>
        public static void Run(Action action) => action();
    }

    /// <summary>
    /// The loops run on the main thread, in a coroutine, in an outer coroutine after an inner one
    /// has yielded, and on either side of a .NET callback. Where resume catches the error, the
    /// script raises it again with level 0, which adds no second position.
    /// </summary>
    [Theory]
    [InlineData("while true do end")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("local t = 0 repeat t = t + 1 until false")]
    [InlineData("local ok, e = coroutine.resume(coroutine.create(function() local n = 0 while true do n = n + 1 end end)) error(e, 0)")]
    [InlineData("local outer = coroutine.wrap(function() coroutine.wrap(function() coroutine.yield() end)() while true do end end) outer()")]
    [InlineData("coroutine.wrap(function() SandboxTests.Caller.Run(function() while true do end end) end)()")]
    [InlineData("Caller.Run(function() coroutine.wrap(function() for i = 1, math.huge do end end)() end)")]
    public void The_watchdog_stops_a_script_that_never_returns_and_the_state_goes_on(string endless)
    {
        using var f = new LuaFixture(root => new LuaLimits(root) { MaxRunSeconds = 0.1 });
        f.State.Classes.Register(typeof(Caller));
        f.State.Classes.Register(typeof(SandboxTests));
        // Five stopped runs last about 0.5 s together, well over the limit of 0.1 s, yet the short
        // script after each still finishes: the time counts per run, not per state.
        for (var i = 0; i < 5; i++)
        {
            var e = Assert.Throws<LuaScriptException>(() => f.Eval(endless));
            Assert.Contains(LuaSandbox.RanTooLongMessage + "0.1 s", e.Message);
            Assert.Equal(3L, f.Eval("return 1 + 2"));
        }
    }

    [Fact]
    public void The_watchdog_stops_an_endless_task_and_a_coroutine_the_host_resumes()
    {
        using var f = new LuaFixture(root => new LuaLimits(root) { MaxRunSeconds = 0.1 });
        // The task gives up control before its loop, so this Eval returns normally. The beat below
        // resumes it, and the stop is then found among the collected errors.
        f.Eval("Task.Start(function() Task.WaitFrames(1) while true do end end)");
        f.Eval("UpdateBeat:Call(0.02, 0.02)");
        Assert.Contains(f.Errors, e => e.Message.Contains(LuaSandbox.RanTooLongMessage + "0.1 s"));

        var l = f.State.L;
        // NewThread leaves the coroutine on the stack of l, which keeps it from being collected
        // until the Pop below.
        var co = l.NewThread();
        co.LoadString("local n = 0 while true do n = n + 1 end", "=resumed");
        // No Eval surrounds this resume, so the test arms the sandbox itself first.
        f.State.Sandbox.Arm();
        Assert.Equal(KeraLua.LuaStatus.ErrRun, f.State.Sandbox.Resume(co, l, 0, out _));
        // A failed coroutine leaves its message on top of its own stack, not on that of l.
        Assert.StartsWith("resumed:1: " + LuaSandbox.RanTooLongMessage, co.ToString(-1));
        l.Pop(1);
        Assert.Equal(3L, f.Eval("return 1 + 2"));
    }

    [Fact]
    public void A_script_doing_long_but_finite_work_is_not_stopped()
    {
        // The exact count shows that the loop ran to its end, with no round lost to the watchdog.
        using var f = new LuaFixture(root => new LuaLimits(root) { MaxRunSeconds = 30 });
        Assert.Equal(3_000_000L, f.Eval("local n = 0 for i = 1, 3000000 do n = n + 1 end return n"));
    }

    [Fact]
    public void A_runaway_allocation_is_a_script_error_and_the_memory_comes_back()
    {
        // The cap is 48 MiB. The time limit is set high so that memory runs out first.
        using var f = new LuaFixture(root => new LuaLimits(root) { MaxMemoryBytes = 48L << 20, MaxRunSeconds = 120 });
        var e = Assert.Throws<LuaScriptException>(() => f.Eval("local t = {} for i = 1, 1e9 do t[i] = { i } end"));
        Assert.Contains("not enough memory", e.Message);
        f.State.CollectGarbage();
        // The table was local to the failed chunk, so a collection can free it. Use must fall to 8
        // MiB or less, and the lower bound of 1 shows that the count has not dropped to zero.
        Assert.InRange(f.State.Sandbox.MemoryInUse, 1, 8L << 20);
        Assert.Equal(1_000_000L, f.Eval("return #string.rep('x', 1000000)"));
    }

    /// <summary>Blocks move between the small-block pool and the allocator behind it as they grow and shrink; nothing may be lost on the way.</summary>
    [Theory]
    [InlineData("local t = {} for i = 1, 5000 do t[i] = i end local s = 0 for i = 1, #t do s = s + t[i] end return s", 12502500L)]
    [InlineData("local t = {} for i = 1, 3000 do t['k' .. i] = i end for i = 1, 2990 do t['k' .. i] = nil end collectgarbage() local s = 0 for _, v in pairs(t) do s = s + v end return s", 29955L)]
    [InlineData("local s = '' for i = 1, 400 do s = s .. string.char(65 + i % 26) end return #s .. s:sub(250, 254)", "400QRSTU")]
    [InlineData("string.rep('x', 10) for _ = 1, 3 do local t = {} for i = 1, 20000 do t[i] = { i } end collectgarbage() end return #table.concat({ 'a', 'b' })", 2L)]
    public void Values_survive_growing_and_shrinking_across_the_small_block_pool(string script, object expected)
    {
        // Expected values: 5000 * 5001 / 2 = 12502500; the ten keys left, 2991 to 3000, add up to
        // 29955; character 250 is 65 + 250 % 26 = 81, which is Q. The second run works in memory
        // that the first has given back.
        using var f = new LuaFixture();
        Assert.Equal(expected, f.Eval(script));
        f.State.CollectGarbage();
        Assert.Equal(expected, f.Eval(script));
    }

    [Fact]
    public void Files_open_inside_the_data_root_only()
    {
        using var f = new LuaFixture();
        var root = f.Host.Engine.Paths.DataRoot;
        Assert.Equal("saved", f.Eval("""
            local file = assert(io.open("persistent/note.txt", "w")) file:write("saved") file:close()
            local back = assert(io.open("persistent/note.txt")) local text = back:read("a") back:close()
            assert(os.rename("persistent/note.txt", "persistent/moved.txt"))
            return text
            """));
        Assert.True(File.Exists(Path.Combine(root, "persistent", "moved.txt")));
        // The four paths are absolute, climbing at once, climbing after entering a valid folder,
        // and a sibling whose name starts with the root's own, which a bare prefix comparison
        // would let through.
        foreach (var outside in new[] { "/etc/passwd", "../outside.txt", "persistent/../../x", root + "-other/x" })
        {
            // A refused open gives nil and a message that repeats the path as the script wrote it.
            // Long brackets keep Lua from reading backslashes in it as escapes.
            Assert.Equal(LuaSandbox.OutsideFolderMessage + outside, f.Eval($"local file, why = io.open([[{outside}]]) assert(file == nil) return why"));
            Assert.Equal(LuaSandbox.OutsideFolderMessage + outside, f.Eval($"local ok, why = os.remove([[{outside}]]) return why"));
        }
        // Unlike io.open, io.lines has no nil result for a failure, so the refusal is raised.
        var lines = Assert.Throws<LuaScriptException>(() => f.Eval("for l in io.lines('/etc/hostname') do end"));
        Assert.Contains(LuaSandbox.OutsideFolderMessage, lines.Message);
    }
}
