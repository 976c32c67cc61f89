/*
 * Moves a value of T between .NET and its Lua userdata: Push needs the metatable before the C
 * library makes the block, whereas Read and Write take the address of the value itself, past any
 * header.
 */
using Corvane.Lua.Native;

namespace Corvane.Lua.Binding;

/// <summary>The inline form of one unmanaged value type.</summary>
internal sealed unsafe class InlineValue<T> : InlineValue where T : unmanaged
{
    public InlineValue(int id, Action<IntPtr, InlineValue> build)
        : base(id, typeof(T), sizeof(T), build)
    {
    }

    public void Push(IntPtr state, T value)
    {
        // Must come before MetaRef is read below, which stays 0 until the metatable is built.
        EnsureMetatable(state);
        LuaApi.corvane_push_inline(state, Id, &value, sizeof(T), MetaRef);
    }

    public override void PushBoxed(IntPtr state, object value) => Push(state, (T)value);

    public override object Read(IntPtr data) => *(T*)data;

    public override void Write(IntPtr data, object value) => *(T*)data = (T)value;
}
