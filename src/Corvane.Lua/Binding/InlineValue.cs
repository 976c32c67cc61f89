using System.Reflection;
using System.Runtime.InteropServices;
using Corvane.Lua.Native;

namespace Corvane.Lua.Binding;

/// <summary>
/// A small unmanaged value type (vectors, colours, rectangles, rotations) kept by value inside its Lua
/// userdata: no handle, no table of live objects, no collector callback. Its block starts with
/// <see cref="Id"/> and <see cref="Magic"/> in a header of <see cref="HeaderSize"/> bytes, followed by
/// the value, so it is never as short as NLua's 4-byte object userdata.
/// </summary>
/// <param name="build">Makes the binding and the metatable when the first value is pushed (the state given is the pushing thread).</param>
internal abstract class InlineValue(int id, Type type, int size, Action<IntPtr, InlineValue> build)
{
    public const int HeaderSize = 8;

    /// <summary>The second word of the header, so no other userdata without a user value passes for one of ours.</summary>
    public const int Magic = 0x76726F43;

    public int Id { get; } = id;

    public Type Type { get; } = type;

    public int Size { get; } = size;

    /// <summary>The size of the whole userdata block.</summary>
    public int BlockSize => HeaderSize + Size;

    /// <summary>Registry reference of the metatable; 0 until the first value is pushed.</summary>
    public int MetaRef { get; set; }

    /// <summary>Makes the metatable unless it exists.</summary>
    public void EnsureMetatable(IntPtr state)
    {
        if (MetaRef == 0)
        {
            build(state, this);
        }
    }

    /// <summary>The fields kept as bytes, by name; the same for every state, so read once per process.</summary>
    public IReadOnlyDictionary<string, InlineField> Fields => FieldsOf.GetOrAdd(Type, FindFields);

    public TypeBinding Binding { get; set; } = null!;

    public abstract void PushBoxed(IntPtr state, object value);

    public abstract object Read(IntPtr data);

    public abstract void Write(IntPtr data, object value);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IReadOnlyDictionary<string, InlineField>> FieldsOf = new();

    private static IReadOnlyDictionary<string, InlineField> FindFields(Type type)
    {
        var fields = new Dictionary<string, InlineField>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var kind = Type.GetTypeCode(f.FieldType);
            if (kind is TypeCode.Single or TypeCode.Double or TypeCode.Int32 or TypeCode.Byte && !f.FieldType.IsEnum)
            {
                fields[f.Name] = new InlineField((int)Marshal.OffsetOf(type, f.Name), kind);
            }
        }
        return fields;
    }
}
