/*
 * Runs small Lua scripts that fail on purpose and compares the text of the LuaScriptException that
 * reaches .NET. The constructor registers DragShape in a new fixture, the scripts call it, and
 * Dispose ends the fixture. DoString is given a chunk name, so its messages can be matched by file
 * name and line, while Eval reports its chunk as "test". After failures, the tests call the same
 * state again to show that it still answers.
 */
using Corvane.Lua.Tests.Fixtures;

namespace Corvane.Lua.Tests;

/// <summary>
/// Errors of binding calls are raised from native code on the script's own thread: they must carry the
/// script's line from every kind of binding function, inside coroutines as on the main thread, and
/// unwind safely however deep scripts and .NET callbacks are nested.
/// </summary>
[Collection(nameof(DragShape))]
public sealed class RaisedErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees globals or
    /// errors left by another.
    /// </summary>
    private readonly LuaFixture _f = new();

    public RaisedErrorTests() => _f.State.Classes.Register<DragShape>();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("d:Fail('boom')", "boom")]
    [InlineData("local x = d.Nmae", "DragShape has no member 'Nmae'; did you mean 'Name'?")]
    [InlineData("d.Name = {}", "DragShape.Name takes String, not table")]
    [InlineData("d.targets[9] = 'x'", "index 9 is outside")]
    [InlineData("local x = DragShape.Nope", "DragShape has no static member 'Nope'")]
    [InlineData("DragShape(1, 2, 3)", "DragShape.New: no overload takes (number, number, number)")]
    [InlineData("DragShape.DragValidCheck(5)", "DragValidCheck is made from a function, not number")]
    [InlineData("local v = Vector3.New(1, 2, 3) + 1", "Vector3.op_Addition: argument 2 (b) must be Vector3, not number")]
    [InlineData("local v = Vector3.New(1, 2, 3).w", "Vector3 has no member 'w'")]
    public void Every_kind_of_binding_function_raises_at_the_script_line_on_any_thread(string failing, string message)
    {
        // The failing text is put after one newline, which makes it the second line of the chunk:
        // hence main.lua:2.
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("local d = DragShape()\n" + failing, "@main.lua"));
        Assert.Contains("main.lua:2: ", e.Message);
        Assert.Contains(message, e.Message);

        // The coroutine's error comes back as a value of resume instead of being thrown, so the
        // script joins the three results into one string: false, the status dead, and the message.
        var inCoroutine = _f.Eval($$"""
            local co = coroutine.create(function() local d = DragShape()
            {{failing}}
            end)
            local ok, e = coroutine.resume(co)
            return tostring(ok) .. " " .. coroutine.status(co) .. " " .. e
            """);
        Assert.StartsWith("false dead test:2: ", inCoroutine as string);
        Assert.Contains(message, inCoroutine as string);

        // Here wrap passes the coroutine's error on to the main thread. The failing text is now on
        // the third line, and that position must survive the passage.
        var wrapped = Assert.Throws<LuaScriptException>(() => _f.State.DoString("local d = DragShape()\ncoroutine.wrap(function()\n" + failing + "\nend)()", "@wrap.lua"));
        Assert.Contains("wrap.lua:3: ", wrapped.Message);
        // Three failures have unwound by now; a correct result shows that the state is still
        // usable.
        Assert.Equal(2L, _f.Eval("return DragShape():Optional(1, 1)"));
    }

    [Fact]
    public void Errors_unwind_through_deeply_nested_scripts_and_callbacks()
    {
        // Each level is a script callback called from .NET (RunCheck), which runs it in its own protected call.
        const string Recurse = """
            local function check(d, depth)
              if depth == 0 then d:Fail("at the bottom") end
              return DragShape.RunCheck(d, check, depth - 1)
            end
            """;
        // Depth falls from 60 to 0 through 60 nested RunCheck calls. The position must be that of
        // the innermost Fail, directly before its message, with nothing added by the levels
        // between.
        var bottom = Assert.Throws<LuaScriptException>(() => _f.State.DoString(Recurse + "\ncheck(DragShape(), 60)", "@deep.lua"));
        Assert.Contains("deep.lua:2: DragShape.Fail: at the bottom", bottom.Message);

        // With the end condition replaced by false, depth runs 0, -1, -2 and on until the stack
        // limit raises an ordinary script error.
        var endless = Assert.Throws<LuaScriptException>(() => _f.State.DoString(Recurse.Replace("depth == 0", "false") + "\ncheck(DragShape(), 0)", "@endless.lua"));
        Assert.Contains("stack overflow", endless.Message);
        Assert.Equal(7L, _f.Eval("return select(2, pcall(function() return DragShape():Optional(0) end))"));
    }

    /// <summary>
    /// Surplus arguments are dropped. Check gets two too many, RunCheck a trailing 9, and Lua
    /// itself hands a unary minus its operand twice. The final 3 is the two targets plus 1.
    /// </summary>
    [Fact]
    public void Calls_take_their_arguments_as_a_lua_function_of_that_many_parameters_would()
    {
        Assert.Equal("true true -1.0 3", _f.Eval("""
            local d = DragShape()
            local v = -Vector3.New(1, 2, 3)
            return tostring(d:Check(1, "extra", {})) .. " " .. tostring(DragShape.RunCheck(d, function(_, x) return x == 2 end, 2, 9))
              .. " " .. v.x .. " " .. #DragShape("named").targets + 1
            """));
    }
}
