/*
 * Converts values in both directions between a Lua stack slot and .NET. Score rates a slot against
 * a parameter type without converting it, which lets MethodGroup compare overloads; TryGet then
 * does the conversion and reports a misfit as false. Tables go to the array and collection
 * helpers, which convert each element through TryGet again, so nested tables recurse; these
 * helpers pop what they push, because callers go on using the same stack indexes. Push is the way
 * back for results, and both directions rely on state.Classes for .NET objects and on the bridge
 * for NLua handles.
 */
using KeraLua;
using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Corvane.Lua.Binding;

/// <summary>
/// Moves values between the Lua stack and .NET for one state: numbers, strings, booleans, enums (as
/// integers), byte buffers (as Lua strings), script functions (as handles or as any delegate type),
/// script tables (as handles or arrays) and objects (as NLua userdata bound by our own metatables).
/// </summary>
internal sealed class LuaMarshal(LuaState state, NLuaBridge bridge)
{
    /// <summary>How well the Lua value at <paramref name="index"/> fits <paramref name="type"/>; 0 when it cannot be converted.</summary>
    public int Score(KeraLua.Lua l, int index, Type type)
    {
        // MethodGroup.Choose adds these ranks up over the arguments and drops an overload as soon
        // as one rank is 0. For the Lua integer 5, long ranks 4, int 3, double 2 and object 1, so
        // an overload taking long beats one taking double.
        if (type.IsByRef || type.IsPointer)
        {
            return 0;
        }
        // Nullability is noted before the type is unwrapped: nil fits int? but not int, while the
        // number 7 ranks the same for both.
        var underlying = Nullable.GetUnderlyingType(type);
        var nullable = underlying is not null || !type.IsValueType;
        type = underlying ?? type;
        switch (l.Type(index))
        {
            case LuaType.None:
            case LuaType.Nil:
                return nullable ? 2 : 0;
            case LuaType.Boolean:
                return type == typeof(bool) ? 4 : type == typeof(object) ? 1 : 0;
            case LuaType.Number:
                return ScoreNumber(l, index, type);
            case LuaType.String:
                if (type == typeof(string))
                {
                    return 4;
                }
                return type == typeof(byte[]) ? 2 : type == typeof(object) ? 1 : 0;
            case LuaType.Table:
                if (type == typeof(LuaTable))
                {
                    return 4;
                }
                if (type == typeof(Type))
                {
                    return ClassType(l, index) is null ? 0 : 4;
                }
                // Elements are not looked at here, so a table holding "a" still ranks 2 for int[]
                // and is refused only when TryGet reaches that element.
                return type.IsArray || TableTarget(type) is not null ? 2 : type == typeof(object) ? 1 : 0;
            case LuaType.Function:
                if (type == typeof(LuaFunction))
                {
                    return 4;
                }
                return typeof(Delegate).IsAssignableFrom(type) ? 3 : type == typeof(object) ? 1 : 0;
            case LuaType.UserData:
                var obj = GetNetObject(l, index);
                // Userdata that yields no .NET object fits no type, not even object, since TryGet
                // would have nothing to hand over.
                if (obj is null)
                {
                    return 0;
                }
                // The exact class outranks a base class or interface, so of two overloads taking a
                // base and its derived type, the one naming the object's own type wins.
                if (obj.GetType() == type)
                {
                    return 4;
                }
                return type.IsInstanceOfType(obj) ? (type == typeof(object) ? 1 : 3) : 0;
            default:
                return type == typeof(object) ? 1 : 0;
        }
    }

    private static int ScoreNumber(KeraLua.Lua l, int index, Type type)
    {
        if (l.IsInteger(index))
        {
            if (type == typeof(long))
            {
                return 4;
            }
            if (type.IsEnum || IsIntegral(type))
            {
                return 3;
            }
            return type == typeof(double) || type == typeof(float) || type == typeof(decimal) ? 2 : type == typeof(object) ? 1 : 0;
        }
        if (type == typeof(double))
        {
            return 4;
        }
        if (type == typeof(float) || type == typeof(decimal))
        {
            return 3;
        }
        // A Lua float fits an integer type or enum only when it is whole: 3.0 ranks 1 for int, 2.5
        // ranks 0. The low rank lets double, float and decimal overloads win first.
        var d = l.ToNumber(index);
        return (IsIntegral(type) || type.IsEnum) && Math.Floor(d) == d ? 1 : type == typeof(object) ? 1 : 0;
    }

    /// <summary>
    /// Type.GetTypeCode reports an enum's underlying type, so enums must be excluded explicitly.
    /// The type codes form one pattern, and the exclusion after &amp;&amp; applies to all of them.
    /// </summary>
    private static bool IsIntegral(Type t) => Type.GetTypeCode(t) is TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16
        or TypeCode.SByte or TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 && !t.IsEnum;

    /// <summary>Converts the Lua value at <paramref name="index"/> to <paramref name="type"/>; false when it does not fit.</summary>
    public bool TryGet(KeraLua.Lua l, int index, Type type, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        var luaType = l.Type(index);
        // True with a null value is a successful conversion of nil, so callers must test the
        // returned bool and not the value.
        if (luaType is LuaType.Nil or LuaType.None)
        {
            return underlying is not null || !type.IsValueType;
        }
        type = underlying ?? type;
        switch (luaType)
        {
            case LuaType.Boolean:
                if (type == typeof(bool) || type == typeof(object))
                {
                    value = l.ToBoolean(index);
                    return true;
                }
                return false;
            case LuaType.Number:
                return TryGetNumber(l, index, type, out value);
            case LuaType.String:
                if (type == typeof(string) || type == typeof(object))
                {
                    // Passing false reads the string itself without going through a __tostring
                    // metamethod.
                    value = l.ToString(index, false);
                    return true;
                }
                if (type == typeof(byte[]))
                {
                    value = l.ToBuffer(index, false);
                    return true;
                }
                return false;
            case LuaType.Table:
                if (type == typeof(Type))
                {
                    value = ClassType(l, index);
                    return value is not null;
                }
                if (type == typeof(LuaTable) || type == typeof(object))
                {
                    value = bridge.GetObject(l, index);
                    return true;
                }
                if (type.IsArray)
                {
                    return TryGetArray(l, index, type.GetElementType()!, out value);
                }
                return TableTarget(type) is { } target && TryGetCollection(l, index, target, out value);
            case LuaType.Function:
                if (type == typeof(LuaFunction) || type == typeof(object))
                {
                    value = bridge.GetObject(l, index);
                    return true;
                }
                // Delegate and MulticastDelegate are left out because they declare no Invoke
                // method, from which LuaDelegateFactory takes the parameters and return type.
                if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
                {
                    value = LuaDelegateFactory.Create(state, type, (LuaFunction)bridge.GetObject(l, index)!);
                    return true;
                }
                return false;
            case LuaType.UserData:
                var obj = GetNetObject(l, index);
                if (obj is not null && type.IsInstanceOfType(obj))
                {
                    value = obj;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static bool TryGetNumber(KeraLua.Lua l, int index, Type type, out object? value)
    {
        value = null;
        var isInteger = l.IsInteger(index);
        if (type == typeof(object))
        {
            // The cast to object keeps a Lua integer boxed as long. Without it both branches would
            // take the common type double, and large integers would lose digits.
            value = isInteger ? (object)l.ToInteger(index) : l.ToNumber(index);
            return true;
        }
        long n;
        if (isInteger)
        {
            n = l.ToInteger(index);
        }
        else
        {
            var d = l.ToNumber(index);
            switch (Type.GetTypeCode(type))
            {
                case TypeCode.Double:
                    value = d;
                    return true;
                case TypeCode.Single:
                    value = (float)d;
                    return true;
                case TypeCode.Decimal:
                    value = (decimal)d;
                    return true;
            }
            // Only whole floats within the range of long go on. NaN fails the first test because
            // it never equals itself, and the infinities fail the range tests. The upper bound is
            // 2^63 and is excluded, since long ends one below it.
            if (Math.Floor(d) != d || d < long.MinValue || d >= 9.2233720368547758e18)
            {
                return false;
            }
            n = (long)d;
        }
        if (type.IsEnum)
        {
            // Enum.ToObject does not check that the number names a declared member, so undeclared
            // values and flag combinations pass.
            value = Enum.ToObject(type, n);
            return true;
        }
        try
        {
            // Each arm boxes its own type, as the target needs exactly that type when it unboxes.
            // The checked casts turn a number out of range into false: 300 for a byte overflows
            // and is caught below. For ulong the bits are kept instead, so -1 becomes
            // 18446744073709551615, matching what Push does in reverse.
            value = Type.GetTypeCode(type) switch
            {
                TypeCode.Int64 => n,
                TypeCode.Int32 => checked((int)n),
                TypeCode.Double => (double)n,
                TypeCode.Single => (float)n,
                TypeCode.Int16 => checked((short)n),
                TypeCode.Byte => checked((byte)n),
                TypeCode.SByte => checked((sbyte)n),
                TypeCode.UInt16 => checked((ushort)n),
                TypeCode.UInt32 => checked((uint)n),
                TypeCode.UInt64 => unchecked((ulong)n),
                TypeCode.Decimal => (decimal)n,
                _ => null,
            };
        }
        catch (OverflowException)
        {
            return false;
        }
        // Null is left only by the default arm, which means the target, such as string or bool,
        // takes no number.
        return value is not null;
    }

    /// <summary>The concrete collection a Lua table becomes where <paramref name="type"/> is expected: a list or a dictionary; null for anything else.</summary>
    private static Type? TableTarget(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }
        // Only these exact generic definitions match, not classes derived from them. Every listed
        // interface is implemented by the concrete type returned, so IEnumerable<int> gives
        // List<int>, while HashSet<int> gives null.
        var definition = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>))
        {
            return typeof(List<>).MakeGenericType(args);
        }
        if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
        {
            return typeof(Dictionary<,>).MakeGenericType(args);
        }
        return null;
    }

    /// <summary>
    /// A Lua table as a new list (its sequence from 1) or dictionary (every pair). Where text is expected,
    /// numbers and booleans become their text in English form ("2.5", "True"); a key or value that does
    /// not fit makes the whole conversion fail.
    /// </summary>
    private bool TryGetCollection(KeraLua.Lua l, int index, Type target, out object? value)
    {
        value = null;
        // A relative index such as -1 would point at another value once something is pushed, so it
        // is made absolute first.
        index = l.AbsIndex(index);
        var args = target.GetGenericArguments();
        l.CheckStack(4);
        if (args.Length == 1)
        {
            var list = (System.Collections.IList)Activator.CreateInstance(target)!;
            // The raw length ignores a __len metamethod and keys outside the sequence, so a table
            // with only string keys gives an empty list. A nil inside that length becomes null for
            // a nullable element type and fails the conversion for any other.
            var length = (int)l.RawLen(index);
            for (var i = 1; i <= length; i++)
            {
                l.RawGetInteger(index, i);
                var ok = TryGetItem(l, -1, args[0], out var item);
                // Popping before the test keeps the stack balanced on both the failing and the
                // successful path.
                l.Pop(1);
                if (!ok)
                {
                    return false;
                }
                list.Add(item);
            }
            value = list;
            return true;
        }
        var map = (System.Collections.IDictionary)Activator.CreateInstance(target)!;
        l.PushNil();
        // Next takes the previous key off the stack and pushes the following pair. A full pass
        // therefore pops only the value, leaving the key for the next step, while an early return
        // must pop both.
        while (l.Next(index))
        {
            if (!TryGetItem(l, -2, args[0], out var key) || key is null || !TryGetItem(l, -1, args[1], out var item))
            {
                l.Pop(2);
                return false;
            }
            // Different Lua keys can turn into the same text: 1 and "1" both become "1" in a
            // dictionary with string keys. Assigning through the indexer lets the later one
            // visited replace the earlier, where Add would throw.
            map[key] = item;
            l.Pop(1);
        }
        value = map;
        return true;
    }

    private static readonly System.Globalization.CultureInfo TextCulture = System.Globalization.CultureInfo.GetCultureInfo("en");

    private bool TryGetItem(KeraLua.Lua l, int index, Type type, out object? value)
    {
        // This leniency is for list and dictionary items only; TryGet itself refuses a number or
        // boolean where a string is expected.
        if (type == typeof(string) && l.Type(index) is LuaType.Number or LuaType.Boolean)
        {
            // The text is built from the numeric value, because asking Lua for a number's string
            // changes the slot in place and would upset Next when the slot is a key. A whole float
            // loses its fraction: 3.0 becomes "3".
            value = l.Type(index) == LuaType.Boolean ? l.ToBoolean(index).ToString(TextCulture)
                : l.IsInteger(index) ? l.ToInteger(index).ToString(TextCulture) : l.ToNumber(index).ToString(TextCulture);
            return true;
        }
        return TryGet(l, index, type, out value);
    }

    private bool TryGetArray(KeraLua.Lua l, int index, Type element, out object? value)
    {
        value = null;
        index = l.AbsIndex(index);
        var length = (int)l.RawLen(index);
        var array = Array.CreateInstance(element, length);
        for (var i = 0; i < length; i++)
        {
            l.RawGetInteger(index, i + 1);
            // Elements go straight to TryGet, not TryGetItem, so a table of numbers converts to
            // List<string> but not to string[].
            var ok = TryGet(l, -1, element, out var item);
            l.Pop(1);
            if (!ok)
            {
                return false;
            }
            array.SetValue(item, i);
        }
        value = array;
        return true;
    }

    /// <summary>The Lua value at <paramref name="index"/> in its natural .NET form.</summary>
    public object? ToObject(KeraLua.Lua l, int index) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.Boolean => l.ToBoolean(index),
        LuaType.Number => l.IsInteger(index) ? (object)l.ToInteger(index) : l.ToNumber(index),
        LuaType.String => l.ToString(index, false),
        LuaType.Table or LuaType.Function => bridge.GetObject(l, index),
        LuaType.UserData => GetNetObject(l, index),
        _ => null,
    };

    /// <summary>
    /// The delegate is kept after first use, because MethodGroup.Invoke asks for it on its direct
    /// call path and can then share one instance.
    /// </summary>
    public Func<Type, InlineValue?> InlineOf => _inlineOf ??= state.Classes.Inline;

    private Func<Type, InlineValue?>? _inlineOf;

    /// <summary>The type of a registered class table, or null for any other table.</summary>
    private Type? ClassType(KeraLua.Lua l, int index)
    {
        l.PushString(LuaClassRegistry.TypeKey);
        // The key just pushed moves a relative index down by one, so -1 becomes -2; an absolute
        // index stays valid. The raw read skips __index, so a table cannot pass for a class
        // through its metatable.
        l.RawGet(index < 0 ? index - 1 : index);
        var type = GetNetObject(l, -1) as Type;
        l.Pop(1);
        return type;
    }

    /// <summary>The .NET object (or inline value, boxed) of the userdata at <paramref name="index"/>, or null.</summary>
    public object? GetNetObject(KeraLua.Lua l, int index) => state.Classes.GetObject(l.Handle, index);

    public void Push(KeraLua.Lua l, object? value)
    {
        switch (value)
        {
            case null:
                l.PushNil();
                return;
            case string s:
                l.PushString(s);
                return;
            case bool b:
                l.PushBoolean(b);
                return;
            case int i:
                l.PushInteger(i);
                return;
            case long n:
                l.PushInteger(n);
                return;
            case float f:
                // Lua floats are doubles, so the value is widened and shows its binary rounding:
                // 0.1f arrives as about 0.10000000149.
                l.PushNumber(f);
                return;
            case double d:
                l.PushNumber(d);
                return;
            case Enum e:
                l.PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case byte[] bytes:
                // Scripts receive the bytes as an immutable Lua string, so later changes to the
                // array do not reach them.
                l.PushBuffer(bytes);
                return;
            case LuaBase handle:
                // A handle must be caught here, before the general path below, which would treat
                // it as an ordinary .NET object.
                bridge.Push(l, handle);
                return;
            case short or byte or sbyte or ushort or uint:
                l.PushInteger(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong u:
                // Values above long.MaxValue wrap to negative integers, so ulong.MaxValue is
                // pushed as -1; TryGetNumber restores the same bits when the target is ulong.
                l.PushInteger(unchecked((long)u));
                return;
            case decimal m:
                l.PushNumber((double)m);
                return;
            case char c:
                l.PushString(c.ToString());
                return;
        }
        // Types with an inline form are pushed by that form and return before the bridge is
        // involved; GetNetObject reads them back boxed.
        if (state.Classes.Inline(value.GetType()) is { } inline)
        {
            inline.PushBoxed(l.Handle, value);
            return;
        }
        // The metatable is ensured first, so that it is in place when the bridge pushes the
        // object.
        state.Classes.EnsureMetatable(l, value.GetType());
        bridge.Push(l, value);
    }
}
