using Corvane.Engine;

namespace Corvane.Lua.Tests;

/// <summary>
/// Constructors of small number value types are built in C from the type's layout: the value must be
/// the one the .NET constructor makes, and whatever the C form does not take must get .NET's result or error.
/// </summary>
public sealed class InlineConstructorTests : IDisposable
{
    /// <summary>A constructor that does more than fill its field: it must not be built in C.</summary>
    public struct Clamped
    {
        public float x;

        public Clamped(float x) => this.x = Math.Min(x, 1f);
    }

    /// <summary>A constructor that fills one field of two: the other is zero.</summary>
    public struct Partial
    {
        public float x;
        public float y;

        public Partial(float x) => this.x = x;
    }

    private readonly LuaFixture _f = new();

    public InlineConstructorTests() => _f.State.Classes.RegisterValue<Clamped>().RegisterValue<Partial>();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, object> Built => new()
    {
        { "Vector3.New(1.5, -2, 3)", new Vector3(1.5f, -2f, 3f) },
        { "Vector3(1, 2)", new Vector3(1f, 2f) },
        { "Vector3()", default(Vector3) },
        { "Vector3.New(1, 2, 3, 4)", new Vector3(1f, 2f, 3f) },
        { "Vector3(0.1, 1e30, -0.0)", new Vector3(0.1f, 1e30f, -0f) },
        { "Vector2(3, 4)", new Vector2(3f, 4f) },
        { "Vector4.New(1, 2, 3, 4)", new Vector4(1f, 2f, 3f, 4f) },
        { "Quaternion(0, 0, 0, 1)", new Quaternion(0f, 0f, 0f, 1f) },
        { "Color(1, 0.5, 0)", new Color(1f, 0.5f, 0f) },
        { "Color32(10, 20, 30, 200)", new Color32(10, 20, 30, 200) },
        { "Rect.New(1, 2, 3, 4)", new Rect(1f, 2f, 3f, 4f) },
        { "Clamped(5)", new Clamped(5f) },
        { "Partial(2)", new Partial(2f) },
    };

    [Fact]
    public void A_value_whose_constructor_fills_some_fields_has_the_others_zero_in_reused_memory()
    {
        // The blocks of the collected vectors of the same size come back for the new values.
        Assert.Equal(0.0, _f.Eval("for i = 1, 1000 do local v = Vector2(7, 7) end collectgarbage() local sum = 0 for i = 1, 1000 do sum = sum + Partial(2).y end return sum"));
    }

    [Theory]
    [MemberData(nameof(Built))]
    public void A_value_built_by_a_script_equals_the_one_dotnet_builds(string construction, object expected)
    {
        Assert.Equal(expected, _f.Eval("return " + construction));
        _f.State.SetGlobal("expected", expected);
        Assert.Equal(true, _f.Eval($"local v = {construction} return v == expected and tostring(v) == tostring(expected)"));
    }

    [Theory]
    [InlineData("Vector3.New('a', 2, 3)", "Vector3.New: argument 1 (x) must be Single, not string")]
    [InlineData("Vector3(1)", "Vector3.New: no overload takes (number)")]
    [InlineData("Vector3(1, {}, 3)", "Vector3.New: argument 2 (y) must be Single, not table")]
    [InlineData("Color32(300, 0, 0, 0)", "Color32.New: argument 1 (r) must be Byte, not number")]
    [InlineData("Color32(1.5, 0, 0, 0)", "Color32.New: argument 1 (r) must be Byte, not number")]
    public void Arguments_the_constructor_does_not_take_raise_at_the_script_line(string construction, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString("local v = 1\nlocal w = " + construction, "@make.lua"));
        Assert.Contains("make.lua:2: " + message, e.Message);
    }
}
