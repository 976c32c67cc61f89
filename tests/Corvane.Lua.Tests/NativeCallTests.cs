/*
 * Checks that members called through the binder's short path give the same values, effects and
 * errors as on first use. The constructor registers NumberTarget and puts a fresh one in the
 * global t, so Count is 3 at the start of each case. Twice evaluates an expression two times
 * inside one chunk; the tests of writes and errors repeat the statement themselves. The last test
 * covers transforms, whose position is read from scripts in two ways and compared with the one
 * .NET reports.
 */
using Corvane.Engine;
using Corvane.Lua.Tests.Fixtures;

namespace Corvane.Lua.Tests;

/// <summary>
/// Calls of number, boolean and vector members, which the binder's C side makes with one call into
/// .NET: each case runs twice in a loop, as the first use of a member makes it such a call, and both
/// must give the same.
/// </summary>
public sealed class NativeCallTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public NativeCallTests()
    {
        _f.State.Classes.Register<NumberTarget>();
        _f.State.SetGlobal("t", new NumberTarget());
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The comparison is made in Lua, and a different second value raises an error that fails the
    /// test. Since the expression is assigned to one local, only its first result counts: select(2,
    /// t:Three()) is checked for its 3 alone.
    /// </summary>
    private object? Twice(string expression) => _f.Eval($"""
        local first
        for i = 1, 2 do
          local v = {expression}
          if i == 1 then first = v elseif v ~= first then error('second call gave ' .. tostring(v) .. ', first ' .. tostring(first)) end
        end
        return first
        """);

    /// <summary>
    /// Lua integers come back as long and its floats as double, which is why the expected values
    /// have those types. The tuple of Three must arrive as three separate results. Lua's tostring
    /// refuses an empty argument list, so the Reset case shows that a void call still yields a nil.
    /// </summary>
    [Theory]
    [InlineData("t.Count", 3L)]
    [InlineData("t.speed", 1.5)]
    [InlineData("t.Flag", false)]
    [InlineData("t.Big", long.MaxValue)]
    [InlineData("t.Offset.y", 2.0)]
    [InlineData("t:Scale(3, 0.5)", 1.5)]
    [InlineData("t:Scale(2.5, 2)", 5.0)]
    [InlineData("t:Not(false)", true)]
    [InlineData("t:Echo(math.mininteger)", long.MinValue)]
    [InlineData("t:Shift(Vector3(1, 2, 3), 0.5).x", 1.5)]
    [InlineData("tostring(t:Reset())", "nil")]
    [InlineData("select('#', t:Three())", 3L)]
    [InlineData("select(2, t:Three())", 3L)]
    [InlineData("select(3, t:Three())", 2.25)]
    [InlineData("NumberTarget.Twice(21)", 42L)]
    // What the C side does not take goes the general way: a float for an integer, extra arguments.
    [InlineData("t:Echo(2.0)", 2L)]
    [InlineData("t:Not(false, 'extra')", true)]
    public void Values_cross_both_ways(string expression, object expected)
    {
        Assert.Equal(expected, Twice(expression));
    }

    /// <summary>
    /// As each change runs twice, Add(2) takes Count from 3 to 5 to 7. The value 1.0 has no
    /// fraction and is accepted for an integer.
    /// </summary>
    [Theory]
    [InlineData("t.Count = 7", "t.Count", 7L)]
    [InlineData("t.speed = 2", "t.speed", 2.0)]
    [InlineData("t.Flag = true", "t.Flag", true)]
    [InlineData("t.Offset = Vector3(4, 5, 6)", "t.Offset.z", 6.0)]
    [InlineData("t.Count = 1.0", "t.Count", 1L)]
    [InlineData("t:Add(2)", "t.Count", 7L)]
    public void Writes_and_calls_change_the_object(string change, string read, object expected)
    {
        // Twice: the first makes the member a native call, the second finds it so.
        _f.State.DoString(change + "\n" + change, "=change");
        Assert.Equal(expected, Twice(read));
    }

    [Fact]
    public void A_vector_read_is_a_copy_of_the_object_s_value()
    {
        // Both locals are changed after the read, and t.Offset must still give its starting y of
        // 2.
        Assert.Equal(2.0, _f.Eval("local v = t.Offset v.y = 9 local w = t.Offset w.z = 9 return t.Offset.y"));
    }

    /// <summary>
    /// Argument numbers leave out the object, so the value in t:Add('x') is argument 1. A call with
    /// a dot puts its first argument in the object's place, where a number, a vector or an object
    /// of another type must be refused. 1 &lt;&lt; 40 is an integer, but beyond the range of Int32.
    /// </summary>
    [Theory]
    [InlineData("t:Add('x')", "NumberTarget.Add: argument 1 (value) must be Int32, not string")]
    [InlineData("t:Add()", "NumberTarget.Add: argument 1 (value) must be Int32, not nil")]
    [InlineData("t:Add(1 << 40)", "NumberTarget.Add: argument 1 (value) must be Int32")]
    [InlineData("t.Add(5, 1)", "NumberTarget.Add needs its object first")]
    [InlineData("t.Add(Vector3.zero, 1)", "NumberTarget.Add needs its object first")]
    [InlineData("t.Add(SceneObject('other'), 1)", "NumberTarget.Add needs its object first")]
    [InlineData("t:Scale('2', 2)", "NumberTarget.Scale: argument 1 (by) must be Single, not string")]
    [InlineData("t:Shift(1, 2)", "NumberTarget.Shift: argument 1 (v) must be Vector3, not number")]
    [InlineData("t:Fail(4)", "NumberTarget.Fail: 4 is not allowed")]
    [InlineData("local c = t.Broken", "no count yet")]
    [InlineData("t.Broken = 5", "NumberTarget.Broken: 5 is too many")]
    [InlineData("t.Count = 'x'", "NumberTarget.Count takes Int32, not string")]
    [InlineData("t.Flag = 1", "NumberTarget.Flag takes Boolean, not number")]
    public void Errors_name_the_member_and_carry_the_script_line(string statement, string message)
    {
        // The second pass checks that a failed first use leaves the member giving the same error.
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("local x = 1\n" + statement, "@native.lua"));
            Assert.Contains("native.lua:2: " + message, e.Message);
        }
    }

    [Fact]
    public void Calls_inside_coroutines_across_yields_reach_the_same_object()
    {
        // Adding 1 to 4 gives 10, with a yield after each call. Those yields return nothing, so
        // the repeat loop resumes the coroutine until its final string arrives. The pcall shows
        // that a .NET exception can be caught inside the coroutine and that t:Scale still works
        // after it.
        Assert.Equal("10 true 4.5", _f.Eval("""
            t.Count = 0
            local co = coroutine.wrap(function()
              for i = 1, 4 do t:Add(i) coroutine.yield() end
              local ok, e = pcall(t.Fail, t, 1)
              return t.Count .. ' ' .. tostring(not ok and e:find('1 is not allowed', 1, true) ~= nil) .. ' ' .. t:Scale(1.5, 3)
            end)
            local r repeat r = co() until r
            return r
            """));
    }

    /// <summary>The ways a transform's world position changes, each after the position was read once (which keeps a copy of it).</summary>
    [Theory]
    [InlineData("child.localPosition = Vector3(5, 0, 0)")]
    [InlineData("child.position = Vector3(-3, 4, 1)")]
    [InlineData("child:SetPositionXYZ(7, 8, 9)")]
    [InlineData("parent.localPosition = Vector3(0, 10, 0)")]
    [InlineData("parent.localScale = Vector3(2, 2, 2)")]
    [InlineData("parent.localEulerAngles = Vector3(0, 0, 90)")]
    [InlineData("grand.localPosition = Vector3(1, 1, 1)")]
    [InlineData("child:SetParent(nil)")]
    [InlineData("child:SetParent(other)")]
    [InlineData("child:SetParent(other, false)")]
    public void A_transform_s_position_follows_every_move_of_it_and_its_parents(string move)
    {
        var grand = new SceneObject("grand");
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        var other = new SceneObject("other");
        parent.Transform.SetParent(grand.Transform);
        child.Transform.SetParent(parent.Transform);
        // The offsets put the child at (2, 2, 3) in the world, and other lies elsewhere, so that a
        // change of parent shows.
        parent.Transform.localPosition = new Vector3(1, 2, 3);
        child.Transform.localPosition = new Vector3(1, 0, 0);
        other.Transform.localPosition = new Vector3(-5, -5, 0);
        foreach (var (name, o) in new[] { ("grand", grand), ("parent", parent), ("child", child), ("other", other) })
        {
            _f.State.SetGlobal(name, o.Transform);
        }
        // Reads the position as a vector and as three numbers, so that neither way can return an
        // old value unnoticed.
        const string Read = "local p = child.position local x, y, z = child:GetPositionXYZ() return string.format('%.4f %.4f %.4f %.4f %.4f %.4f', p.x, p.y, p.z, x, y, z)";
        string Expected()
        {
            var p = child.Transform.position;
            // The same three numbers are written twice, as both of the script's reads must match
            // the one position.
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F4} {1:F4} {2:F4} {0:F4} {1:F4} {2:F4}", p.x, p.y, p.z);
        }
        // The script reads first: a read from .NET renews the copy the script's read may take.
        void Check()
        {
            var read = _f.Eval(Read);
            Assert.Equal(Expected(), read);
        }
        // The first check reads the position and the second reads it again with nothing moved in
        // between, so a copy exists before the move.
        Check();
        Check();
        _f.State.DoString(move, "=move");
        Check();
        Check();
        // And a move from .NET.
        grand.Transform.localPosition = new Vector3(0, -7, 0);
        // The expected text is worked out anew, so this also holds for the cases where the child
        // no longer hangs below grand.
        Check();
    }
}
