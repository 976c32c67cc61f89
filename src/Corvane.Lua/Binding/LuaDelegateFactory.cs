using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using NLua;

namespace Corvane.Lua.Binding;

/// <summary>
/// Makes a delegate of any delegate type that calls a script function: the arguments are pushed as
/// script values, the first result is converted to the delegate's return type. One compiled maker per
/// delegate type. The delegate must be invoked on the thread that runs the Lua state.
/// </summary>
internal static class LuaDelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaCallback, Delegate>> Makers = new();
    private static readonly MethodInfo InvokeMethod = typeof(LuaCallback).GetMethod(nameof(LuaCallback.Invoke))!;

    public static Delegate Create(LuaState state, Type delegateType, LuaFunction function) =>
        Makers.GetOrAdd(delegateType, Build)(new LuaCallback(state, function));

    private static Func<LuaCallback, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef) || invoke.ReturnType.IsByRef)
        {
            throw new NotSupportedException($"a script function cannot stand for {delegateType.Name}: it has ref or out parameters");
        }
        var callback = Expression.Parameter(typeof(LuaCallback), "callback");
        var args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body = Expression.Call(
            callback,
            InvokeMethod,
            Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object)))),
            Expression.Constant(invoke.ReturnType, typeof(Type)));
        if (invoke.ReturnType != typeof(void))
        {
            body = Expression.Convert(body, invoke.ReturnType);
        }
        var inner = Expression.Lambda(delegateType, body, args);
        return Expression.Lambda<Func<LuaCallback, Delegate>>(inner, callback).Compile();
    }
}
