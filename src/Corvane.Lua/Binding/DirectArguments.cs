using Corvane.Lua.Native;

namespace Corvane.Lua.Binding;

/// <summary>
/// Readers and pushers for compiled direct calls: arguments come straight off the Lua stack and results
/// go straight onto it, with no boxing. A reader that meets a value it cannot take clears <c>ok</c>,
/// and the caller falls back to the general path, which reports the error.
/// </summary>
internal static unsafe class DirectArguments
{
    public static double Number(IntPtr state, int index, ref bool ok)
    {
        if (LuaApi.lua_type(state, index) != LuaApi.TypeNumber)
        {
            ok = false;
            return 0;
        }
        return LuaApi.lua_tonumberx(state, index, IntPtr.Zero);
    }

    public static long Integer(IntPtr state, int index, ref bool ok)
    {
        if (LuaApi.lua_isinteger(state, index) == 0)
        {
            ok = false;
            return 0;
        }
        return LuaApi.lua_tointegerx(state, index, IntPtr.Zero);
    }

    public static int Int32(IntPtr state, int index, ref bool ok)
    {
        var n = Integer(state, index, ref ok);
        if (n is < int.MinValue or > int.MaxValue)
        {
            ok = false;
        }
        return (int)n;
    }

    public static bool Boolean(IntPtr state, int index, ref bool ok)
    {
        if (LuaApi.lua_type(state, index) != 1)
        {
            ok = false;
            return false;
        }
        return LuaApi.lua_toboolean(state, index) != 0;
    }

    public static T Inline<T>(IntPtr state, int index, InlineValue<T> inline, ref bool ok) where T : unmanaged
    {
        if (LuaApi.lua_type(state, index) == LuaApi.TypeUserData && LuaApi.lua_rawlen(state, index) == (nuint)inline.BlockSize)
        {
            var block = (byte*)LuaApi.lua_touserdata(state, index);
            if (*(int*)block == inline.Id && ((int*)block)[1] == InlineValue.Magic)
            {
                return *(T*)(block + InlineValue.HeaderSize);
            }
        }
        ok = false;
        return default;
    }

    public static void PushBoolean(IntPtr state, bool value) => LuaApi.lua_pushboolean(state, value ? 1 : 0);
}
