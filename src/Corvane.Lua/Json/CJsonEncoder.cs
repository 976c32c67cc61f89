/*
 * Walks a Lua value recursively and appends its JSON text to Buffer. Encode fixes the stack index
 * and calls Value, which switches on the Lua type; Table decides between Array and Object, and
 * both come back to Value for their elements. Errors are returned as messages, and the methods pop
 * what they pushed on both outcomes, so the stack ends at its starting height. After an error
 * Buffer still holds partial text, so its content counts only when Encode returned null.
 */
using System.Globalization;
using KeraLua;

using Corvane.Lua.Native;

namespace Corvane.Lua.Json;

/// <summary>Writes a Lua value as JSON text, reading tables straight off the stack.</summary>
internal sealed unsafe class CJsonEncoder(KeraLua.Lua l, CJsonSettings settings)
{
    private static readonly byte[] Hex = "0123456789abcdef"u8.ToArray();

    /// <summary>
    /// Grows across calls because Encode does not clear it; use a new encoder for each separate
    /// text.
    /// </summary>
    public JsonByteBuffer Buffer { get; } = new();

    /// <summary>Encodes the value at <paramref name="index"/>; null on success, else the error message.</summary>
    public string? Encode(int index) => Value(l.AbsIndex(index), 0);

    private string? Value(int index, int depth)
    {
        switch (l.Type(index))
        {
            case LuaType.Nil:
                Buffer.Add("null"u8);
                return null;
            case LuaType.Boolean:
                Buffer.Add(l.ToBoolean(index) ? "true"u8 : "false"u8);
                return null;
            case LuaType.Number:
                return Number(index);
            case LuaType.String:
                String(index);
                return null;
            case LuaType.Table:
                return Table(index, depth + 1);
            // The null pointer is how the module represents JSON null, so a decoded null is
            // written back as null. Other light userdata falls through to the error.
            case LuaType.LightUserData when l.ToUserData(index) == IntPtr.Zero:
                Buffer.Add("null"u8);
                return null;
            default:
                return $"Cannot serialise {l.TypeName(index)}: type not supported";
        }
    }

    private string? Number(int index)
    {
        // Integers are written in full, with no loss from the precision setting. A float goes
        // through FormatDouble, so 1.0 comes out as "1".
        if (l.IsInteger(index))
        {
            Buffer.AddAscii(l.ToInteger(index).ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var d = l.ToNumber(index);
        if (double.IsNaN(d) || double.IsInfinity(d))
        {
            return "Cannot serialise number: must not be NaN or Infinity";
        }
        Buffer.AddAscii(FormatDouble(d, settings.NumberPrecision));
        return null;
    }

    /// <summary>The shortest form with at most <paramref name="precision"/> significant digits, as C's "%.<i>n</i>g" writes it.</summary>
    internal static string FormatDouble(double d, int precision) =>
        d.ToString("G" + precision.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture).Replace('E', 'e');

    /// <summary>
    /// Writes the bytes with quotes, copying unescaped stretches in one piece and not byte by byte.
    /// Bytes from 0x7f up pass through unchanged, so UTF-8 text stays as it is.
    /// </summary>
    private void String(int index)
    {
        var p = LuaApi.lua_tolstring(l.Handle, index, out var length);
        // The span points into Lua's own memory, so the string must stay on the stack while it is
        // read. A length beyond int throws instead of wrapping.
        var text = new ReadOnlySpan<byte>(p, checked((int)length));
        Buffer.Add((byte)'"');
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c >= 0x20 && c != '"' && c != '\\' && c != '/')
            {
                continue;
            }
            Buffer.Add(text[start..i]);
            start = i + 1;
            switch (c)
            {
                case (byte)'"': Buffer.Add("\\\""u8); break;
                case (byte)'\\': Buffer.Add("\\\\"u8); break;
                case (byte)'/': Buffer.Add("\\/"u8); break;
                case (byte)'\b': Buffer.Add("\\b"u8); break;
                case (byte)'\f': Buffer.Add("\\f"u8); break;
                case (byte)'\n': Buffer.Add("\\n"u8); break;
                case (byte)'\r': Buffer.Add("\\r"u8); break;
                case (byte)'\t': Buffer.Add("\\t"u8); break;
                default:
                    Buffer.Add("\\u00"u8);
                    Buffer.Add(Hex[c >> 4]);
                    Buffer.Add(Hex[c & 15]);
                    break;
            }
        }
        Buffer.Add(text[start..]);
        Buffer.Add((byte)'"');
    }

    private string? Table(int index, int depth)
    {
        if (depth > settings.EncodeMaxDepth || !l.CheckStack(4))
        {
            return $"Cannot serialise, excessive nesting ({depth})";
        }
        // An empty table gives length 0 and is therefore written as "{}", not "[]".
        var length = ArrayLength(index, out var error);
        if (error is not null)
        {
            return error;
        }
        return length > 0 ? Array(index, length, depth) : Object(index, depth);
    }

    /// <summary>The array length of a table that is a sequence with few enough holes; 0 for an object (or an empty table).</summary>
    private long ArrayLength(int index, out string? error)
    {
        error = null;
        long max = 0;
        long items = 0;
        l.PushNil();
        while (l.Next(index))
        {
            l.Pop(1);
            // One key that is not an integer of at least 1 makes the whole table an object: {10,
            // 20, x = 30} is written with the names "1", "2" and "x". The key is popped because
            // the walk stops before Next has consumed it.
            if (l.Type(-1) != LuaType.Number || !l.IsInteger(-1) || l.ToInteger(-1) < 1)
            {
                l.Pop(1);
                return 0;
            }
            max = Math.Max(max, l.ToInteger(-1));
            items++;
        }
        // With a ratio of 2 and a safe limit of 10, three items reaching up to index 12 are too
        // sparse, as 12 > 10 and 12 > 6. The table then fails or, if conversion is on, becomes an
        // object. A ratio of 0 turns the test off.
        if (settings.SparseRatio > 0 && max > settings.SparseSafe && max > items * settings.SparseRatio)
        {
            if (settings.SparseConvert == 0)
            {
                error = "Cannot serialise table: excessively sparse array";
            }
            return 0;
        }
        return max;
    }

    private string? Array(int index, long length, int depth)
    {
        Buffer.Add((byte)'[');
        for (long i = 1; i <= length; i++)
        {
            if (i > 1)
            {
                Buffer.Add((byte)',');
            }
            // A hole reads as nil and is written as null, so {1, nil, 3} gives [1,null,3].
            l.RawGetInteger(index, i);
            var error = Value(l.GetTop(), depth);
            l.Pop(1);
            if (error is not null)
            {
                return error;
            }
        }
        Buffer.Add((byte)']');
        return null;
    }

    private string? Object(int index, int depth)
    {
        Buffer.Add((byte)'{');
        var first = true;
        l.PushNil();
        while (l.Next(index))
        {
            if (!first)
            {
                Buffer.Add((byte)',');
            }
            first = false;
            switch (l.Type(-2))
            {
                case LuaType.String:
                    String(l.GetTop() - 1);
                    break;
                // Number keys are formatted without lua_tolstring, which would turn the key on the
                // stack into a string and confuse the next call to Next.
                case LuaType.Number:
                    Buffer.Add((byte)'"');
                    Buffer.AddAscii(l.IsInteger(-2)
                        ? l.ToInteger(-2).ToString(CultureInfo.InvariantCulture)
                        : FormatDouble(l.ToNumber(-2), settings.NumberPrecision));
                    Buffer.Add((byte)'"');
                    break;
                default:
                    l.Pop(2);
                    return "Cannot serialise table: table key must be a number or string";
            }
            Buffer.Add((byte)':');
            var error = Value(l.GetTop(), depth);
            // Removes the value but leaves the key, which Next needs to find the following pair.
            // On an error the key goes too.
            l.Pop(1);
            if (error is not null)
            {
                l.Pop(1);
                return error;
            }
        }
        Buffer.Add((byte)'}');
        return null;
    }
}
