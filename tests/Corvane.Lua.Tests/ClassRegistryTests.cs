/*
 * Checks how registered C# classes behave in Lua scripts: overload choice, value conversion in
 * both directions, static and instance members, events, delegates, enumerations and errors. The
 * constructor registers KeyValueStoreShape under a namespace table and DragShape as a global. The
 * tests then put C# objects into globals, run script text on them, and check the script's result
 * or the C# object itself. Engine types such as Vector3 and SceneObject are used without being
 * registered here.
 */
using Corvane.Engine;
using Corvane.Lua.Tests.Fixtures;

namespace Corvane.Lua.Tests;

// DragShape counts the objects made of it in a static field: the classes that make them do not run at the same time.
[Collection(nameof(DragShape))]
public sealed class ClassRegistryTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public ClassRegistryTests()
    {
        _f.State.Classes.Register<KeyValueStoreShape>("SQLiteExtension").Register<DragShape>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The Lua number subtype decides, not the value: 5 is an integer and goes to the long
    /// overload, while 5.0 is a float and goes to double although it is whole.
    /// </summary>
    [Theory]
    [InlineData("'text'", "string", "text")]
    [InlineData("true", "bool", true)]
    [InlineData("5", "long", 5L)]
    [InlineData("math.maxinteger", "long", long.MaxValue)]
    [InlineData("1099511627776", "long", 1099511627776L)]
    [InlineData("2.5", "double", 2.5)]
    [InlineData("5.0", "double", 5.0)]
    public void The_lua_type_of_the_value_picks_the_overload(string luaValue, string form, object stored)
    {
        var store = new KeyValueStoreShape();
        _f.State.SetGlobal("store", store);
        _f.State.DoString($"store:SetValue('mainapp', 'k', {luaValue})");
        Assert.Equal(form, store.LastForm);
        Assert.Equal(stored, store.LastValue);
    }

    [Fact]
    public void Getters_return_a_value_of_the_default_s_type()
    {
        _f.State.SetGlobal("store", new KeyValueStoreShape());
        Assert.Equal("s:x", _f.Eval("return store:GetValue('t', 'k', 'x')"));
        Assert.Equal(false, _f.Eval("return store:GetValue('t', 'k', true)"));
        // 1 << 41 does not fit in 32 bits, so it would come back changed if the value passed
        // through an int.
        Assert.Equal(1L << 41, _f.Eval("return store:GetValue('t', 'k', 1 << 41)"));
        Assert.Equal("float", _f.Eval("return math.type(store:GetValue('t', 'k', 1.5))"));
        Assert.Equal(3.0, _f.Eval("return store:GetValue('t', 'k', 1.5)"));
    }

    [Fact]
    public void Classes_sit_in_their_namespace_tables_with_constructors()
    {
        Assert.Equal("SQLiteExtension.KeyValueStoreShape", _f.Eval("return getmetatable(SQLiteExtension.KeyValueStoreShape).__name"));
        Assert.Equal("a", _f.Eval("return DragShape.New('a').Name"));
        Assert.Equal("b", _f.Eval("return DragShape('b').Name"));
        // Leaving out the second argument uses its C# default, so 2 + 7 gives 9; with 1 passed the
        // result is 3.
        Assert.Equal(9L, _f.Eval("return DragShape():Optional(2)"));
        Assert.Equal(3L, _f.Eval("return DragShape():Optional(2, 1)"));
        Assert.Equal(6.0, _f.Eval("local v = Vector3.New(1, 2, 3) return v.x + v.y + v.z"));
        Assert.Equal(2.0, _f.Eval("return (Vector3(1, 1, 0) + Vector3.one).y"));
        // The two sides are separate objects to Lua, so equality has to compare the vectors'
        // values.
        Assert.Equal(true, _f.Eval("return Vector3(1, 2, 3) == Vector3.New(1, 2, 3)"));
        Assert.Equal(0.5, _f.Eval("return Color.New(1, 0.5, 0, 1).g"));
        Assert.Equal(4.0, _f.Eval("return Rect.New(1, 2, 3, 4).height"));
        Assert.Equal(200L, _f.Eval("return Color32.New(10, 20, 30, 200).a"));
        Assert.Equal(1.0, _f.Eval("return Quaternion.identity.w"));
        Assert.Equal(7.0, _f.Eval("local v = Vector4.New(1, 2, 3, 7) return v.w"));
    }

    [Fact]
    public void Static_members_read_and_write_and_class_tables_take_new_fields()
    {
        // The counter is static and keeps counting across tests, so it is reset before the two
        // objects are made.
        DragShape.Created = 0;
        _f.State.DoString("DragShape() DragShape()");
        Assert.Equal(2L, _f.Eval("return DragShape.Created"));
        // Created is a C# property, so the assignment reaches the class. The name helper matches
        // no member and is stored on the class table instead.
        _f.State.DoString("DragShape.Created = 10 DragShape.helper = function() return 'mine' end");
        Assert.Equal(10, DragShape.Created);
        Assert.Equal("mine", _f.Eval("return DragShape.helper()"));
    }

    [Fact]
    public void Fields_and_properties_of_objects_and_boxed_values_are_written_in_place()
    {
        var drag = new DragShape();
        _f.State.SetGlobal("drag", drag);
        _f.State.DoString("drag.Name = 'renamed'");
        Assert.Equal("renamed", drag.Name);
        // The write changes the boxed vector that v holds, so reading v.y again gives 9.
        Assert.Equal(9.0, _f.Eval("local v = Vector3.zero v.y = 9 return v.y"));
        var o = new SceneObject("holder");
        _f.State.SetGlobal("o", o);
        _f.State.DoString("o.Transform.position = Vector3.New(4, 5, 6)");
        Assert.Equal(new Vector3(4, 5, 6), o.Transform.position);
        // Reading position gives the script its own copy: setting p.y to 100 leaves the
        // transform's y at 5.
        Assert.Equal(5.0, _f.Eval("local p = o.Transform.position p.y = 100 return o.Transform.position.y"));
        // Both the property and the method must see the changed width: xMax becomes 0 + 8, and x =
        // 7 then lies inside.
        Assert.Equal(true, _f.Eval("local r = Rect.New(0, 0, 2, 2) r.width = 8 return r.xMax == 8 and r:Contains(Vector2.New(7, 1))"));
    }

    [Fact]
    public void An_event_is_added_to_and_removed_from_by_script()
    {
        var drag = new DragShape();
        _f.State.SetGlobal("drag", drag);
        // The handler is kept in a global because Remove needs the same function that was added.
        // After it is removed, slot2 goes unheard and a second Remove returns false.
        _f.State.DoString("""
            seen = {}
            handler = function(where) seen[#seen + 1] = where end
            drag.Dropped:Add(handler)
            """);
        drag.Drop("slot1");
        Assert.True((bool)_f.Eval("return drag.Dropped:Remove(handler)")!);
        drag.Drop("slot2");
        Assert.Equal(1L, _f.Eval("return #seen"));
        Assert.Equal("slot1", _f.Eval("return seen[1]"));
        Assert.False((bool)_f.Eval("return drag.Dropped:Remove(handler)")!);
    }

    [Fact]
    public void Script_functions_stand_for_callback_fields_and_custom_delegate_parameters()
    {
        var drag = new DragShape();
        _f.State.SetGlobal("drag", drag);
        // The check compares d with drag, so the object handed to the callback must equal the one
        // in the global. The progress values 0.25 and 0.5 are exact in binary, so their sum can be
        // compared exactly.
        _f.State.DoString("""
            total = 0
            drag.OnProgress = function(p) total = total + p end
            drag.validCheck = function(d, distance) return d == drag and distance < 10 end
            """);
        drag.Progress(0.25f);
        drag.Progress(0.5f);
        Assert.Equal(0.75, _f.Eval("return total"));
        Assert.True(drag.Check(3));
        Assert.False(drag.Check(30));
        Assert.Equal(true, _f.Eval("return DragShape.RunCheck(drag, function(d, x) return x == 2 end, 2)"));
        // Calling the delegate type with a function makes the delegate explicitly; the line above
        // passes a bare function and leaves the conversion to the call.
        Assert.Equal(false, _f.Eval("return DragShape.RunCheck(drag, DragShape.DragValidCheck(function() return false end), 2)"));
        // Assigning nil clears the C# field to null, not to a delegate that does nothing.
        _f.State.DoString("drag.OnProgress = nil");
        Assert.Null(drag.OnProgress);
    }

    [Fact]
    public void A_callback_that_raises_reaches_the_caller_as_an_exception_with_the_script_line()
    {
        var drag = new DragShape();
        _f.State.SetGlobal("drag", drag);
        _f.State.DoString("drag.OnProgress = function(p)\n error('no progress') end", "@progress.lua");
        var e = Assert.Throws<LuaScriptException>(() => drag.Progress(1));
        Assert.Contains("progress.lua:2: no progress", e.Message);
    }

    [Fact]
    public void Nested_enumerations_read_as_numbers_and_are_taken_as_numbers()
    {
        Assert.Equal(0L, _f.Eval("return DragShape.DragBackEffect.None"));
        Assert.Equal(5L, _f.Eval("return DragShape.DragBackEffect.TweenPosition"));
        // TweenPosition is 5 and EffectCode multiplies by 10, so the number passed from the script
        // must have become the right enumeration value.
        Assert.Equal(50L, _f.Eval("return DragShape():EffectCode(DragShape.DragBackEffect.TweenPosition)"));
        Assert.Equal(1L, _f.Eval("return DragShape().backEffect"));
        var drag = new DragShape();
        _f.State.SetGlobal("drag", drag);
        _f.State.DoString("drag.backEffect = DragShape.DragBackEffect.TweenPosition");
        Assert.Equal(DragShape.DragBackEffect.TweenPosition, drag.backEffect);
        // An unknown name raises an error that mentions it, where an ordinary Lua table would give
        // nil.
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("return DragShape.DragBackEffect.Sideways"));
        Assert.Contains("Sideways", e.Message);
    }

    [Fact]
    public void A_preload_entry_registers_its_class_on_first_require()
    {
        // This only adds an entry; the class counts as registered after the require below. The
        // script asks for it by its full C# type name, but its table sits under the namespace
        // given here.
        _f.State.Classes.AddPreload(typeof(PreloadedConfig), "Corvane");
        Assert.False(_f.State.Classes.IsRegistered(typeof(PreloadedConfig)));
        // The namespace table may not exist yet, so the expression tests Corvane before indexing
        // it.
        Assert.Null(_f.Eval("return Corvane and Corvane.PreloadedConfig"));
        Assert.Equal(1L, _f.Eval("""
            local cls = require "Corvane.Lua.Tests.Fixtures.PreloadedConfig"
            assert(cls == Corvane.PreloadedConfig)
            return cls.New().mode
            """));
        Assert.True(_f.State.Classes.IsRegistered(typeof(PreloadedConfig)));
        Assert.Equal(0L, _f.Eval("return Corvane.PreloadedConfig.Mode.Gravity"));
        Assert.Empty(_f.Loader.Requests);
    }

    [Fact]
    public void Tables_pass_as_tables_class_tables_as_types_and_arrays_count_from_zero()
    {
        // Counts the two list entries and the named key x, which makes 3.
        Assert.Equal(3L, _f.Eval("return DragShape():CountKeys({ 1, 2, x = 3 })"));
        Assert.Equal(true, _f.Eval("""
            local o = SceneObject("typed")
            local looper = o:AddComponent(LuaLooper)
            return o:GetComponent(typeof(LuaLooper)) == looper and o:GetComponent(Transform) == o.Transform
            """));
        // A C# array keeps its own indexing in scripts: the length is 2, the valid indices are 0
        // and 1, and index 2 reads as nil. A Lua list assigned to the field is converted to an
        // array.
        Assert.Equal("2 left right", _f.Eval("local t = DragShape().targets return #t .. ' ' .. t[0] .. ' ' .. t[1]"));
        Assert.Equal(2L, _f.Eval("local d = DragShape() d.targets = { 'a', 'b' } return #d.targets"));
        Assert.Null(_f.Eval("return DragShape().targets[2]"));
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("typeof({})"));
        Assert.Contains("registered class", e.Message);
    }

    [Fact]
    public void Errors_of_called_methods_raise_script_errors_again_and_again_without_harm()
    {
        // Each round catches its own exception and looks for its own number in the message, as
        // plain text and not as a pattern, so the count reaches 500 only if no call fails
        // differently.
        Assert.Equal(500L, _f.Eval("""
            local d, n = DragShape(), 0
            for i = 1, 500 do
              local ok, e = pcall(d.Fail, d, 'broken ' .. i)
              if not ok and e:find('broken ' .. i, 1, true) then n = n + 1 end
            end
            return n
            """));
        // The argument number leaves out the object before the colon, so 'x' is argument 1.
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("local d = DragShape()\nd:Optional('x')", "@bad.lua"));
        Assert.Contains("bad.lua:2:", e.Message);
        Assert.Contains("argument 1", e.Message);
        // The dot call puts 1 where the object belongs, and the message has to show the colon
        // form.
        e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("local d = DragShape() d.EffectCode(1)", "@static.lua"));
        Assert.Contains("object:EffectCode", e.Message);
    }
}
