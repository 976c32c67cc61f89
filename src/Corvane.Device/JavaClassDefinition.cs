namespace Corvane.Device;

/// <summary>One class of the simulated Java runtime: its static object fields, constructors and instance methods by name and signature.</summary>
internal sealed class JavaClassDefinition(string name)
{
    public string Name { get; } = name;

    /// <summary>Static object fields: the value and the Java class it answers as.</summary>
    public Dictionary<string, (Func<object?> Value, string ClassName)> StaticFields { get; } = [];

    public Dictionary<string, Func<object?[], object>> Constructors { get; } = [];

    /// <summary>Instance methods by name + signature; the body gets the target object and the arguments.</summary>
    public Dictionary<string, Func<object, object?[], object?>> Methods { get; } = [];

    public JavaClassDefinition Static(string field, Func<object?> value, string? valueClassName = null)
    {
        StaticFields[field] = (value, valueClassName ?? Name);
        return this;
    }

    public JavaClassDefinition Constructor(string signature, Func<object?[], object> create)
    {
        Constructors[signature] = create;
        return this;
    }

    public JavaClassDefinition Returns(string method, string signature, Func<object?[], object?> body)
    {
        Methods[method + signature] = (_, args) => body(args);
        return this;
    }

    public JavaClassDefinition ReturnsOn(string method, string signature, Func<object, object?[], object?> body)
    {
        Methods[method + signature] = body;
        return this;
    }

    public JavaClassDefinition Void(string method, string signature, Action<object?[]> body)
    {
        Methods[method + signature] = (_, args) =>
        {
            body(args);
            return null;
        };
        return this;
    }
}
