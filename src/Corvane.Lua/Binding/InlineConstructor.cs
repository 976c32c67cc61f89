using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Lua.Binding;

/// <summary>
/// The layout our C library builds an inline value from when a script calls its constructor
/// (<c>Color(r, g, b)</c>, or a static <c>New</c> such as <c>Vector3.New(x, y, z)</c>) without going
/// into .NET: which field each parameter fills, with what kind of number, and the defaults of the
/// optional ones.
/// </summary>
/// <remarks>
/// Only a constructor that does nothing but fill the fields may be built so, and the binder cannot read
/// its body: a group qualifies when it holds one form whose parameters are all numbers named as the
/// fields (and, for a value type's constructors, the parameterless form), and that form, called with
/// distinct values, gives exactly those values in those fields. A layout is the same for every state
/// that gives the value type the same id, so it is made once per process and kept for its lifetime.
/// </remarks>
internal static unsafe class InlineConstructor
{
    private const int MaxParameters = 8;

    /// <summary>Made layouts by type, the constructors' (false) and the static New's (true), and the value type's id in its binder.</summary>
    private static readonly ConcurrentDictionary<(Type, bool, int), IntPtr> Layouts = new();

    /// <summary>The native layout of <paramref name="inline"/>'s constructors, or zero when they must go through .NET.</summary>
    public static IntPtr OfConstructors(InlineValue inline, IReadOnlyList<Overload> constructors) =>
        Layouts.GetOrAdd((inline.Type, false, inline.Id), _ => Make(inline, constructors));

    /// <summary>The native layout of <paramref name="inline"/>'s static <c>New</c> method group, or zero when it must go through .NET.</summary>
    public static IntPtr OfNew(InlineValue inline, IReadOnlyList<Overload> methods) =>
        Layouts.GetOrAdd((inline.Type, true, inline.Id), _ => Make(inline, methods));

    private static IntPtr Make(InlineValue inline, IReadOnlyList<Overload> forms)
    {
        var parameterless = forms.Any(c => c.Method is null);
        if (forms.Where(c => c.Method is not null).ToArray() is not [{ Method: { } method } filling]
            || method is MethodInfo m && (!m.IsStatic || m.ReturnType != inline.Type || m.IsGenericMethodDefinition)
            || filling.IsExtension || filling.IsParams
            || filling.Parameters.Length is 0 or > MaxParameters)
        {
            return IntPtr.Zero;
        }
        var parameters = method.GetParameters();
        var fields = new InlineField[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!inline.Fields.TryGetValue(parameters[i].Name ?? string.Empty, out fields[i])
                || Type.GetTypeCode(parameters[i].ParameterType) != fields[i].Kind
                || parameters[i].IsOptional && !parameters[i].HasDefaultValue)
            {
                return IntPtr.Zero;
            }
        }
        if (!OnlyFills(inline, method, parameters, fields))
        {
            return IntPtr.Zero;
        }
        var layout = (Layout*)NativeMemory.AllocZeroed((nuint)sizeof(Layout));
        layout->Size = inline.Size;
        layout->Count = parameters.Length;
        layout->Required = filling.Required;
        layout->Parameterless = parameterless ? 1 : 0;
        layout->Id = inline.Id;
        layout->Filled = fields.Sum(f => SizeOf(f.Kind)) == inline.Size && fields.Select(f => f.Offset).Distinct().Count() == fields.Length ? 1 : 0;
        for (var i = 0; i < parameters.Length; i++)
        {
            layout->Parameters[i] = new Slot
            {
                Offset = fields[i].Offset,
                Kind = KindOf(fields[i].Kind),
                Fallback = parameters[i].HasDefaultValue ? Convert.ToDouble(parameters[i].DefaultValue, System.Globalization.CultureInfo.InvariantCulture) : 0,
            };
        }
        return (IntPtr)layout;
    }

    /// <summary>Whether the constructor, with distinct values for every parameter and then with the required ones only, leaves each value in its field and the rest as the defaults say.</summary>
    private static bool OnlyFills(InlineValue inline, MethodBase method, ParameterInfo[] parameters, InlineField[] fields)
    {
        var required = parameters.Count(p => !p.IsOptional);
        foreach (var given in new[] { parameters.Length, required })
        {
            var args = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                args[i] = i < given ? Probe(parameters[i].ParameterType, i) : parameters[i].DefaultValue;
            }
            if ((method is ConstructorInfo ctor ? ctor.Invoke(args) : method.Invoke(null, args)) is not { } value)
            {
                return false;
            }
            var bytes = new byte[inline.Size];
            fixed (byte* data = bytes)
            {
                inline.Write((IntPtr)data, value);
                for (var i = 0; i < parameters.Length; i++)
                {
                    var at = data + fields[i].Offset;
                    var stored = fields[i].Kind switch
                    {
                        TypeCode.Single => (object)*(float*)at,
                        TypeCode.Double => (object)*(double*)at,
                        TypeCode.Int32 => (object)*(int*)at,
                        _ => (object)*at,
                    };
                    if (!stored.Equals(args[i]))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>A value no default and no other parameter has, exact in every field kind.</summary>
    private static object Probe(Type type, int i) => Type.GetTypeCode(type) switch
    {
        TypeCode.Single => (object)(101.5f + i),
        TypeCode.Double => (object)(101.5 + i),
        TypeCode.Int32 => (object)(101 + i),
        _ => (object)(byte)(101 + i),
    };

    private static int SizeOf(TypeCode kind) => kind switch
    {
        TypeCode.Single or TypeCode.Int32 => 4,
        TypeCode.Double => 8,
        _ => 1,
    };

    private static int KindOf(TypeCode kind) => kind switch
    {
        TypeCode.Single => 0,
        TypeCode.Double => 1,
        TypeCode.Int32 => 2,
        _ => 3,
    };

    /// <summary>struct corvane_inline_layout of the C library.</summary>
    private struct Layout
    {
        public int Size;
        public int Count;
        public int Required;
        public int Parameterless;
        public int Id;
        public int Filled;
        public Slots Parameters;
    }

    private struct Slot
    {
        public int Offset;
        public int Kind;
        public double Fallback;
    }

    [InlineArray(MaxParameters)]
    private struct Slots
    {
        private Slot _first;
    }
}
