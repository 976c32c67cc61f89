namespace Corvane.Lua.Binding;

/// <summary>The name under which scripts call a method, where the C# name must differ (a script form of an overload that C# cannot declare).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ScriptNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
