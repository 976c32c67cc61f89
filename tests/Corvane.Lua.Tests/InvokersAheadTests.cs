using System.Globalization;
using System.Reflection;
using Corvane.Lua.Binding;
using Corvane.Lua.Tests.Fixtures;

namespace Corvane.Lua.Tests;

public sealed class InvokersAheadTests
{
    private const string Script = """
        local s = AheadShape()
        s.Name = 'a'
        s.Speed = 2.5
        s.Position = Vector3(1, 2, 3)
        local m = s:Moved(Vector3(1, 0, 0), s.Speed)
        return string.format('%s|%.1f|%.1f,%.1f,%.1f|%s', s:Greet('b'), s.Speed, m.x, m.y, m.z, tostring(s.Position.y))
        """;

    private const string Expected = "a greets b|2.5|3.5,2.0,3.0|2.0";

    private static LuaFixture Fixture()
    {
        var f = new LuaFixture();
        f.State.Classes.Register<AheadShape>();
        return f;
    }

    /// <summary>
    /// The calls made ahead for one state hold that state's inline values (the vectors here): another state,
    /// not prepared, must make its own, and both must answer as the state the lines came from did.
    /// </summary>
    [Fact]
    public async Task Calls_made_ahead_from_a_state_s_lines_serve_the_state_they_were_made_for_and_no_other()
    {
        IReadOnlyList<string> lines;
        using (var first = Fixture())
        {
            Assert.Equal(Expected, first.Eval(Script));
            lines = InvokersAhead.Used();
        }
        foreach (var (kind, name) in new[] { ("Method", ".ctor"), ("Direct", "Greet"), ("Setter", "Name"), ("NativeMethod", "Moved"), ("NativeWrite", "Speed"), ("NativeRead", "Speed"), ("NativeWrite", "Position"), ("NativeRead", "Position") })
        {
            Assert.Contains(lines, l => l.StartsWith(kind + " ", StringComparison.Ordinal) && l.Split(' ')[4] == name);
        }

        using var prepared = Fixture();
        await InvokersAhead.Prepare(prepared.State.Classes, () => lines);
        using var other = Fixture();
        // Another value's table first, so this state's tables are not where the prepared state has its own.
        Assert.Equal(1.0, other.Eval("return Vector2(1, 1).x"));

        Assert.Equal(Expected, prepared.Eval(Script));
        Assert.Equal(Expected, other.Eval(Script));
        Assert.Empty(prepared.Errors);
        Assert.Empty(other.Errors);
    }

    /// <summary>A list from another build, or a damaged one: lines that name nothing, or name a member of another kind or name, are passed over.</summary>
    [Fact]
    public async Task Lines_that_name_no_member_of_their_kind_are_passed_over()
    {
        var type = typeof(AheadShape);
        var assembly = type.Module.ScopeName;
        string Tokens(string member, MemberTypes kind) =>
            string.Create(CultureInfo.InvariantCulture, $"{type.MetadataToken} {type.GetMember(member, kind, BindingFlags.Public | BindingFlags.Instance)[0].MetadataToken}");
        var moved = Tokens(nameof(AheadShape.Moved), MemberTypes.Method);
        string[] lines =
        [
            "",
            "Method",
            $"Sideways {assembly} {moved} Moved - 0 0",
            $"Method NoSuchAssembly {moved} Moved - 0 0",
            $"Method {assembly} {moved} Greet - 0 0",
            $"Method {assembly} 1 1 Moved - 0 0",
            $"Method {assembly} {type.MetadataToken} x Moved - 0 0",
            $"Getter {assembly} {moved} Moved - 0 0",
            $"Method {assembly} {Tokens(nameof(AheadShape.Speed), MemberTypes.Field)} Speed - 0 0",
            $"Direct {assembly} {moved} Moved NoSuchAssembly 5 0",
            $"Direct {assembly} {moved} Moved {assembly} 1 0",
            $"NativeRead {assembly} {moved} Moved {assembly} {type.MetadataToken} 0",
            $"NativeRead {assembly} {Tokens(nameof(AheadShape.Speed), MemberTypes.Field)} Speed - 0 0",
            $"Method {assembly} {moved} Moved - 0 0 extra",
        ];
        using var f = Fixture();

        await InvokersAhead.Prepare(f.State.Classes, () => lines);

        Assert.Equal(Expected, f.Eval(Script));
        Assert.Empty(f.Errors);
    }
}
