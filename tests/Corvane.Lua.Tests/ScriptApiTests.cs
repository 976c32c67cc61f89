/*
 * Checks what scripts see of .NET objects: tasks, collections, table conversion, member lookup,
 * generic and extension methods, and params arrays. The constructor registers the test classes,
 * puts a ScriptSurface in the global s and hands the state to a LuaLooper component. Most cases
 * evaluate one script and compare the returned value; misuse goes through DoString with a chunk
 * name, so that the error's position can be checked. Tests of tasks and tweens start the work,
 * advance the engine with StepFrames and then read the outcome with a further script.
 */
using Corvane.Lua.Tests.Fixtures;

namespace Corvane.Lua.Tests;

/// <summary>The rules of the script API, each from a script's side: one table of cases per rule.</summary>
public sealed class ScriptApiTests : IDisposable
{
    /// <summary>
    /// Built anew for each case, as xUnit makes an instance per case; writes such as s.numbers[0] =
    /// 5 do not reach other cases.
    /// </summary>
    private readonly LuaFixture _f = new();

    public ScriptApiTests()
    {
        // Classes are registered before s is set and before any script runs, so scripts can use
        // Shape and the members of s from their first line.
        _f.State.Classes.Register<Shape>().Register<ScriptSurface>();
        _f.State.SetGlobal("s", new ScriptSurface());
        // The looper ties the state to the engine's frames: the tests below call StepFrames and
        // expect waiting tasks to go on.
        new Corvane.Engine.SceneObject("[LuaManager]").AddComponent<LuaLooper>().luaState = _f.State;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Put in place of WORK inside a loop, from which it takes i; the global done must already be a
    /// number. A round counts 1 when the position reads back and the camera is found, otherwise 0,
    /// so lost work shows up as a total below 200.
    /// </summary>
    private const string EngineWork = """
        local go = SceneObject("worker" .. i)
        go.Transform.position = Vector3.New(i, 0, 0)
        go:AddComponent(Camera)
        local request = WebRequest("http://127.0.0.1:9/none"):Send()
        request:Dispose()
        done = done + (go.Transform.position.x == i and go:GetComponent(Camera) ~= nil and 1 or 0)
        """;

    /// <summary>
    /// The three scripts yield by a task's wait, by a plain coroutine resumed from UpdateBeat, and
    /// by an inner coroutine that is left suspended in each round while the task around it waits.
    /// </summary>
    [Theory]
    [InlineData("Task.Start(function() for i = 1, 200 do WORK Task.WaitFrames(1) end end)")]
    [InlineData("local co = coroutine.create(function() for i = 1, 200 do WORK coroutine.yield() end end)\n"
        + "UpdateBeat:Add(function() if coroutine.status(co) == 'suspended' then assert(coroutine.resume(co)) end end)")]
    [InlineData("Task.Start(function() for i = 1, 200 do local inner = coroutine.wrap(function() WORK coroutine.yield() end) inner() Task.WaitFrames(1) end end)")]
    public void Binding_calls_work_from_tasks_and_coroutines_across_yields(string start)
    {
        _f.State.DoString("done = 0\n" + start.Replace("WORK", EngineWork), "@tasks.lua");
        // One round is done per frame, so 205 frames cover the 200 rounds with a few to spare.
        _f.Host.StepFrames(205);
        // Failures after the first yield are collected, not thrown by DoString. Comparing the
        // messages puts their text into the test's output.
        Assert.Empty(_f.Errors.Select(e => e.Message));
        Assert.Equal(200L, _f.Eval("return done"));
        Assert.Equal(true, _f.Eval("return Engine.Current.Time.FrameCount > 0 and SceneObject.Find('worker200') ~= nil"));
    }

    [Fact]
    public void A_task_waits_on_either_spelling_of_done_and_on_objects_without_one()
    {
        // One task waits on a table whose isDone is changed later, the other on an object with no
        // such member. The second must go on waiting without an error, so its flag stays nil.
        _f.State.DoString("""
            wait = { isDone = false }
            Task.Start(function() Task.WaitFor(wait) lower = true end)
            Task.Start(function() Task.WaitFor(Shape("no done member")) never = true end)
            """);
        _f.Host.StepFrames(3);
        _f.State.DoString("wait.isDone = true");
        _f.Host.StepFrames(2);
        Assert.Equal("true nil", _f.Eval("return tostring(lower) .. ' ' .. tostring(never)"));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_failure_inside_a_task_leaves_the_bindings_whole()
    {
        // The misspelt member is on the chunk's fourth line and is reached after a wait, so the
        // error arises in a resumed task and must still carry that line.
        _f.State.DoString("""
            Task.Start(function()
              local e = Engine.Current
              Task.WaitFrames(1)
              local x = SceneObject("t").transfrom
            end)
            """, "@failing.lua");
        _f.Host.StepFrames(3);
        Assert.Contains(_f.Errors, e => e.Message.Contains("failing.lua:4:") && e.Message.Contains("'transfrom'"));
        // Engine.Current was also read inside the failed task; reading it again and making a new
        // object shows that neither was left broken.
        Assert.Equal(true, _f.Eval("return Engine.Current.Time.FrameCount >= 3 and SceneObject('after').Transform ~= nil"));
    }

    /// <summary>
    /// Indexes start at 0, for ipairs too, and reading outside the range gives nil. ToTable makes a
    /// Lua table that starts at 1, but its rows keep their own base: t[1][0] is a and t[2][1] is d.
    /// The sum of 80 is 0 * the first number + 1 * 20 + 2 * 30. A dictionary's pairs are sorted
    /// before they are joined, so that case does not rest on their order.
    /// </summary>
    [Theory]
    [InlineData("return s.rows[0][1]", "b")]
    [InlineData("return #s.rows .. ' ' .. s.rows.Count .. ' ' .. #s.rows[1]", "2 2 2")]
    [InlineData("return tostring(s.rows[2]) .. tostring(s.rows[-1])", "nilnil")]
    [InlineData("local o = {} for i, row in pairs(s.rows) do o[#o + 1] = i .. ':' .. row[0] .. row[1] end return table.concat(o, ' ')", "0:ab 1:cd")]
    [InlineData("local o = {} for i, row in ipairs(s.rows) do o[#o + 1] = i .. row[0] end return table.concat(o, ' ')", "0a 1c")]
    [InlineData("s.rows[1][0] = 'z' return s.rows[1][0]", "z")]
    [InlineData("local e, n = s.rows:GetEnumerator(), 0 while e:MoveNext() do n = n + #e.Current end return tostring(n)", "4")]
    [InlineData("local t = s.rows:ToTable() return type(t) .. #t .. t[1][0] .. t[2][1]", "table2ad")]
    [InlineData("return #s.numbers .. ' ' .. s.numbers.Length .. ' ' .. s.numbers[2]", "3 3 30")]
    [InlineData("local n = 0 for i, v in ipairs(s.numbers) do n = n + i * v end return tostring(n)", "80")]
    [InlineData("s.numbers[0] = 5 return tostring(s.numbers[0] + #s.readOnly) .. s.readOnly[1]", "7y")]
    [InlineData("return s.names.k .. s.names['other'] .. tostring(s.names.missing) .. #s.names", "vwnil2")]
    [InlineData("s.names.added = 'n' s.names['k'] = 'k2' return s.names.added .. s.names.k", "nk2")]
    [InlineData("local o = {} for k, v in pairs(s.names) do o[#o + 1] = k .. '=' .. v end table.sort(o) return table.concat(o, ',')", "k=v,other=w")]
    [InlineData("return s.byId[7].Name .. tostring(s.byId[8])", "sevennil")]
    [InlineData("local t = s.names:ToTable() return type(t) .. t.k .. t.other", "tablevw")]
    [InlineData("local e = s.names:GetEnumerator() local n = '' while e:MoveNext() do n = n .. e.Current.Key end return n", "kother")]
    public void Lists_arrays_and_dictionaries_read_write_and_walk_as_the_rules_say(string script, string expected) =>
        Assert.Equal(expected, _f.Eval(script));

    /// <summary>
    /// Writing is stricter than reading: s.rows[2] reads as nil, but an assignment to it raises and
    /// does not append. Misspelt members raise for reads and writes alike.
    /// </summary>
    [Theory]
    [InlineData("s.rows[2] = {}", "outside the List`1 of 2")]
    [InlineData("s.numbers[0] = 'x'", "holds Int32, not string")]
    [InlineData("s.rows.Cuont = 1", "no writable member 'Cuont'")]
    [InlineData("local x = s.rows.Cuont", "has no member 'Cuont' (a list: index it with numbers from 0); did you mean 'Count'?")]
    public void Collection_misuse_raises_at_the_script_line(string script, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString(script, "@collections.lua"));
        Assert.Contains("collections.lua:1:", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Values keep their kind: 3 arrives as Int64 and 0.5 as Double, and true prints in the .NET
    /// spelling. The results are expected in key order, f, n, t, though the table was written n, f,
    /// t.
    /// </summary>
    [Theory]
    [InlineData("return s:Pairs({ a = 'x', b = 2, c = 2.5, d = true })", "a=x,b=2,c=2.5,d=True")]
    [InlineData("return s:Pairs({})", "")]
    [InlineData("return s:Objects({ n = 3, f = 0.5, t = 'x' })", "f=0.5:Double,n=3:Int64,t=x:String")]
    [InlineData("return tostring(s:Sum({ 1, 2, 3 }))", "6")]
    [InlineData("return s:Names({ Shape('a'), Shape('b') })", "a,b")]
    public void Lua_tables_convert_where_maps_lists_and_arrays_are_taken(string script, string expected) =>
        Assert.Equal(expected, _f.Eval(script));

    [Fact]
    public void A_table_that_does_not_fit_the_map_is_refused_by_name()
    {
        // The inner table has no place as a value of this map. The error must name the method
        // called, since a script line may hold several calls.
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("s:Pairs({ a = {} })", "@maps.lua"));
        Assert.Contains("maps.lua:1:", e.Message);
        Assert.Contains("ScriptSurface.Pairs", e.Message);
    }

    /// <summary>
    /// A close misspelling brings a suggestion, as Nmae does Name; q and zzzzzzzz are close to
    /// nothing and bring none.
    /// </summary>
    [Theory]
    [InlineData("local d = Shape('a') return d.Nmae", "Shape has no member 'Nmae'; did you mean 'Name'?")]
    [InlineData("local o = SceneObject('x') return o.transfrom", "SceneObject has no member 'transfrom'; did you mean 'Transform'?")]
    [InlineData("return Shape.Mdae", "Shape has no static member 'Mdae'; did you mean 'Made'?")]
    [InlineData("return Vector3.New(1, 2, 3).q", "Vector3 has no member 'q'")]
    [InlineData("return Shape('a').zzzzzzzz", "Shape has no member 'zzzzzzzz'")]
    [InlineData("return Engine.Current.Step", "Engine has no member 'Step'")]
    [InlineData("return Engine.Current:MakeCurrent()", "Engine has no member 'MakeCurrent'")]
    public void Reading_a_member_the_class_lacks_raises_naming_class_and_member(string script, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString(script, "@strict.lua"));
        Assert.Contains("strict.lua:1: " + message, e.Message);
        // Contains would also accept a message with an unwanted suggestion at its end, so its
        // absence is checked separately.
        if (!message.Contains("did you mean"))
        {
            Assert.DoesNotContain("did you mean", e.Message);
        }
    }

    [Fact]
    public void A_class_table_is_built_when_a_script_first_reads_its_name()
    {
        // rawget skips metamethods and so shows what the table really holds: nil before the first
        // ordinary read of the name, a table after it.
        _f.State.Classes.Register<KeyValueStoreShape>("Later.Inner");
        Assert.Equal("nil table table", _f.Eval("""
            local before = tostring(rawget(Later.Inner, "KeyValueStoreShape"))
            local cls = Later.Inner.KeyValueStoreShape
            return before .. " " .. type(cls) .. " " .. type(rawget(Later.Inner, "KeyValueStoreShape"))
            """));
        Assert.Contains(_f.State.Classes.Registered, c => c.LuaPath == "Later.Inner.KeyValueStoreShape");
        // An unknown global is plain nil, unlike an unknown member of a class, which raises.
        Assert.Null(_f.Eval("return NoSuchGlobal"));
    }

    [Fact]
    public void Fields_scripts_add_to_class_tables_still_read()
    {
        // A missing static member raises on reading, so this shows that a field the script has set
        // itself is found first.
        Assert.Equal("mine", _f.Eval("Shape.helper = 'mine' return Shape.helper"));
    }

    /// <summary>
    /// The type is passed as an ordinary first argument, while Echo takes it from its value. The
    /// count of 2 includes the camera on the starting object itself, and the search upwards finds
    /// the parent's, named p.
    /// </summary>
    [Theory]
    [InlineData("local o = SceneObject('p') local c = SceneObject('c') c.Transform:SetParent(o.Transform) c:AddComponent(Camera) o:AddComponent(Camera) return tostring(o:GetComponentsInChildren(Camera).Count)", "2")]
    [InlineData("local o = SceneObject('p') o:AddComponent(Camera) local c = SceneObject('c') c.Transform:SetParent(o.Transform) return c:GetComponentInParent(Camera).SceneObject.Name", "p")]
    [InlineData("return s:Named(Shape)", "Shape")]
    [InlineData("local d = Shape('same') return tostring(s:Echo(d) == d)", "true")]
    [InlineData("return tostring(SceneObject('q'):GetComponent(Camera))", "nil")]
    public void Generic_methods_take_the_type_first_or_infer_it(string script, string expected) =>
        Assert.Equal(expected, _f.Eval(script));

    [Fact]
    public void A_type_argument_that_breaks_the_constraint_is_refused()
    {
        // Shape is a registered class but not a component, so the call must fail as a script error
        // at its own line.
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("SceneObject('x'):AddComponent(Shape)", "@generic.lua"));
        Assert.Contains("generic.lua:1:", e.Message);
        Assert.Contains("AddComponent", e.Message);
    }

    [Fact]
    public void Extension_methods_are_instance_methods_even_when_entered_late()
    {
        // The script gives 1.0 if MoveTo returned something and false if it returned nil, which
        // would fail the comparison.
        Assert.Equal(1.0, _f.Eval("local t = SceneObject('m').Transform local tween = t:MoveTo(Vector3(1, 0, 0), 0) return tween ~= nil and 1.0"));
        // A tween of zero length still needs frames to take effect, so the position is read after
        // two.
        _f.Host.StepFrames(2);
        Assert.Equal(1.0, _f.Eval("return SceneObject.Find('m').Transform.position.x"));
        // The same method called through its static class, with the target as first argument.
        Assert.Equal(2.0, _f.Eval("local t = SceneObject.Find('m').Transform TweenExtensions.MoveTo(t, Vector3(2, 0, 0), 0) return 2.0"));
        _f.Host.StepFrames(2);
        Assert.Equal(2.0, _f.Eval("return SceneObject.Find('m').Transform.position.x"));
        // Using Shape first makes scripts see the class before its extensions are registered; the
        // methods must then reach it all the same. Shout without an argument falls back on an
        // exclamation mark.
        _f.State.DoString("local d = Shape('early')");
        _f.State.Classes.Register(typeof(ShapeExtensions));
        Assert.Equal("EARLY! LATE? quiet", _f.Eval("return Shape('early'):Shout() .. ' ' .. Shape('late'):Shout('?') .. ' ' .. Shape('QUIET'):Whisper()"));
    }

    [Fact]
    public void Positions_read_and_write_as_plain_numbers()
    {
        // The getters return three numbers, not a vector. With the parent at x = 3, the world
        // position 1, 2.5, -3 reads back unchanged, and a local x of 4 then makes a world x of 3 +
        // 4 = 7, as checked below.
        Assert.Equal("1.0 2.5 -3.0 4.0 0.0 1.0", _f.Eval("""
            local parent = SceneObject("parent").Transform
            parent.position = Vector3.New(3, 0, 0)
            local t = SceneObject("child").Transform
            t:SetParent(parent)
            t:SetPositionXYZ(1, 2.5, -3)
            local x, y, z = t:GetPositionXYZ()
            t:SetLocalPositionXYZ(4, 0, 1)
            local lx, ly, lz = t:GetLocalPositionXYZ()
            return string.format("%.1f %.1f %.1f %.1f %.1f %.1f", x, y, z, lx, ly, lz)
            """));
        Assert.Equal(7.0, _f.Eval("return SceneObject.Find('child').Transform.position.x"));
    }

    /// <summary>
    /// A lone table is spread for Join, giving 2 items, but CountArgs takes it as one argument. A
    /// nil between other arguments still counts, hence 4.
    /// </summary>
    [Theory]
    [InlineData("return s:Join()", "#0")]
    [InlineData("return s:Join('a')", "a#1")]
    [InlineData("return s:Join('a', 'b', 'c')", "a+b+c#3")]
    [InlineData("return s:Join({ 'a', 'b' })", "a+b#2")]
    [InlineData("return tostring(s:CountArgs())", "0")]
    [InlineData("return tostring(s:CountArgs(1, 'x', nil, {}))", "4")]
    [InlineData("return tostring(s:CountArgs({ 1, 2 }))", "1")]
    public void Params_arrays_take_trailing_arguments_or_none(string script, string expected) =>
        Assert.Equal(expected, _f.Eval(script));
}
