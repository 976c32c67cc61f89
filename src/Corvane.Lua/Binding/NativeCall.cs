using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvane.Lua.Binding;

/// <summary>
/// A method, or the read of a field or property, that our C library calls with one transition into
/// .NET: C reads the arguments (numbers, booleans, inline values) into a block of 8-byte slots, this
/// side runs the call on the object with that number and writes the result where C says, and C
/// pushes it. Nothing here calls back into Lua on the way, so the hot calls pay for the transition and
/// the call alone. What C cannot take (another argument count, a value of another type) goes to the
/// general entry, which reports the error as before.
/// </summary>
/// <param name="compile">Makes the call, on its first use.</param>
/// <param name="self">The call is made on an object (one of NLua's userdata); otherwise it is static.</param>
/// <param name="errorPrefix">What the message of an exception of the call starts with.</param>
internal sealed class NativeCall(Func<Func<object?, IntPtr, IntPtr, bool>> compile, bool self, string errorPrefix)
{
    private Func<object?, IntPtr, IntPtr, bool>? _run;

    public bool Self { get; } = self;

    public string ErrorPrefix { get; } = errorPrefix;

    /// <summary>
    /// For a call whose result the object keeps a copy of, which C reads while it holds: the address
    /// of that copy (see struct corvane_native_call's <c>copied</c>), or zero when it keeps none.
    /// </summary>
    public Func<object, IntPtr>? CopyOf { get; init; }

    /// <summary>Runs the call on <c>target</c> with the argument slots; false, having done nothing, when the target is not of the type.</summary>
    public Func<object?, IntPtr, IntPtr, bool> Run => _run ??= compile();

    /// <summary>The kinds of values of enum corvane_value_kind.</summary>
    internal enum Kind
    {
        None = 0,
        Number = 1,
        Integer = 2,
        Int32 = 3,
        Boolean = 4,
        Inline = 5,
    }

    /// <summary>struct corvane_native_value of the C library.</summary>
    internal struct Value
    {
        public Kind Kind;
        public int Id;
        public int Size;
    }

    /// <summary>struct corvane_native_call of the C library.</summary>
    internal struct Layout
    {
        public IntPtr Function;
        public IntPtr Copy;
        public IntPtr Registry;
        public int Id;
        public int Self;
        public int Count;
        public int Results;
        public int Copied;
        public Results Result;
        public Parameters Parameter;
    }

    public const int MaxParameters = 8;

    [InlineArray(3)]
    internal struct Results
    {
        private Value _first;
    }

    [InlineArray(MaxParameters)]
    internal struct Parameters
    {
        private Value _first;
    }

    /// <summary>
    /// The layout of a call of <paramref name="method"/> (on an object unless it is static; an extension
    /// method takes the object as its first argument), or false when a parameter or the result is not
    /// a number, boolean or inline value.
    /// </summary>
    public static bool TryLayout(MethodInfo method, bool extension, Func<Type, InlineValue?> inlineOf, out Layout layout)
    {
        layout = default;
        var all = method.GetParameters();
        var parameters = extension ? all[1..] : all;
        if (parameters.Length > MaxParameters || method.ContainsGenericParameters || !TryResult(method.ReturnType, inlineOf, ref layout))
        {
            return false;
        }
        layout.Self = method.IsStatic && !extension ? 0 : 1;
        layout.Count = parameters.Length;
        for (var i = 0; i < parameters.Length; i++)
        {
            if (ValueOf(parameters[i].ParameterType, inlineOf, parameter: true) is not { } value)
            {
                return false;
            }
            layout.Parameter[i] = value;
        }
        return true;
    }

    /// <summary>The layout of a read of a field or property of an object, or false when its type is not a number, boolean or inline value.</summary>
    public static bool TryLayout(Type valueType, Func<Type, InlineValue?> inlineOf, out Layout layout)
    {
        layout = default;
        layout.Self = 1;
        return TryResult(valueType, inlineOf, ref layout) && layout.Result[0].Kind != Kind.None;
    }

    /// <summary>The layout of a write of a field or property of an object (the value is its one argument), or false when its type is not a number, boolean or inline value.</summary>
    public static bool TryWriteLayout(Type valueType, Func<Type, InlineValue?> inlineOf, out Layout layout)
    {
        layout = default;
        layout.Self = 1;
        layout.Count = 1;
        layout.Results = 1;
        if (ValueOf(valueType, inlineOf, parameter: true) is not { } value)
        {
            return false;
        }
        layout.Parameter[0] = value;
        return true;
    }

    private static bool TryResult(Type type, Func<Type, InlineValue?> inlineOf, ref Layout layout)
    {
        if (type == typeof(void))
        {
            layout.Results = 1;
            return true;
        }
        if (Invokers.ResultCount(type) == 3)
        {
            var items = type.GetGenericArguments();
            for (var i = 0; i < 3; i++)
            {
                layout.Result[i] = ValueOf(items[i], inlineOf, parameter: false)!.Value;
            }
            layout.Results = 3;
            return true;
        }
        if (ValueOf(type, inlineOf, parameter: false) is not { } value)
        {
            return false;
        }
        layout.Result[0] = value;
        layout.Results = 1;
        return true;
    }

    private static Value? ValueOf(Type type, Func<Type, InlineValue?> inlineOf, bool parameter)
    {
        if (inlineOf(type) is { } inline)
        {
            return new Value { Kind = Kind.Inline, Id = inline.Id, Size = inline.Size };
        }
        if (type.IsEnum)
        {
            return null;
        }
        Kind? kind = Type.GetTypeCode(type) switch
        {
            TypeCode.Single or TypeCode.Double => Kind.Number,
            TypeCode.Int64 => Kind.Integer,
            TypeCode.Int32 => parameter ? Kind.Int32 : Kind.Integer,
            TypeCode.Int16 or TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.SByte when !parameter => Kind.Integer,
            TypeCode.Boolean => Kind.Boolean,
            _ => null,
        };
        return kind is { } k ? new Value { Kind = k } : null;
    }

    /// <summary>The call of <paramref name="method"/> on the slots, for a layout <see cref="TryLayout(MethodInfo, bool, Func{Type, InlineValue?}, out Layout)"/> made.</summary>
    /// <param name="self">For a call on an object: the type the object must be.</param>
    public static Func<object?, IntPtr, IntPtr, bool> CompileMethod(MethodInfo method, bool extension, Type? self, Func<Type, InlineValue?> inlineOf) =>
        InvokersAhead.Find<Func<object?, IntPtr, IntPtr, bool>>(InvokersAhead.Kind.NativeMethod, method, inlineOf.Target as LuaClassRegistry, self, extension)
        ?? Compile(self, (target, arguments, result) =>
        {
            var all = method.GetParameters();
            var parameters = extension ? all[1..] : all;
            var args = new List<Expression>();
            if (extension)
            {
                args.Add(Expression.Convert(target, all[0].ParameterType));
            }
            for (var i = 0; i < parameters.Length; i++)
            {
                args.Add(Read(parameters[i].ParameterType, arguments, i, inlineOf));
            }
            Expression call = method.IsStatic
                ? Expression.Call(method, args)
                : Expression.Call(Invokers.Instance(target, method.DeclaringType!), method, args);
            return Store(method.ReturnType, result, call, inlineOf);
        });

    /// <summary>
    /// The read (into the result) or the write (from the first slot) of a field or property, for a layout
    /// <see cref="TryLayout(Type, Func{Type, InlineValue?}, out Layout)"/> or <see cref="TryWriteLayout"/> made.
    /// </summary>
    public static Func<object?, IntPtr, IntPtr, bool> CompileMember(MemberInfo member, Type self, bool write, Func<Type, InlineValue?> inlineOf) =>
        InvokersAhead.Find<Func<object?, IntPtr, IntPtr, bool>>(write ? InvokersAhead.Kind.NativeWrite : InvokersAhead.Kind.NativeRead, member, inlineOf.Target as LuaClassRegistry, self)
        ?? Compile(self, (target, arguments, result) =>
        {
            var instance = Invokers.Instance(target, member.DeclaringType!);
            var (access, type) = member switch
            {
                FieldInfo f => ((Expression)Expression.Field(instance, f), f.FieldType),
                PropertyInfo p => (Expression.Property(instance, p), p.PropertyType),
                _ => throw new ArgumentException(member.ToString()),
            };
            return write ? Expression.Assign(access, Read(type, arguments, 0, inlineOf)) : Store(type, result, access, inlineOf);
        });

    /// <summary>A compiled native call: false, having done nothing, when the target is not a <paramref name="self"/>; else the body's work and true.</summary>
    private static Func<object?, IntPtr, IntPtr, bool> Compile(Type? self, Func<ParameterExpression, ParameterExpression, ParameterExpression, Expression> body)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arguments = Expression.Parameter(typeof(IntPtr), "arguments");
        var result = Expression.Parameter(typeof(IntPtr), "result");
        var done = Expression.Label(typeof(bool));
        var steps = new List<Expression>();
        if (self is not null)
        {
            steps.Add(Expression.IfThen(Expression.Not(Expression.TypeIs(target, self)), Expression.Return(done, Expression.Constant(false))));
        }
        steps.Add(body(target, arguments, result));
        steps.Add(Expression.Label(done, Expression.Constant(true)));
        return Expression.Lambda<Func<object?, IntPtr, IntPtr, bool>>(Expression.Block(typeof(bool), steps), target, arguments, result).Compile();
    }

    private static Expression Read(Type type, Expression arguments, int i, Func<Type, InlineValue?> inlineOf)
    {
        var slots = typeof(NativeSlots);
        var at = Expression.Constant(i);
        if (inlineOf(type) is not null)
        {
            return Expression.Call(slots.GetMethod(nameof(NativeSlots.Inline))!.MakeGenericMethod(type), arguments, at);
        }
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Single => Expression.Convert(Expression.Call(slots.GetMethod(nameof(NativeSlots.Number))!, arguments, at), typeof(float)),
            TypeCode.Double => Expression.Call(slots.GetMethod(nameof(NativeSlots.Number))!, arguments, at),
            TypeCode.Int32 => Expression.Convert(Expression.Call(slots.GetMethod(nameof(NativeSlots.Integer))!, arguments, at), typeof(int)),
            TypeCode.Int64 => Expression.Call(slots.GetMethod(nameof(NativeSlots.Integer))!, arguments, at),
            _ => Expression.Call(slots.GetMethod(nameof(NativeSlots.Boolean))!, arguments, at),
        };
    }

    private static Expression Store(Type type, Expression result, Expression value, Func<Type, InlineValue?> inlineOf)
    {
        if (type == typeof(void))
        {
            return value;
        }
        var slots = typeof(NativeSlots);
        if (Invokers.ResultCount(type) == 3)
        {
            var tuple = Expression.Variable(type, "tuple");
            var items = type.GetGenericArguments();
            return Expression.Block([tuple],
                Expression.Assign(tuple, value),
                StoreItem(items[0], result, 0, Expression.Field(tuple, "Item1")),
                StoreItem(items[1], result, 1, Expression.Field(tuple, "Item2")),
                StoreItem(items[2], result, 2, Expression.Field(tuple, "Item3")));
        }
        if (inlineOf(type) is not null)
        {
            return Expression.Call(slots.GetMethod(nameof(NativeSlots.PutInline))!.MakeGenericMethod(type), result, value);
        }
        return StoreItem(type, result, 0, value);
    }

    private static Expression StoreItem(Type type, Expression result, int i, Expression value)
    {
        var slots = typeof(NativeSlots);
        var at = Expression.Constant(i);
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Single or TypeCode.Double => Expression.Call(slots.GetMethod(nameof(NativeSlots.PutNumber))!, result, at, Expression.Convert(value, typeof(double))),
            TypeCode.Boolean => Expression.Call(slots.GetMethod(nameof(NativeSlots.PutBoolean))!, result, at, value),
            _ => Expression.Call(slots.GetMethod(nameof(NativeSlots.PutInteger))!, result, at, Expression.Convert(value, typeof(long))),
        };
    }
}

/// <summary>The slots of a native call: 8 bytes each, a double, a 64-bit integer, an int for a boolean, or the address of an inline value's bytes.</summary>
internal static unsafe class NativeSlots
{
    public static double Number(IntPtr slots, int i) => ((double*)slots)[i];

    public static long Integer(IntPtr slots, int i) => ((long*)slots)[i];

    public static bool Boolean(IntPtr slots, int i) => *(int*)((long*)slots + i) != 0;

    public static T Inline<T>(IntPtr slots, int i) where T : unmanaged => *(T*)((IntPtr*)slots)[i];

    public static void PutNumber(IntPtr slots, int i, double value) => ((double*)slots)[i] = value;

    public static void PutInteger(IntPtr slots, int i, long value) => ((long*)slots)[i] = value;

    public static void PutBoolean(IntPtr slots, int i, bool value) => *(int*)((long*)slots + i) = value ? 1 : 0;

    /// <summary>An inline result goes straight into the bytes of the value C made for it.</summary>
    public static void PutInline<T>(IntPtr bytes, T value) where T : unmanaged => *(T*)bytes = value;
}
