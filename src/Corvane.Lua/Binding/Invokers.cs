using System.Linq.Expressions;
using System.Reflection;

namespace Corvane.Lua.Binding;

/// <summary>Compiled calls for members the binder exposes, so a script call costs no reflection.</summary>
internal static class Invokers
{
    public static Func<object?, object?[], object?> ForMethod(MethodBase method)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var parameters = method.GetParameters();
        var callArgs = parameters.Select((p, i) => (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType));
        Expression call = method switch
        {
            ConstructorInfo c => Expression.New(c, callArgs),
            MethodInfo { IsStatic: true } m => Expression.Call(m, callArgs),
            MethodInfo m => Expression.Call(Expression.Convert(target, m.DeclaringType!), m, callArgs),
            _ => throw new ArgumentException(method.ToString()),
        };
        var resultType = method is MethodInfo mi ? mi.ReturnType : method.DeclaringType!;
        Expression body = resultType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object?, object?[], object?>>(body, target, args).Compile();
    }

    /// <summary>The parameterless construction of a value type.</summary>
    public static Func<object?, object?[], object?> ForDefault(Type valueType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var body = Expression.Convert(Expression.Default(valueType), typeof(object));
        return Expression.Lambda<Func<object?, object?[], object?>>(body, target, args).Compile();
    }

    public static Func<object?, object?> ForGetter(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        Expression? instance = IsStatic(member) ? null : Expression.Convert(target, member.DeclaringType!);
        Expression read = member switch
        {
            FieldInfo f when f.IsLiteral => Expression.Constant(f.GetRawConstantValue(), f.FieldType),
            FieldInfo f => Expression.Field(instance, f),
            PropertyInfo p => Expression.Property(instance, p),
            _ => throw new ArgumentException(member.ToString()),
        };
        return Expression.Lambda<Func<object?, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
    }

    public static Action<object?, object?> ForSetter(MemberInfo member)
    {
        // A boxed value type must be changed in place, which compiled code cannot do: reflection writes into the box.
        if (member.DeclaringType!.IsValueType && !IsStatic(member))
        {
            return member switch
            {
                FieldInfo f => f.SetValue,
                PropertyInfo p => p.SetValue,
                _ => throw new ArgumentException(member.ToString()),
            };
        }
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        Expression? instance = IsStatic(member) ? null : Expression.Convert(target, member.DeclaringType!);
        var type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        Expression access = member is FieldInfo field ? Expression.Field(instance, field) : Expression.Property(instance, (PropertyInfo)member);
        var body = Expression.Assign(access, Expression.Convert(value, type));
        return Expression.Lambda<Action<object?, object?>>(body, target, value).Compile();
    }

    public static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        EventInfo e => e.AddMethod!.IsStatic,
        MethodBase m => m.IsStatic,
        _ => false,
    };
}
