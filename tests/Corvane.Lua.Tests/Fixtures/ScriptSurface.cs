namespace Corvane.Lua.Tests.Fixtures;

/// <summary>What the shell hands scripts and takes from them: nested lists, maps, arrays, generic and params methods.</summary>
public sealed class ScriptSurface
{
    public List<List<string>> rows = [["a", "b"], ["c", "d"]];

    public Dictionary<string, string> names = new() { ["k"] = "v", ["other"] = "w" };

    public Dictionary<int, Shape> byId = new() { [7] = new Shape("seven") };

    public int[] numbers = [10, 20, 30];

    public IReadOnlyList<string> readOnly = new List<string> { "x", "y" };

    public string Pairs(Dictionary<string, string> map) => string.Join(",", map.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));

    public string Objects(Dictionary<string, object> map) => string.Join(",", map.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}:{p.Value.GetType().Name}"));

    public int Sum(List<int> values) => values.Sum();

    public string Names(Shape[] shapes) => string.Join(",", shapes.Select(s => s.Name));

    public string Join(params string[] parts) => string.Join("+", parts) + "#" + parts.Length;

    public int CountArgs(params object?[] args) => args.Length;

    public T Echo<T>(T value) where T : class => value;

    public string Named<T>() where T : class => typeof(T).Name;
}

/// <summary>A plain class with a name.</summary>
public sealed class Shape(string name)
{
    public const int Made = 1;

    public string Name { get; set; } = name;
}

/// <summary>Extension methods entered after objects of the extended type reached scripts.</summary>
public static class ShapeExtensions
{
    public static string Shout(this Shape drag, string suffix = "!") => drag.Name.ToUpperInvariant() + suffix;

    extension(Shape shape)
    {
        public string Whisper() => shape.Name.ToLowerInvariant();
    }
}
