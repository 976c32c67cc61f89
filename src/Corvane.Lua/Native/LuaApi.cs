using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Lua.Native;

/// <summary>
/// Lua C calls for the hot paths, from the same library KeraLua loads. The ones marked with
/// <see cref="SuppressGCTransitionAttribute"/> neither allocate nor call back into .NET, so they may
/// skip the runtime's transition; everything else goes through KeraLua.
/// </summary>
internal static unsafe partial class LuaApi
{
    private const string Library = "lua54";

    /// <summary>Our own C library (Native/shim), built with the project: the only code that raises Lua errors for .NET functions.</summary>
    private const string Shim = "corvane_shim";

    /// <summary>What a function pushed with <see cref="corvane_push_function"/> returns, with the message on top, to raise an error at the script's line.</summary>
    public const int Raise = -1;

    /// <summary>What the member read or write of an object's <c>__index</c> or <c>__newindex</c> returns once it made the member a native call: C makes the read or write again, that way.</summary>
    public const int Again = -2;

    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeUserData = 7;

    [LibraryImport(Library)]
    public static partial byte* lua_tolstring(IntPtr state, int index, out nuint length);

    [LibraryImport(Library)]
    public static partial IntPtr lua_pushlstring(IntPtr state, byte* bytes, nuint length);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_type(IntPtr state, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial IntPtr lua_touserdata(IntPtr state, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial IntPtr lua_topointer(IntPtr state, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial long lua_tointegerx(IntPtr state, int index, IntPtr isNumber);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial double lua_tonumberx(IntPtr state, int index, IntPtr isNumber);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_isinteger(IntPtr state, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_toboolean(IntPtr state, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushinteger(IntPtr state, long value);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushnumber(IntPtr state, double value);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushboolean(IntPtr state, int value);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushnil(IntPtr state);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial nuint lua_rawlen(IntPtr state, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial int lua_gettop(IntPtr state);

    /// <summary>Pops without running to-be-closed variables: only for values this code pushed itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr state, int n) => lua_settop(state, -n - 1);

    /// <summary>Only in a native function's own frame, which holds no to-be-closed variables, and within its stack room.</summary>
    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_settop(IntPtr state, int index);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    public static partial void lua_pushlightuserdata(IntPtr state, IntPtr pointer);

    /// <summary>
    /// Pushes <paramref name="function"/> (an unmanaged entry taking the state and returning a result
    /// count or <see cref="Raise"/>) as a Lua function, with the <paramref name="upvalues"/> values on top
    /// of the stack (popped) as its upvalues 2, 3, ...: upvalue 1 holds the entry itself.
    /// </summary>
    [LibraryImport(Shim)]
    public static partial void corvane_push_function(IntPtr state, IntPtr function, int upvalues);

    /// <summary>
    /// Pushes an <c>__index</c> for objects: a key found in the method table (the top value) reads from
    /// it without leaving C, any other goes to <paramref name="function"/>. The two values below the
    /// method table become upvalues 2 and 3, the method table upvalue 4; the three are popped.
    /// </summary>
    [LibraryImport(Shim)]
    public static partial void corvane_push_index(IntPtr state, IntPtr function);

    /// <summary>
    /// Pushes a <c>__newindex</c> for objects: a key found in the table of writes (the top value) is
    /// written as the native call there, any other goes to <paramref name="function"/>. The two values
    /// below the table become upvalues 2 and 3, the table upvalue 4; the three are popped.
    /// </summary>
    [LibraryImport(Shim)]
    public static partial void corvane_push_newindex(IntPtr state, IntPtr function);

    /// <summary>
    /// Pushes a method our C library calls as a native call (NativeCall.cs), and through
    /// <paramref name="function"/> for what that does not take. The three values on top (group id,
    /// registry, the call's userdata) become upvalues 2 to 4 and are popped.
    /// </summary>
    [LibraryImport(Shim)]
    public static partial void corvane_push_method(IntPtr state, IntPtr function);

    /// <summary>
    /// Pushes a constructor that builds an inline value in C from its layout, and calls
    /// <paramref name="function"/> for anything else. The four values on top (group id, registry,
    /// layout, metatable) become upvalues 2 to 5 and are popped; <paramref name="called"/>
    /// 1 makes the form for a class table's <c>__call</c>, which skips the class table.
    /// </summary>
    [LibraryImport(Shim)]
    public static partial void corvane_push_constructor(IntPtr state, IntPtr function, int called);

    /// <summary>
    /// Pushes an inline value: a block with the header (<paramref name="id"/> and the magic word) and the
    /// <paramref name="size"/> bytes at <paramref name="value"/>, with the metatable at registry
    /// reference <paramref name="meta"/>. It allocates, so it keeps the runtime's transition.
    /// </summary>
    [LibraryImport(Shim)]
    public static partial void corvane_push_inline(IntPtr state, int id, void* value, int size, int meta);

    /// <summary>A new zeroed sandbox struct (the budget, the watchdog's fields, the small-block pool); zero when out of memory.</summary>
    [LibraryImport(Shim)]
    public static partial IntPtr corvane_sandbox_create();

    /// <summary>Frees a sandbox struct and its pool, once its state is closed.</summary>
    [LibraryImport(Shim)]
    public static partial void corvane_sandbox_destroy(IntPtr sandbox);

    /// <summary>The budgeted allocator for <c>lua_setallocf</c>; its data is the budget the sandbox keeps.</summary>
    [LibraryImport(Shim)]
    public static partial IntPtr corvane_budget_allocator();

    /// <summary>From the watchdog's timer: sets the watchdog's hook on the thread that runs now (the sandbox's struct says which).</summary>
    [LibraryImport(Shim)]
    public static partial void corvane_watch_arm(IntPtr sandbox);

    /// <summary>Pushes the <c>coroutine.resume</c> that tells the watchdog which thread runs, over Lua's own (the top value, popped).</summary>
    [LibraryImport(Shim)]
    public static partial void corvane_push_resume(IntPtr state, IntPtr sandbox);
}
