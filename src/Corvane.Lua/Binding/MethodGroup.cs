using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvane.Lua.Binding;

/// <summary>
/// The overloads of one name. A call picks the overload whose parameter count takes the arguments and
/// whose parameter types fit the Lua values best: a string picks a string parameter, a boolean a bool,
/// a Lua integer a 64-bit integer, a Lua float a 64-bit float; ties go to the first declared.
/// </summary>
internal sealed class MethodGroup(Type type, string name, bool isInstance, IEnumerable<Overload> overloads)
{
    public Type Type { get; } = type;

    public string Name { get; } = name;

    public bool IsInstance { get; } = isInstance;

    // An array, not a list interface: looping over an interface would allocate on every call.
    public Overload[] Overloads { get; } = overloads.ToArray();

    /// <summary>How many values a call leaves for the script: three for a group whose one form returns three numbers, else one.</summary>
    public int ResultCount { get; } = overloads.ToArray() is [{ Method: MethodInfo m }] ? Invokers.ResultCount(m.ReturnType) : 1;

    /// <summary>
    /// The number of Lua arguments every call takes (the object included) when all overloads take the
    /// same fixed number, at most four, and return one value; null otherwise. Calls of such groups drop
    /// extra arguments and take missing ones as nil, as a Lua function with that many parameters does.
    /// </summary>
    public int? FixedArity { get; } = FixedArityOf(overloads.ToArray(), isInstance);

    private static int? FixedArityOf(Overload[] overloads, bool isInstance)
    {
        if (overloads.Length == 0 || overloads.Any(o => o.IsParams || o.IsGeneric || o.Required != o.Parameters.Length || o.Parameters.Length != overloads[0].Parameters.Length))
        {
            return null;
        }
        var arity = overloads[0].Parameters.Length + (isInstance ? 1 : 0);
        return arity <= 4 && (overloads is not [{ Method: MethodInfo m }] || Invokers.ResultCount(m.ReturnType) == 1) ? arity : null;
    }

    /// <summary>Calls the group with the arguments on the stack (self first for instance groups) and pushes the result.</summary>
    /// <returns>Null on success, else the error message for the script.</returns>
    /// <remarks>The calls that may throw sit in helpers: a method without exception handling gets its native calls inlined.</remarks>
    public string? Invoke(KeraLua.Lua l, LuaMarshal marshal)
    {
        var first = 1;
        object? target = null;
        if (IsInstance)
        {
            target = marshal.GetNetObject(l, 1);
            first = 2;
        }
        var count = Native.LuaApi.lua_gettop(l.Handle) - first + 1;
        var overload = Choose(l, marshal, first, count);
        // The direct call checks the object itself; every other path checks it here, before anything else is said.
        if (overload is not null && count == overload.Parameters.Length && overload.Direct(marshal.InlineOf, IsInstance ? Type : null) is { } direct
            && CallDirect(direct, l.Handle, first, target, out var failure))
        {
            return failure;
        }
        if (IsInstance && !Type.IsInstanceOfType(target))
        {
            return $"{Type.Name}.{Name} needs its object first: call it as object:{Name}(...)";
        }
        if (overload is null)
        {
            return $"{Type.Name}.{Name}: no overload takes ({DescribeArguments(l, first, count)})";
        }
        var skip = 0;
        if (overload.IsGeneric)
        {
            if (CloseGeneric(l, marshal, overload, first, target, out skip) is not { } closed)
            {
                return $"{Type.Name}.{Name}: the type arguments do not fit ({DescribeArguments(l, first, count)})";
            }
            overload = closed;
        }
        if (Arguments(l, marshal, overload, first + skip, count - skip, target, out var args) is { } error)
        {
            return error;
        }
        if (Call(overload, overload.IsExtension ? null : target, args, out var result) is { } thrown)
        {
            return thrown;
        }
        l.SetTop(0);
        marshal.Push(l, result);
        return null;
    }

    /// <summary>The direct call; false when an argument did not fit it (nothing was called), else true with the error, if any.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool CallDirect(Func<IntPtr, int, object?, bool> direct, IntPtr state, int first, object? target, out string? failure)
    {
        failure = null;
        try
        {
            return direct(state, first, target);
        }
        catch (Exception e)
        {
            failure = $"{Type.Name}.{Name}: {e.Message}";
            return true;
        }
    }

    /// <returns>Null when the call returned, else the error naming the method.</returns>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private string? Call(Overload overload, object? target, object?[] args, out object? result)
    {
        result = null;
        try
        {
            result = overload.Invoke(target, args);
            return null;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return $"{Type.Name}.{Name}: {e.InnerException.Message}";
        }
        catch (Exception e)
        {
            return $"{Type.Name}.{Name}: {e.Message}";
        }
    }

    /// <summary>Converts the script's arguments for a closed overload: the extended object first, defaults for missing ones, trailing ones gathered into a <c>params</c> array.</summary>
    private string? Arguments(KeraLua.Lua l, LuaMarshal marshal, Overload overload, int first, int count, object? target, out object?[] args)
    {
        var declared = overload.Declared;
        args = declared.Length == 0 ? [] : new object?[declared.Length];
        var offset = 0;
        if (overload.IsExtension)
        {
            args[0] = target;
            offset = 1;
        }
        var own = declared.Length - offset;
        for (var i = 0; i < own; i++)
        {
            var p = declared[i + offset];
            if (overload.IsParams && i == own - 1)
            {
                return ParamsArray(l, marshal, p, first + i, count - i, out args[i + offset]);
            }
            if (i >= count)
            {
                args[i + offset] = p.HasDefaultValue ? p.DefaultValue : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;
                continue;
            }
            if (!marshal.TryGet(l, first + i, p.ParameterType, out args[i + offset]))
            {
                return $"{Type.Name}.{Name}: argument {i + 1} ({p.Name}) must be {p.ParameterType.Name}, not {l.TypeName(first + i)}";
            }
        }
        return null;
    }

    /// <summary>
    /// The trailing arguments as the array: none gives an empty one. A single array object, or a single
    /// table where the elements are not plain objects, is taken as the array itself.
    /// </summary>
    private string? ParamsArray(KeraLua.Lua l, LuaMarshal marshal, ParameterInfo p, int first, int count, out object? array)
    {
        var element = p.ParameterType.GetElementType()!;
        if (count == 1 && (marshal.GetNetObject(l, first) is { } whole && p.ParameterType.IsInstanceOfType(whole)
                           || l.Type(first) == KeraLua.LuaType.Table && element != typeof(object)))
        {
            if (marshal.TryGet(l, first, p.ParameterType, out array))
            {
                return null;
            }
            return $"{Type.Name}.{Name}: argument ({p.Name}) must be {p.ParameterType.Name}, not {l.TypeName(first)}";
        }
        var items = Array.CreateInstance(element, Math.Max(count, 0));
        array = items;
        for (var j = 0; j < count; j++)
        {
            if (!marshal.TryGet(l, first + j, element, out var item))
            {
                return $"{Type.Name}.{Name}: argument {j + 1} of {p.Name} must be {element.Name}, not {l.TypeName(first + j)}";
            }
            items.SetValue(item, j);
        }
        return null;
    }

    /// <summary>The closed overload for the type arguments the script passed first, or took from the arguments; null when they do not fit.</summary>
    private static Overload? CloseGeneric(KeraLua.Lua l, LuaMarshal marshal, Overload overload, int first, object? target, out int skip)
    {
        var method = (MethodInfo)overload.Method!;
        var generic = method.GetGenericArguments();
        var types = new Type[generic.Length];
        skip = overload.TypeArguments;
        if (skip > 0)
        {
            for (var i = 0; i < skip; i++)
            {
                if (!marshal.TryGet(l, first + i, typeof(Type), out var t) || t is not Type type)
                {
                    return null;
                }
                types[i] = type;
            }
        }
        else
        {
            var parameters = method.GetParameters();
            for (var g = 0; g < generic.Length; g++)
            {
                var at = Array.FindIndex(parameters, p => p.ParameterType == generic[g]);
                var value = overload.IsExtension && at == 0 ? target : marshal.ToObject(l, first + at - (overload.IsExtension ? 1 : 0));
                if (value is null)
                {
                    return null;
                }
                types[g] = value.GetType();
            }
        }
        try
        {
            return overload.Close(types);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private Overload? Choose(KeraLua.Lua l, LuaMarshal marshal, int first, int count)
    {
        if (Overloads.Length == 1)
        {
            return Overloads[0].Accepts(count) ? Overloads[0] : null;
        }
        Overload? only = null;
        var candidates = 0;
        foreach (var o in Overloads)
        {
            if (o.Accepts(count))
            {
                only ??= o;
                candidates++;
            }
        }
        if (candidates <= 1)
        {
            return only;
        }
        Overload? best = null;
        var bestScore = 0;
        foreach (var o in Overloads)
        {
            if (!o.Accepts(count))
            {
                continue;
            }
            var score = 1;
            for (var i = 0; i < count; i++)
            {
                var s = Score(l, marshal, o, first + i, i, count);
                if (s == 0)
                {
                    score = 0;
                    break;
                }
                score += s;
            }
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }
        return best;
    }

    private static int Score(KeraLua.Lua l, LuaMarshal marshal, Overload o, int index, int i, int count)
    {
        var parameters = o.Parameters;
        if (!o.IsParams || i < parameters.Length - 1)
        {
            return marshal.Score(l, index, parameters[i].Type);
        }
        var arrayType = parameters[^1].Type;
        var element = marshal.Score(l, index, arrayType.GetElementType()!);
        return count == parameters.Length ? Math.Max(element, marshal.Score(l, index, arrayType)) : element;
    }

    private static string DescribeArguments(KeraLua.Lua l, int first, int count) =>
        string.Join(", ", Enumerable.Range(first, count).Select(i => l.TypeName(i)));
}
