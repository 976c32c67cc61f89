using System.Reflection;

namespace Corvane.Lua.Binding;

/// <summary>One method or constructor of a group, with its compiled call made on first use.</summary>
internal sealed class Overload
{
    private Func<object?, object?[], object?>? _invoker;
    private Func<IntPtr, int, object?, bool>? _direct;
    private bool _directCompiled;

    public Overload(MethodBase method)
    {
        Method = method;
        Parameters = method.GetParameters();
        Required = Parameters.Count(p => !p.IsOptional);
    }

    /// <summary>The parameterless construction of a value type, which has no constructor to reflect on.</summary>
    public Overload(Type valueType)
    {
        Method = null;
        Parameters = [];
        _invoker = Invokers.ForDefault(valueType);
    }

    public MethodBase? Method { get; }

    public ParameterInfo[] Parameters { get; }

    public int Required { get; }

    public bool Accepts(int count) => count >= Required && count <= Parameters.Length;

    public object? Invoke(object? target, object?[] args) => (_invoker ??= Invokers.ForMethod(Method!))(target, args);

    /// <summary>The direct call of <see cref="Invokers.ForDirect"/>, made on first use; null when the signature has none.</summary>
    public Func<IntPtr, int, object?, bool>? Direct(Func<Type, InlineValue?> inlineOf)
    {
        if (!_directCompiled)
        {
            _direct = Method is null ? null : Invokers.ForDirect(Method, inlineOf);
            _directCompiled = true;
        }
        return _direct;
    }
}
