/*
 * Checks the Lua state as the host uses it: loading scripts by name, calling functions, holding
 * references and reporting errors. Scripts come from the fixture's in-memory loader, which also
 * records the names requested, and messages are read from the engine log the fixture collects.
 * Script failures reach the host in two ways: DoString and DoFile throw, while CallFunction logs
 * the error and returns null. Each test case has its own state, so counters kept in Lua globals
 * start afresh.
 */
using Corvane.Engine;

namespace Corvane.Lua.Tests;

public sealed class LuaStateTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Require_reads_dotted_module_names_through_the_loader_as_paths_once()
    {
        // The chunk counts its own runs in a global and returns the name it was given, which is
        // the dotted one and not the path.
        _f.Loader.Files["a/b"] = "count = (count or 0) + 1 return { name = ... }";
        Assert.Equal("a.b", _f.Eval("return require('a.b').name"));
        Assert.Equal("a.b", _f.Eval("return require('a.b').name"));
        Assert.Equal(1L, _f.Eval("return count"));
        // Two requires made one request: the second was answered from the loaded module without
        // asking the loader.
        Assert.Equal(["a/b"], _f.Loader.Requests);
        Assert.IsType<NLua.LuaTable>(_f.State.Require("a.b"));
    }

    [Fact]
    public void Dofile_loadfile_and_DoFile_read_through_the_loader()
    {
        _f.Loader.Files["Comm/Main.lua"] = "runs = (runs or 0) + 1 return 'main'";
        Assert.Equal("main", _f.Eval("return dofile('Comm/Main.lua')"));
        Assert.Equal("main", _f.Eval("return loadfile('Comm/Main.lua')()"));
        Assert.Equal(["main"], _f.State.DoFile("Comm/Main.lua"));
        // Each of the three ways ran the chunk once, against the same globals.
        Assert.Equal(3L, _f.Eval("return runs"));
        Assert.Equal(10L, _f.Eval("local f = loadfile('Comm/Main.lua', 't', { }) return select('#', f) + 9"));
    }

    [Theory]
    [InlineData("require 'Game.Missing'", "Game/Missing")]
    [InlineData("dofile 'Game/Gone.lua'", "Game/Gone.lua")]
    public void A_script_that_cannot_be_found_raises_an_error_naming_it(string call, string name)
    {
        // The dots of a module name become slashes before the lookup, so the error for
        // Game.Missing names Game/Missing.
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString(call));
        Assert.Contains(name, e.Message);
        Assert.Contains(_f.Errors, x => x.Message.Contains(name, StringComparison.Ordinal));
        var fromHost = Assert.Throws<LuaScriptException>(() => _f.State.DoFile("Nowhere/None.lua"));
        Assert.Contains("Nowhere/None.lua", fromHost.Message);
    }

    [Fact]
    public void A_script_error_is_logged_with_file_line_and_traceback_and_the_host_goes_on()
    {
        // The nil index is on the chunk's fourth line, which the message and the traceback must
        // both name. The module is loaded as Game/Hero but reported with .lua added.
        _f.Loader.Files["Game/Hero"] = "local Hero = {}\nfunction Hero.Hit()\n  local x = nil\n  return x.hp\nend\nreturn Hero";
        _f.State.DoString("Hero = require 'Game.Hero'");
        Assert.Null(_f.State.CallFunction("Hero.Hit"));
        var error = Assert.Single(_f.Errors);
        Assert.Contains("Game/Hero.lua:4:", error.Message);
        Assert.Contains("stack traceback", error.StackTrace);
        Assert.Contains("Game/Hero.lua:4: in", error.StackTrace);
        _f.State.DoString("UpdateBeat:Add(Hero.Hit)");
        var looper = new SceneObject("looper").AddComponent<LuaLooper>();
        looper.luaState = _f.State;
        // Hit fails in each of the three frames, yet these add a single entry to the one from the
        // direct call.
        _f.Host.StepFrames(3);
        // The same error again within a second is counted, not written again.
        Assert.Equal(2, _f.Errors.Count());
        Assert.Equal(2L, _f.Eval("return 1 + 1"));
    }

    [Fact]
    public void Functions_are_found_by_dotted_names_and_return_all_results()
    {
        _f.State.DoString("Util = { Pair = function(a, b) return b, a, nil end } function Top() return 'top' end");
        // The trailing nil must be kept: the array has three items, not two.
        Assert.Equal(["y", "x", null], _f.State.CallFunction("Util.Pair", "x", "y"));
        Assert.Equal(["top"], _f.State.CallFunction("Top"));
        Assert.Null(_f.State.CallFunction("Util.Missing"));
        // Here even the first part of the name is missing, so the lookup must stop there and not
        // index nil.
        Assert.Null(_f.State.CallFunction("Nothing.Here"));
        Assert.Null(_f.State.GetFunction("Util.Missing"));
        Assert.Contains(_f.Log, e => e.Level == LogLevel.Warning && e.Message == LuaState.MissingFunctionLog + "Util.Missing");
        Assert.Null(_f.State.GetFunction("Util.Gone", logMissing: false));
        Assert.DoesNotContain(_f.Log, e => e.Message.Contains("Util.Gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Held_references_keep_script_values_until_released()
    {
        // The table weak does not keep its values alive, so once held is cleared only the host's
        // reference can save the entry.
        _f.State.DoString("local t = setmetatable({}, { __mode = 'v' }) weak = t t[1] = { 'kept' } held = t[1]");
        var table = _f.State.GetTable("held")!;
        _f.State.DoString("held = nil");
        _f.State.CollectGarbage();
        Assert.Equal("kept", _f.Eval("return weak[1] and weak[1][1]"));
        // With the host's reference released nothing strong is left, and the next collection must
        // empty the weak slot.
        LuaState.Release(table);
        _f.State.CollectGarbage();
        Assert.Null(_f.Eval("return weak[1]"));
    }

    [Fact]
    public void Print_writes_to_the_engine_log_and_loaded_modules_sit_in_the_registry()
    {
        _f.State.DoString("print('a', 1, nil, true) printWarning('w') printError('e')");
        Assert.Contains(_f.Log, e => e.Level == LogLevel.Info && e.Message == "a\t1\tnil\ttrue");
        Assert.Contains(_f.Log, e => e.Level == LogLevel.Warning && e.Message == "w");
        Assert.Contains(_f.Log, e => e.Level == LogLevel.Error && e.Message == "e");
        _f.State.PushLoadedTable();
        Assert.Equal(KeraLua.LuaType.Table, _f.State.L.GetField(-1, "string"));
        // Takes the loaded table and the field read from it off the stack, which this test must
        // leave balanced itself.
        _f.State.L.SetTop(0);
    }

    [Fact]
    public void The_engine_singletons_are_globals_of_the_started_state()
    {
        _f.Host.StepFrames(2, 0.25f);
        // 0.25 is exact in binary, so it compares equal whether it was held as a float or a
        // double.
        Assert.Equal(0.25, _f.Eval("return Time.DeltaTime"));
        Assert.Equal((long)_f.Host.Engine.Screen.Width, _f.Eval("return Screen.Width"));
        Assert.Equal(0L, _f.Eval("return LoadSceneMode.Single"));
    }
}
