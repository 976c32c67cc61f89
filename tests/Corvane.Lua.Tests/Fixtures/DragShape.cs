/*
 * Gives the binding and annotation tests members whose results are easy to trace, such as an
 * enumeration value times ten or a sum with a default. Constructing an object raises the static
 * Created count, which is shared by the whole process.
 */
namespace Corvane.Lua.Tests.Fixtures;

/// <summary>A component-like class with the kinds of members scripts hook into: events, callback fields, nested types.</summary>
public sealed class DragShape
{
    public delegate bool DragValidCheck(DragShape drag, float distance);

    public enum DragBackEffect
    {
        None,
        Immediately,
        TweenPosition = 5,
    }

    public event Action<string>? Dropped;

    public Action<float>? OnProgress;

    public DragValidCheck? validCheck;

    public DragBackEffect backEffect = DragBackEffect.Immediately;

    public static int Created { get; set; }

    public DragShape() => Created++;

    /// <summary>
    /// Runs the other constructor first, so a named object is counted once as well.
    /// </summary>
    public DragShape(string name)
        : this() => Name = name;

    public string Name { get; set; } = "drag";

    public string[] targets = ["left", "right"];

    public void Drop(string where) => Dropped?.Invoke(where);

    public void Progress(float value) => OnProgress?.Invoke(value);

    /// <summary>
    /// With no check set, any distance is accepted.
    /// </summary>
    public bool Check(float distance) => validCheck?.Invoke(this, distance) ?? true;

    public static bool RunCheck(DragShape drag, DragValidCheck check, float distance) => check(drag, distance);

    public int EffectCode(DragBackEffect effect) => (int)effect * 10;

    public int CountKeys(NLua.LuaTable table) => table.Keys.Count;

    public void Fail(string message) => throw new InvalidOperationException(message);

    public int Optional(int a, int b = 7) => a + b;
}
