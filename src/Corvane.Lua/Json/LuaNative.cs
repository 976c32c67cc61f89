using System.Runtime.InteropServices;

namespace Corvane.Lua.Json;

/// <summary>The two Lua C calls that move strings without copying them into .NET strings; the same library KeraLua loads.</summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    [LibraryImport(Library)]
    public static partial byte* lua_tolstring(IntPtr state, int index, out nuint length);

    [LibraryImport(Library)]
    public static partial IntPtr lua_pushlstring(IntPtr state, byte* bytes, nuint length);
}
