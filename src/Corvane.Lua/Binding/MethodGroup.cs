using System.Reflection;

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

    /// <summary>Calls the group with the arguments on the stack (self first for instance groups) and pushes the result.</summary>
    /// <returns>Null on success, else the error message for the script.</returns>
    public string? Invoke(KeraLua.Lua l, LuaMarshal marshal)
    {
        var first = 1;
        object? target = null;
        if (IsInstance)
        {
            target = marshal.GetNetObject(l, 1);
            if (target is null || !Type.IsInstanceOfType(target))
            {
                return $"{Type.Name}.{Name} needs its object first: call it as object:{Name}(...)";
            }
            first = 2;
        }
        var count = l.GetTop() - first + 1;
        var overload = Choose(l, marshal, first, count);
        if (overload is null)
        {
            return $"{Type.Name}.{Name}: no overload takes ({DescribeArguments(l, first, count)})";
        }
        if (count == overload.Parameters.Length && overload.Direct(marshal.InlineOf) is { } direct)
        {
            try
            {
                if (direct(l.Handle, first, target))
                {
                    return null;
                }
            }
            catch (Exception e)
            {
                return $"{Type.Name}.{Name}: {e.Message}";
            }
        }
        var parameters = overload.Parameters;
        var args = parameters.Length == 0 ? [] : new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (i >= count)
            {
                args[i] = p.HasDefaultValue ? p.DefaultValue : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;
                continue;
            }
            if (!marshal.TryGet(l, first + i, p.ParameterType, out args[i]))
            {
                return $"{Type.Name}.{Name}: argument {i + 1} ({p.Name}) must be {p.ParameterType.Name}, not {l.TypeName(first + i)}";
            }
        }
        object? result;
        try
        {
            result = overload.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return $"{Type.Name}.{Name}: {e.InnerException.Message}";
        }
        catch (Exception e)
        {
            return $"{Type.Name}.{Name}: {e.Message}";
        }
        l.SetTop(0);
        marshal.Push(l, result);
        return null;
    }

    private Overload? Choose(KeraLua.Lua l, LuaMarshal marshal, int first, int count)
    {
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
                var s = marshal.Score(l, first + i, o.Parameters[i].ParameterType);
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

    private static string DescribeArguments(KeraLua.Lua l, int first, int count) =>
        string.Join(", ", Enumerable.Range(first, count).Select(i => l.TypeName(i)));
}
