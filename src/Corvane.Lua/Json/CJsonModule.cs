/*
 * Exposes the JSON encoder and decoder to Lua as module tables. Open builds a module: it creates a
 * settings block in Lua memory, binds it to the native functions and passes the raw table through
 * the "cjson.lua" chunk, whose result is the module. The native functions do not raise; they
 * return a marker and a message through Fail, and the chunk receives the same marker and the safe
 * flag. Each module has its own settings, so changing them in one leaves the others alone.
 */
using System.Runtime.InteropServices;
using KeraLua;

using Corvane.Lua.Native;

namespace Corvane.Lua.Json;

/// <summary>
/// The "cjson" and "cjson.safe" modules, written on the Lua C API: <c>encode</c>, <c>decode</c>,
/// <c>null</c>, <c>new</c>, <c>encode_sparse_array</c>, <c>encode_max_depth</c>, <c>decode_max_depth</c>,
/// <c>encode_number_precision</c>. The safe variant returns nil and the message where the other raises.
/// The openers push a fresh module table; the shell stores it in "_LOADED" itself
/// (<see cref="LuaState.PreloadModule"/> does exactly that).
/// </summary>
public static unsafe class CJsonModule
{
    public const string ModuleName = "cjson";
    public const string SafeModuleName = "cjson.safe";

    /// <summary>
    /// Only the address matters: as light userdata it cannot be mistaken for a decoded value. It
    /// has to live as long as any module that received it.
    /// </summary>
    private static readonly IntPtr ErrorMarker = Marshal.AllocHGlobal(1);

    /// <summary>
    /// Lua keeps just a native function pointer, which the garbage collector does not see. These
    /// static fields keep the delegates alive; a delegate made on the spot could be collected while
    /// Lua still calls it.
    /// </summary>
    private static readonly KeraLua.LuaFunction EncodeFunction = Encode;
    private static readonly KeraLua.LuaFunction DecodeFunction = Decode;
    private static readonly KeraLua.LuaFunction SparseArrayFunction = SparseArray;
    private static readonly KeraLua.LuaFunction EncodeMaxDepthFunction = EncodeMaxDepth;
    private static readonly KeraLua.LuaFunction DecodeMaxDepthFunction = DecodeMaxDepth;
    private static readonly KeraLua.LuaFunction PrecisionFunction = NumberPrecision;
    private static readonly KeraLua.LuaFunction NewFunction = New;

    /// <summary>Pushes a new "cjson" module (errors raise).</summary>
    public static KeraLua.LuaFunction OpenCJson { get; } = state => Open(state, safe: false);

    /// <summary>Pushes a new "cjson.safe" module (errors return nil and the message).</summary>
    public static KeraLua.LuaFunction OpenCJsonSafe { get; } = state => Open(state, safe: true);

    /// <summary>Stores both modules in "_LOADED" of <paramref name="state"/>.</summary>
    public static void Preload(LuaState state)
    {
        state.PreloadModule(ModuleName, OpenCJson);
        state.PreloadModule(SafeModuleName, OpenCJsonSafe);
    }

    /// <summary>
    /// Leaves the finished module as the one new value on the stack, above whatever the caller had
    /// there.
    /// </summary>
    private static int Open(IntPtr state, bool safe)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        var top = l.GetTop();
        l.NewTable();
        var raw = l.GetTop();
        // New userdata memory is not initialised, so the defaults are written at once. The
        // closures hold this block as an upvalue, which keeps it alive after it leaves the stack.
        var settings = (CJsonSettings*)l.NewUserData(sizeof(CJsonSettings));
        *settings = CJsonSettings.Defaults;
        var settingsIndex = l.GetTop();
        Add(l, raw, settingsIndex, "encode", EncodeFunction);
        Add(l, raw, settingsIndex, "decode", DecodeFunction);
        Add(l, raw, settingsIndex, "encode_sparse_array", SparseArrayFunction);
        Add(l, raw, settingsIndex, "encode_max_depth", EncodeMaxDepthFunction);
        Add(l, raw, settingsIndex, "decode_max_depth", DecodeMaxDepthFunction);
        Add(l, raw, settingsIndex, "encode_number_precision", PrecisionFunction);
        // "new" carries the safe flag as its upvalue instead of the settings, so the module it
        // makes is of the same kind but starts from the defaults.
        l.PushBoolean(safe);
        l.PushCClosure(NewFunction, 1);
        l.SetField(raw, "new");
        // The chunk gets four arguments in this order: raw table, error marker, safe flag and the
        // null value. The order must match what "cjson.lua" expects.
        LuaBaseLibrary.Load(l, "cjson.lua", "=cjson");
        l.PushCopy(raw);
        l.PushLightUserData(ErrorMarker);
        l.PushBoolean(safe);
        l.PushLightUserData(IntPtr.Zero);
        l.Call(4, 1);
        // The result sits above the raw table and the settings. It takes the raw table's slot, and
        // the next line drops the settings.
        l.Replace(top + 1);
        l.SetTop(top + 1);
        return 1;
    }

    private static void Add(KeraLua.Lua l, int raw, int settings, string name, KeraLua.LuaFunction f)
    {
        l.PushCopy(settings);
        l.PushCClosure(f, 1);
        l.SetField(raw, name);
    }

    /// <summary>
    /// Valid only inside functions bound by Add, where upvalue 1 is the settings block; in New that
    /// slot holds a boolean.
    /// </summary>
    private static CJsonSettings* Settings(KeraLua.Lua l) => (CJsonSettings*)l.ToUserData(KeraLua.Lua.UpValueIndex(1));

    /// <summary>
    /// Clears the stack and returns marker and message as two results. The message must already be
    /// a managed string, because clearing may release the Lua strings it was built from.
    /// </summary>
    private static int Fail(KeraLua.Lua l, string message)
    {
        l.SetTop(0);
        l.PushLightUserData(ErrorMarker);
        l.PushString(message);
        return 2;
    }

    private static int Encode(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        // Counts arguments instead of testing for nil, so encode(nil) gives "null" while encode()
        // fails.
        if (l.GetTop() != 1)
        {
            return Fail(l, "bad argument #1 to 'encode' (expected 1 argument)");
        }
        // The encoder gets a copy of the settings, not the pointer.
        var encoder = new CJsonEncoder(l, *Settings(l));
        if (encoder.Encode(1) is { } error)
        {
            return Fail(l, error);
        }
        fixed (byte* p = encoder.Buffer.Written)
        {
            LuaApi.lua_pushlstring(state, p, (nuint)encoder.Buffer.Length);
        }
        return 1;
    }

    private static int Decode(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        // Tests the actual type because lua_tolstring would accept a number too and convert it.
        if (l.GetTop() != 1 || l.Type(1) != LuaType.String)
        {
            return Fail(l, $"bad argument #1 to 'decode' (string expected, got {l.TypeName(1)})");
        }
        // The pointer belongs to the Lua string at index 1, which stays on the stack until
        // decoding ends, as the decoder only works above it.
        var text = LuaApi.lua_tolstring(state, 1, out var length);
        var decoder = new CJsonDecoder(l, text, checked((int)length), Settings(l)->DecodeMaxDepth);
        return decoder.Decode() is { } error ? Fail(l, error) : 1;
    }

    /// <summary>
    /// Each argument left out or nil keeps its setting, so a call without arguments just reads the
    /// three values, which are returned in argument order.
    /// </summary>
    private static int SparseArray(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        var s = Settings(l);
        if (!l.IsNoneOrNil(1))
        {
            if (l.Type(1) != LuaType.Boolean)
            {
                return Fail(l, "bad argument #1 to 'encode_sparse_array' (boolean expected)");
            }
            s->SparseConvert = l.ToBoolean(1) ? 1 : 0;
        }
        if (!l.IsNoneOrNil(2))
        {
            if (!l.IsInteger(2) || l.ToInteger(2) < 0)
            {
                return Fail(l, "bad argument #2 to 'encode_sparse_array' (expected integer >= 0)");
            }
            // Larger values are capped, not refused: 5000000000 is stored as 2147483647.
            s->SparseRatio = (int)Math.Min(l.ToInteger(2), int.MaxValue);
        }
        if (!l.IsNoneOrNil(3))
        {
            if (!l.IsInteger(3) || l.ToInteger(3) < 0)
            {
                return Fail(l, "bad argument #3 to 'encode_sparse_array' (expected integer >= 0)");
            }
            s->SparseSafe = (int)Math.Min(l.ToInteger(3), int.MaxValue);
        }
        l.SetTop(0);
        l.PushBoolean(s->SparseConvert != 0);
        l.PushInteger(s->SparseRatio);
        l.PushInteger(s->SparseSafe);
        return 3;
    }

    private static int EncodeMaxDepth(IntPtr state) => IntegerSetting(state, "encode_max_depth", 1, int.MaxValue, s => &s->EncodeMaxDepth);

    private static int DecodeMaxDepth(IntPtr state) => IntegerSetting(state, "decode_max_depth", 1, int.MaxValue, s => &s->DecodeMaxDepth);

    private static int NumberPrecision(IntPtr state) => IntegerSetting(state, "encode_number_precision", 1, 14, s => &s->NumberPrecision);

    /// <summary>
    /// A delegate type of its own is needed because C# does not allow pointer types as type
    /// arguments of Func.
    /// </summary>
    private delegate int* FieldOf(CJsonSettings* settings);

    /// <summary>
    /// Shared body of the three integer settings: the selector returns a pointer into the settings
    /// block, so one piece of code both reads and writes the field. Without an argument it only
    /// returns the current value.
    /// </summary>
    private static int IntegerSetting(IntPtr state, string name, int min, int max, FieldOf field)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        var value = field(Settings(l));
        if (!l.IsNoneOrNil(1))
        {
            // The range is tested on the 64-bit value, before the cast to int could wrap it.
            // encode_number_precision(15) is refused and leaves the old precision in place.
            if (!l.IsInteger(1) || l.ToInteger(1) < min || l.ToInteger(1) > max)
            {
                return Fail(l, $"bad argument #1 to '{name}' (expected integer between {min} and {max})");
            }
            *value = (int)l.ToInteger(1);
        }
        l.SetTop(0);
        l.PushInteger(*value);
        return 1;
    }

    private static int New(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        var safe = l.ToBoolean(KeraLua.Lua.UpValueIndex(1));
        // Discards the arguments so that the new module is the only value on the stack.
        l.SetTop(0);
        return Open(state, safe);
    }
}
