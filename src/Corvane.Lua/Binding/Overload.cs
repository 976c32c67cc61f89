using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Lua.Binding;

/// <summary>A parameter as a script passes it.</summary>
/// <param name="Type">The type the Lua value is scored and converted against; for a generic parameter its class constraint (or object).</param>
internal readonly record struct ScriptParameter(string Name, Type Type, bool IsOptional, object? DefaultValue);

/// <summary>
/// One callable form of a method group: a method or constructor, an extension method called on its
/// first argument, or a generic method that takes its type arguments as leading class tables (or infers
/// them from arguments whose parameter type is the bare type parameter).
/// </summary>
internal sealed class Overload
{
    private Func<object?, object?[], object?>? _invoker;
    private Func<IntPtr, int, object?, bool>? _direct;
    private bool _directCompiled;
    private readonly ConcurrentDictionary<TypeTuple, Overload> _closed = new();

    /// <param name="typeArguments">For a generic method definition: true when the script passes the type arguments first.</param>
    /// <param name="extension">An extension method called on the object it extends (its static form takes that object as a plain argument).</param>
    public Overload(MethodBase method, bool typeArguments = false, bool extension = false)
    {
        Method = method;
        IsExtension = extension;
        var all = method.GetParameters();
        Declared = all;
        var own = IsExtension ? all[1..] : all;
        IsParams = own.Length > 0 && own[^1].IsDefined(typeof(ParamArrayAttribute), false);
        IsGeneric = method.ContainsGenericParameters;
        TypeArguments = IsGeneric && typeArguments ? method.GetGenericArguments().Length : 0;
        var list = new List<ScriptParameter>();
        for (var i = 0; i < TypeArguments; i++)
        {
            list.Add(new ScriptParameter(method.GetGenericArguments()[i].Name, typeof(Type), false, null));
        }
        list.AddRange(own.Select(p => new ScriptParameter(p.Name ?? "arg", ScoringType(p.ParameterType), p.IsOptional || (IsParams && p == own[^1]), p.HasDefaultValue ? p.DefaultValue : null)));
        Parameters = [.. list];
        Required = Parameters.Count(p => !p.IsOptional);
    }

    /// <summary>The parameterless construction of a value type, which has no constructor to reflect on.</summary>
    public Overload(Type valueType)
    {
        Method = null;
        Declared = [];
        Parameters = [];
        _invoker = Invokers.ForDefault(valueType);
    }

    public MethodBase? Method { get; }

    /// <summary>The method's own parameters, the extended object's included.</summary>
    public ParameterInfo[] Declared { get; }

    /// <summary>What the script passes: type arguments first, then the parameters (without the extended object).</summary>
    public ScriptParameter[] Parameters { get; }

    public int Required { get; }

    /// <summary>A static extension method: the object the script calls it on is its first argument.</summary>
    public bool IsExtension { get; }

    /// <summary>The last parameter is a <c>params</c> array: it takes any number of trailing arguments, or a table.</summary>
    public bool IsParams { get; }

    public bool IsGeneric { get; }

    /// <summary>How many leading script arguments are class tables naming the type arguments.</summary>
    public int TypeArguments { get; }

    public bool Accepts(int count) => count >= Required && (IsParams || count <= Parameters.Length);

    /// <summary>Whether type arguments can be taken from the arguments: every one is the bare type of a parameter.</summary>
    public static bool CanInfer(MethodInfo method) =>
        method.GetGenericArguments().All(g => method.GetParameters().Any(p => p.ParameterType == g));

    public object? Invoke(object? target, object?[] args) => (_invoker ??= Invokers.ForMethod(Method!))(target, args);

    /// <summary>The closed form of a generic method for <paramref name="typeArguments"/>, made once per set.</summary>
    /// <exception cref="ArgumentException">A type argument breaks a constraint.</exception>
    public Overload Close(Type[] typeArguments) =>
        _closed.GetOrAdd(new TypeTuple(typeArguments), t => new Overload(((MethodInfo)Method!).MakeGenericMethod(t.Types), extension: IsExtension));

    /// <summary>The direct call of <see cref="Invokers.ForDirect"/>, made on first use; null when the form has none.</summary>
    /// <param name="self">For an instance group, its type, which the direct call checks the object against (a form belongs to the group of one type).</param>
    public Func<IntPtr, int, object?, bool>? Direct(Func<Type, InlineValue?> inlineOf, Type? self)
    {
        if (!_directCompiled)
        {
            _direct = Method is null || IsParams || IsGeneric ? null : Invokers.ForDirect(Method, inlineOf, IsExtension, self);
            _directCompiled = true;
        }
        return _direct;
    }

    private static Type ScoringType(Type type)
    {
        if (!type.ContainsGenericParameters)
        {
            return type;
        }
        return type.IsGenericParameter
            ? type.GetGenericParameterConstraints().FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters) ?? typeof(object)
            : typeof(object);
    }

    private readonly struct TypeTuple(Type[] types) : IEquatable<TypeTuple>
    {
        public Type[] Types { get; } = types;

        public bool Equals(TypeTuple other) => Types.AsSpan().SequenceEqual(other.Types);

        public override bool Equals(object? obj) => obj is TypeTuple t && Equals(t);

        public override int GetHashCode()
        {
            var h = new HashCode();
            foreach (var t in Types)
            {
                h.Add(t);
            }
            return h.ToHashCode();
        }
    }
}
