using System.Reflection;
using System.Runtime.InteropServices;
using Corvane.Lua.Native;

namespace Corvane.Lua.Binding;

/// <summary>
/// A small unmanaged value type (vectors, colours, rectangles, rotations) kept by value inside its Lua
/// userdata: no handle, no table of live objects, no collector callback. The userdata's first user
/// value holds <see cref="Id"/>, which tells it apart from NLua's object userdata.
/// </summary>
internal abstract class InlineValue(int id, Type type, int size)
{
    public int Id { get; } = id;

    public Type Type { get; } = type;

    public int Size { get; } = size;

    /// <summary>Registry reference of the metatable.</summary>
    public int MetaRef { get; set; }

    public Dictionary<string, InlineField> Fields { get; } = [];

    public KeraLua.LuaFunction? Index { get; set; }

    public KeraLua.LuaFunction? NewIndex { get; set; }

    public abstract void PushBoxed(IntPtr state, object value);

    public abstract object Read(IntPtr data);

    public abstract void Write(IntPtr data, object value);

    protected void FindFields()
    {
        foreach (var f in Type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var kind = Type.GetTypeCode(f.FieldType);
            if (kind is TypeCode.Single or TypeCode.Double or TypeCode.Int32 or TypeCode.Byte && !f.FieldType.IsEnum)
            {
                Fields[f.Name] = new InlineField((int)Marshal.OffsetOf(Type, f.Name), kind);
            }
        }
    }
}

internal sealed unsafe class InlineValue<T> : InlineValue where T : unmanaged
{
    public InlineValue(int id)
        : base(id, typeof(T), sizeof(T)) => FindFields();

    public void Push(IntPtr state, T value)
    {
        var data = (T*)LuaApi.lua_newuserdatauv(state, (nuint)sizeof(T), 1);
        *data = value;
        LuaApi.lua_pushinteger(state, Id);
        LuaApi.lua_setiuservalue(state, -2, 1);
        LuaApi.lua_rawgeti(state, LuaApi.RegistryIndex, MetaRef);
        LuaApi.lua_setmetatable(state, -2);
    }

    public override void PushBoxed(IntPtr state, object value) => Push(state, (T)value);

    public override object Read(IntPtr data) => *(T*)data;

    public override void Write(IntPtr data, object value) => *(T*)data = (T)value;
}
