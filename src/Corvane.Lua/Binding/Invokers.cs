/*
 * Builds delegates from expression trees, so that reflection is paid for when a member is bound
 * and not at every script call. ForMethod, ForGetter, ForSetter and ForDefault work on boxed
 * objects; ForDirect and ForDirectSet combine the expressions of Reader and Pusher to work on the
 * Lua stack itself, and give null for types those two cannot handle. Apart from ForDefault, each
 * builder first asks InvokersAhead for a delegate made earlier and compiles only when there is
 * none. Nothing compiled is cached here, so a caller must hold on to its delegate.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Corvane.Lua.Binding;

/// <summary>Compiled calls for members the binder exposes, so a script call costs no reflection.</summary>
internal static class Invokers
{
    /// <summary>
    /// The general call: arguments come boxed in an array and the result goes back boxed, or null
    /// for a void method. The target is read only for an instance method. An extension method
    /// counts as static here, so its first argument belongs in args[0], not in the target.
    /// </summary>
    public static Func<object?, object?[], object?> ForMethod(MethodBase method)
    {
        if (InvokersAhead.Find<Func<object?, object?[], object?>>(InvokersAhead.Kind.Method, method) is { } ahead)
        {
            return ahead;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var parameters = method.GetParameters();
        // Each element is cast to its parameter's type, and unboxing does not convert between
        // numbers: a boxed long given for an int parameter throws InvalidCastException. The caller
        // must therefore have converted the arguments already, and filled in the optional ones,
        // since the array is indexed once per parameter.
        var callArgs = parameters.Select((p, i) => (Expression)Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType));
        Expression call = method switch
        {
            ConstructorInfo c => Expression.New(c, callArgs),
            MethodInfo { IsStatic: true } m => Expression.Call(m, callArgs),
            MethodInfo m => Expression.Call(Instance(target, m.DeclaringType!), m, callArgs),
            _ => throw new ArgumentException(method.ToString()),
        };
        var resultType = method is MethodInfo mi ? mi.ReturnType : method.DeclaringType!;
        Expression body = resultType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object?, object?[], object?>>(body, target, args).Compile();
    }

    /// <summary>
    /// A call that reads its arguments straight off the stack (from <c>first</c> on) and pushes its result,
    /// for methods whose parameters are numbers, booleans or inline values and whose result is one of
    /// those or nothing. Null for any other method. The call returns false, having done nothing, when an
    /// argument does not fit.
    /// </summary>
    /// <param name="extension">The method is an extension method: <c>target</c> is its first argument.</param>
    /// <param name="self">For a call on an object: the type <c>target</c> must be, else the call returns false.</param>
    public static Func<IntPtr, int, object?, bool>? ForDirect(MethodBase method, Func<Type, InlineValue?> inlineOf, bool extension = false, Type? self = null)
    {
        // A delegate made from a method of a LuaClassRegistry has that registry as its Target,
        // which selects the calls holding its inline values. With any other target the registry is
        // null and the lookup goes to the shared calls, where no direct call is stored.
        if (InvokersAhead.Find<Func<IntPtr, int, object?, bool>>(InvokersAhead.Kind.Direct, method, inlineOf.Target as LuaClassRegistry, self, extension) is { } ahead)
        {
            return ahead;
        }
        var all = method.GetParameters();
        var parameters = extension ? all[1..] : all;
        var state = Expression.Parameter(typeof(IntPtr), "state");
        var first = Expression.Parameter(typeof(int), "first");
        var target = Expression.Parameter(typeof(object), "target");
        var ok = Expression.Variable(typeof(bool), "ok");
        var locals = new List<ParameterExpression> { ok };
        // Readers only ever clear this flag, so one test after the last read covers all the
        // arguments.
        var body = new List<Expression> { Expression.Assign(ok, Expression.Constant(true)) };
        var done = Expression.Label(typeof(bool));
        if (self is not null)
        {
            // Comes before any read or cast of the target. TypeIs is false for null too, so a
            // missing target also makes the call return false instead of throwing.
            body.Add(Expression.IfThen(Expression.Not(Expression.TypeIs(target, self)), Expression.Return(done, Expression.Constant(false))));
        }
        var args = new List<Expression>();
        if (extension)
        {
            // The target fills the extension method's first parameter, which is why the stack
            // reads below start from the second one.
            args.Add(Expression.Convert(target, all[0].ParameterType));
        }
        for (var i = 0; i < parameters.Length; i++)
        {
            // The stack index is worked out at call time: with first = 2, parameter 0 is read from
            // index 2 and parameter 1 from index 3.
            var index = Expression.Add(first, Expression.Constant(i));
            var read = Reader(parameters[i].ParameterType, state, index, ok, inlineOf);
            if (read is null)
            {
                // One parameter without a reader rules out the whole method, as a call cannot be
                // half direct.
                return null;
            }
            var local = Expression.Variable(parameters[i].ParameterType, "a" + i);
            locals.Add(local);
            body.Add(Expression.Assign(local, read));
            args.Add(local);
        }
        var resultType = method is MethodInfo mi ? mi.ReturnType : method.DeclaringType!;
        Expression call = method switch
        {
            ConstructorInfo c => Expression.New(c, args),
            MethodInfo { IsStatic: true } m => Expression.Call(m, args),
            MethodInfo m => Expression.Call(Instance(target, m.DeclaringType!), m, args),
            _ => throw new ArgumentException(method.ToString()),
        };
        // The call sits inside the push expression, so it runs only when the push does. A void
        // method still pushes nil, which keeps the number of results at the one that ResultCount
        // gives for void.
        var push = resultType == typeof(void)
            ? Expression.Block(call, Expression.Call(typeof(Native.LuaApi).GetMethod(nameof(Native.LuaApi.lua_pushnil))!, state))
            : Pusher(resultType, state, call, inlineOf);
        if (push is null)
        {
            return null;
        }
        // A reader that fails returns a default value and carries on, so this test must stand
        // between the reads and the push; otherwise the method would run with made-up zeros.
        // Nothing has been pushed by then, and the caller can start again on the general path.
        body.Add(Expression.IfThen(Expression.Not(ok), Expression.Return(done, Expression.Constant(false))));
        body.Add(push);
        // Falling through to the label yields true; the early returns above jump here with false.
        body.Add(Expression.Label(done, Expression.Constant(true)));
        return Expression.Lambda<Func<IntPtr, int, object?, bool>>(Expression.Block(typeof(bool), locals, body), state, first, target).Compile();
    }

    /// <summary>
    /// An expression that reads one stack value as the given type, or null when there is no direct
    /// way. It takes ok as a variable because the readers receive it by reference and must be able
    /// to write to it. Int32 and Int64 accept only numbers Lua holds as integers, so 3.0 held as a
    /// float clears ok, as does 3000000000 for an Int32; Single and Double take either form.
    /// </summary>
    internal static Expression? Reader(Type type, Expression state, Expression index, ParameterExpression ok, Func<Type, InlineValue?> inlineOf)
    {
        var t = typeof(DirectArguments);
        if (inlineOf(type) is { } inline)
        {
            var read = t.GetMethod(nameof(DirectArguments.Inline))!.MakeGenericMethod(type);
            return Expression.Call(read, state, index, Expression.Constant(inline), ok);
        }
        // Type.GetTypeCode reports an enum as its underlying type, so without this test an
        // int-based enum would be taken for a plain Int32.
        if (type.IsEnum)
        {
            return null;
        }
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Single => Expression.Convert(Expression.Call(t.GetMethod(nameof(DirectArguments.Number))!, state, index, ok), typeof(float)),
            TypeCode.Double => Expression.Call(t.GetMethod(nameof(DirectArguments.Number))!, state, index, ok),
            TypeCode.Int32 => Expression.Call(t.GetMethod(nameof(DirectArguments.Int32))!, state, index, ok),
            TypeCode.Int64 => Expression.Call(t.GetMethod(nameof(DirectArguments.Integer))!, state, index, ok),
            TypeCode.Boolean => Expression.Call(t.GetMethod(nameof(DirectArguments.Boolean))!, state, index, ok),
            _ => null,
        };
    }

    /// <summary>How many Lua values a result of <paramref name="type"/> is: three for a tuple of three numbers, else one.</summary>
    public static int ResultCount(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ValueTuple<,,>) && type.GetGenericArguments().All(IsNumber) ? 3 : 1;

    /// <summary>
    /// The types allowed in a tuple that is spread over three results. It is narrower than the list
    /// in Pusher: a tuple with a Byte item counts as one result.
    /// </summary>
    private static bool IsNumber(Type t) => Type.GetTypeCode(t) is TypeCode.Single or TypeCode.Double or TypeCode.Int32 or TypeCode.Int64;

    /// <summary>
    /// An expression that evaluates the value and pushes it, or null when the type has no direct
    /// push. It covers more integer types than Reader, since widening to long loses nothing; UInt64
    /// is left out, as its upper half does not fit.
    /// </summary>
    internal static Expression? Pusher(Type type, Expression state, Expression value, Func<Type, InlineValue?> inlineOf)
    {
        if (ResultCount(type) == 3)
        {
            // The value is usually the method call itself, so it is stored first; used in three
            // places, it would run the method three times. The items are then pushed in order, so
            // that Item1 becomes the script's first result.
            var tuple = Expression.Variable(type, "tuple");
            return Expression.Block([tuple],
                Expression.Assign(tuple, value),
                Pusher(type.GetGenericArguments()[0], state, Expression.Field(tuple, "Item1"), inlineOf)!,
                Pusher(type.GetGenericArguments()[1], state, Expression.Field(tuple, "Item2"), inlineOf)!,
                Pusher(type.GetGenericArguments()[2], state, Expression.Field(tuple, "Item3"), inlineOf)!);
        }
        if (inlineOf(type) is { } inline)
        {
            // Push is declared on InlineValue<T>, not on its base, so it is looked up on the
            // runtime type; it takes the value as T, without a box.
            return Expression.Call(Expression.Constant(inline), inline.GetType().GetMethod("Push")!, state, value);
        }
        if (type.IsEnum)
        {
            return null;
        }
        var api = typeof(Native.LuaApi);
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.SByte =>
                Expression.Call(api.GetMethod(nameof(Native.LuaApi.lua_pushinteger))!, state, Expression.Convert(value, typeof(long))),
            TypeCode.Single or TypeCode.Double =>
                Expression.Call(api.GetMethod(nameof(Native.LuaApi.lua_pushnumber))!, state, Expression.Convert(value, typeof(double))),
            TypeCode.Boolean => Expression.Call(typeof(DirectArguments).GetMethod(nameof(DirectArguments.PushBoolean))!, state, value),
            _ => null,
        };
    }

    /// <summary>
    /// The object a method runs on. A boxed value is used in place, not copied, so a method that changes
    /// it (an enumerator's <c>MoveNext</c>) changes the value the script holds.
    /// </summary>
    internal static Expression Instance(Expression target, Type type) =>
        type.IsValueType ? Expression.Unbox(target, type) : Expression.Convert(target, type);

    /// <summary>
    /// A write of a number, boolean or inline value straight from the stack (the value at index 3), with
    /// no boxing; false, having written nothing, when the value does not fit. Null for other members.
    /// </summary>
    public static Func<IntPtr, object?, bool>? ForDirectSet(MemberInfo member, Func<Type, InlineValue?> inlineOf)
    {
        if (InvokersAhead.Find<Func<IntPtr, object?, bool>>(InvokersAhead.Kind.DirectSet, member, inlineOf.Target as LuaClassRegistry) is { } ahead)
        {
            return ahead;
        }
        // The target is a boxed struct here, and the cast below would unbox it into a copy, so the
        // write would be lost.
        if (member.DeclaringType!.IsValueType && !IsStatic(member))
        {
            return null;
        }
        var type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        var state = Expression.Parameter(typeof(IntPtr), "state");
        var target = Expression.Parameter(typeof(object), "target");
        var ok = Expression.Variable(typeof(bool), "ok");
        var read = Reader(type, state, Expression.Constant(3), ok, inlineOf);
        if (read is null)
        {
            return null;
        }
        var value = Expression.Variable(type, "value");
        Expression? instance = IsStatic(member) ? null : Expression.Convert(target, member.DeclaringType!);
        Expression access = member is FieldInfo field ? Expression.Field(instance, field) : Expression.Property(instance, (PropertyInfo)member);
        // The block's value is its last expression, ok, so the delegate reports whether the
        // assignment was made.
        var body = Expression.Block(typeof(bool), [ok, value],
            Expression.Assign(ok, Expression.Constant(true)),
            Expression.Assign(value, read),
            Expression.IfThen(ok, Expression.Assign(access, value)),
            ok);
        return Expression.Lambda<Func<IntPtr, object?, bool>>(body, state, target).Compile();
    }

    /// <summary>The parameterless construction of a value type.</summary>
    public static Func<object?, object?[], object?> ForDefault(Type valueType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        // Yields the zeroed value without running a constructor, boxed afresh at each call so that
        // no two callers share a box. Both parameters are ignored; they give the delegate the same
        // shape as those of ForMethod.
        var body = Expression.Convert(Expression.Default(valueType), typeof(object));
        return Expression.Lambda<Func<object?, object?[], object?>>(body, target, args).Compile();
    }

    public static Func<object?, object?> ForGetter(MemberInfo member)
    {
        if (InvokersAhead.Find<Func<object?, object?>>(InvokersAhead.Kind.Getter, member) is { } ahead)
        {
            return ahead;
        }
        var target = Expression.Parameter(typeof(object), "target");
        // For a struct this unboxes a copy, which is enough for reading; ForSetter has to take
        // another way.
        Expression? instance = IsStatic(member) ? null : Expression.Convert(target, member.DeclaringType!);
        // A const has no storage to read, so its value is taken from the metadata once and built
        // into the getter.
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
        if (InvokersAhead.Find<Action<object?, object?>>(InvokersAhead.Kind.Setter, member) is { } ahead)
        {
            return ahead;
        }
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
        // The same exact unboxing as in ForMethod: a boxed int assigned to a float property
        // throws, so the value must arrive already converted.
        var body = Expression.Assign(access, Expression.Convert(value, type));
        return Expression.Lambda<Action<object?, object?>>(body, target, value).Compile();
    }

    /// <summary>
    /// Decides whether the builders above pass an instance. A property is judged by its getter, or
    /// by its setter when it has no getter; a member of another kind, such as a nested type, counts
    /// as not static.
    /// </summary>
    public static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        EventInfo e => e.AddMethod!.IsStatic,
        MethodBase m => m.IsStatic,
        _ => false,
    };
}
