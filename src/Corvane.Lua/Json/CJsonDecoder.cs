/*
 * Parses JSON bytes by recursive descent and builds the result on the Lua stack as it goes. Decode
 * starts Value, which picks a reader from the first byte; Object and Array call Value again for
 * their contents. All readers share the cursor _pos, and each leaves it just past what it read and
 * one new value on the stack. Failure travels up as a returned message, not an exception, and
 * Decode then drops whatever was half built. An instance serves one text, since the cursor is not
 * set back to the start.
 */
using System.Buffers.Text;
using System.Text;

using Corvane.Lua.Native;

namespace Corvane.Lua.Json;

/// <summary>
/// Reads JSON text straight onto the Lua stack: objects and arrays become tables, null becomes the
/// module's null (a NULL light userdata), integral numbers that fit become Lua integers.
/// </summary>
internal sealed unsafe class CJsonDecoder
{
    private readonly KeraLua.Lua _l;
    /// <summary>
    /// Borrowed memory: the caller must keep the bytes alive and in place until Decode returns.
    /// Nothing marks the end of the text, so each read has to be checked against _length first.
    /// </summary>
    private readonly byte* _text;
    private readonly int _length;
    private readonly int _maxDepth;
    /// <summary>
    /// Holds the text of a string that contains escapes. One buffer is enough for the whole parse
    /// because a string is pushed to Lua before the next one starts.
    /// </summary>
    private readonly JsonByteBuffer _scratch = new();
    /// <summary>
    /// Zero-based byte offset of the next unread byte; messages add one to it.
    /// </summary>
    private int _pos;

    public CJsonDecoder(KeraLua.Lua l, byte* text, int length, int maxDepth)
    {
        _l = l;
        _text = text;
        _length = length;
        _maxDepth = maxDepth;
    }

    /// <summary>Pushes the decoded value; null on success, else the error message (nothing pushed).</summary>
    public string? Decode()
    {
        var top = _l.GetTop();
        var error = Value(0);
        if (error is null)
        {
            // One value has been read, so only white space may follow. For "1 2" the cursor stops
            // at the 2 and the message names character 3.
            SkipSpace();
            if (_pos < _length)
            {
                error = Unexpected("the end");
            }
        }
        if (error is not null)
        {
            // A failure deep in the text leaves unfinished tables and keys on the stack. Going
            // back to the height at entry removes them all, so readers can return an error without
            // cleaning up.
            _l.SetTop(top);
        }
        return error;
    }

    private byte Current => _text[_pos];

    private void SkipSpace()
    {
        // The "or" joins patterns inside "is", so the bounds check guards all four comparisons.
        while (_pos < _length && Current is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
        {
            _pos++;
        }
    }

    /// <summary>
    /// Builds the message from the byte at the cursor, so callers must leave _pos on the offending
    /// byte. Bytes outside printable ASCII are shown in hex, because half of a UTF-8 sequence is
    /// not a character. The position counts bytes from 1.
    /// </summary>
    private string Unexpected(string expected)
    {
        var found = _pos >= _length ? "the end" : Current < 0x20 || Current >= 0x7f ? $"byte 0x{Current:x2}" : $"'{(char)Current}'";
        return $"Expected {expected} but found {found} at character {_pos + 1}";
    }

    /// <summary>
    /// The depth passed in is that of the enclosing container, 0 at the top, and only objects and
    /// arrays add one. Empty or blank input ends here with "Expected value but found the end".
    /// </summary>
    private string? Value(int depth)
    {
        SkipSpace();
        if (_pos >= _length)
        {
            return Unexpected("value");
        }
        switch (Current)
        {
            case (byte)'{':
                return Object(depth + 1);
            case (byte)'[':
                return Array(depth + 1);
            case (byte)'"':
                return String();
            case (byte)'t':
                return Literal("true"u8, () => _l.PushBoolean(true));
            case (byte)'f':
                return Literal("false"u8, () => _l.PushBoolean(false));
            case (byte)'n':
                // A null light userdata is a real Lua value, unlike nil, so a null keeps its key
                // in an object and its place in an array.
                return Literal("null"u8, () => _l.PushLightUserData(IntPtr.Zero));
            case (byte)'-':
            case >= (byte)'0' and <= (byte)'9':
                return Number();
            default:
                return Unexpected("value");
        }
    }

    /// <summary>
    /// Compares the whole word before moving or pushing, so a mismatch such as "trux" is reported
    /// at its first letter with the stack untouched.
    /// </summary>
    private string? Literal(ReadOnlySpan<byte> word, Action push)
    {
        if (_length - _pos < word.Length || !new ReadOnlySpan<byte>(_text + _pos, word.Length).SequenceEqual(word))
        {
            return Unexpected("value");
        }
        _pos += word.Length;
        push();
        return null;
    }

    /// <summary>
    /// Checks the configured limit and also asks Lua for room, since each open level keeps its
    /// table, and for an object the key, on the stack while its contents are read. With a limit of
    /// 1, "[1]" passes and "[[1]]" fails with depth 2 at character 2.
    /// </summary>
    private string? Nesting(int depth) =>
        depth > _maxDepth || !_l.CheckStack(4) ? $"Found too many nested data structures ({depth}) at character {_pos + 1}" : null;

    private string? Object(int depth)
    {
        if (Nesting(depth) is { } tooDeep)
        {
            return tooDeep;
        }
        _pos++;
        _l.NewTable();
        SkipSpace();
        if (_pos < _length && Current == '}')
        {
            _pos++;
            return null;
        }
        while (true)
        {
            // Reached at the start and after each comma, so a key is required here and {"a":1,}
            // fails at the closing brace.
            SkipSpace();
            if (_pos >= _length || Current != '"')
            {
                return Unexpected("object key string");
            }
            if (String() is { } keyError)
            {
                return keyError;
            }
            SkipSpace();
            if (_pos >= _length || Current != ':')
            {
                return Unexpected("colon");
            }
            _pos++;
            if (Value(depth) is { } valueError)
            {
                return valueError;
            }
            // The stack holds table, key, value; the call stores the pair and pops both, leaving
            // the table on top for the next round. A repeated key overwrites the earlier value.
            _l.RawSet(-3);
            SkipSpace();
            if (_pos < _length && Current == ',')
            {
                _pos++;
                continue;
            }
            if (_pos < _length && Current == '}')
            {
                _pos++;
                return null;
            }
            return Unexpected("comma or object end");
        }
    }

    private string? Array(int depth)
    {
        if (Nesting(depth) is { } tooDeep)
        {
            return tooDeep;
        }
        _pos++;
        _l.NewTable();
        SkipSpace();
        if (_pos < _length && Current == ']')
        {
            _pos++;
            return null;
        }
        // Lua arrays count from 1. Each round needs a value, so "[1,]" fails at the bracket with
        // "Expected value".
        for (long i = 1; ; i++)
        {
            if (Value(depth) is { } error)
            {
                return error;
            }
            _l.RawSetInteger(-2, i);
            SkipSpace();
            if (_pos < _length && Current == ',')
            {
                _pos++;
                continue;
            }
            if (_pos < _length && Current == ']')
            {
                _pos++;
                return null;
            }
            return Unexpected("comma or array end");
        }
    }

    /// <summary>
    /// Expects the cursor on the opening quote. A string without escapes is pushed straight from
    /// the input; at the first backslash the bytes read so far move to the scratch buffer and the
    /// rest is decoded there. Bytes from 0x80 up are copied as they are, with no UTF-8 check.
    /// </summary>
    private string? String()
    {
        var open = _pos;
        _pos++;
        var start = _pos;
        while (_pos < _length && Current != '"' && Current != '\\' && Current >= 0x20)
        {
            _pos++;
        }
        if (_pos < _length && Current == '"')
        {
            LuaApi.lua_pushlstring(_l.Handle, _text + start, (nuint)(_pos - start));
            _pos++;
            return null;
        }
        // Also reached for a control byte or an unclosed string, which the loop below reports.
        _scratch.Clear();
        _scratch.Add(new ReadOnlySpan<byte>(_text + start, _pos - start));
        while (_pos < _length)
        {
            var c = Current;
            if (c == '"')
            {
                _pos++;
                fixed (byte* p = _scratch.Written)
                {
                    LuaApi.lua_pushlstring(_l.Handle, p, (nuint)_scratch.Length);
                }
                return null;
            }
            if (c < 0x20)
            {
                return Unexpected("string character");
            }
            if (c != '\\')
            {
                _scratch.Add(c);
                _pos++;
                continue;
            }
            _pos++;
            if (_pos >= _length)
            {
                break;
            }
            switch (Current)
            {
                case (byte)'"': _scratch.Add((byte)'"'); break;
                case (byte)'\\': _scratch.Add((byte)'\\'); break;
                case (byte)'/': _scratch.Add((byte)'/'); break;
                case (byte)'b': _scratch.Add((byte)'\b'); break;
                case (byte)'f': _scratch.Add((byte)'\f'); break;
                case (byte)'n': _scratch.Add((byte)'\n'); break;
                case (byte)'r': _scratch.Add((byte)'\r'); break;
                case (byte)'t': _scratch.Add((byte)'\t'); break;
                case (byte)'u':
                    if (UnicodeEscape() is { } error)
                    {
                        return error;
                    }
                    // UnicodeEscape has already moved past its digits, so the shared step below
                    // the switch must be skipped or a character would be lost.
                    continue;
                default:
                    return Unexpected("escape sequence");
            }
            _pos++;
        }
        _pos = open;
        return $"Expected string end but found the end at character {_length + 1}";
    }

    /// <summary>Reads "uXXXX" (with a following low surrogate where needed) at the position of the 'u'.</summary>
    private string? UnicodeEscape()
    {
        // The zero-based offset of the 'u' equals the one-based position of the backslash before
        // it, so the messages use it without adding one.
        var at = _pos;
        if (!Hex4(_pos + 1, out var code))
        {
            return $"Expected value but found invalid unicode escape code at character {at}";
        }
        _pos += 5;
        if (code is >= 0xD800 and <= 0xDBFF)
        {
            // A high surrogate means nothing alone, so a second escape holding a low one must
            // follow at once. The length test comes first because it guards the reads after it.
            if (_length - _pos < 6 || _text[_pos] != '\\' || _text[_pos + 1] != 'u' || !Hex4(_pos + 2, out var low) || low is < 0xDC00 or > 0xDFFF)
            {
                return $"Expected value but found invalid unicode escape code at character {at}";
            }
            // Joins the two ten-bit halves: D83D and DE00 give 0x10000 + 0xF400 + 0x200 = 0x1F600.
            code = 0x10000 + ((code - 0xD800) << 10) + (low - 0xDC00);
            _pos += 6;
        }
        else if (code is >= 0xDC00 and <= 0xDFFF)
        {
            return $"Expected value but found invalid unicode escape code at character {at}";
        }
        Span<byte> utf8 = stackalloc byte[4];
        // Surrogates were joined or refused above, which matters because the Rune constructor
        // throws on them. A code point takes at most four bytes in UTF-8.
        var n = new Rune(code).EncodeToUtf8(utf8);
        _scratch.Add(utf8[..n]);
        return null;
    }

    /// <summary>
    /// Reads exactly four hex digits of either case without moving the cursor. "00e9" runs through
    /// 0, 0, 14 and 14 * 16 + 9 = 233. The code is meaningful only when the result is true.
    /// </summary>
    private bool Hex4(int at, out int code)
    {
        code = 0;
        if (_length - at < 4)
        {
            return false;
        }
        for (var i = 0; i < 4; i++)
        {
            var c = _text[at + i];
            var v = c switch
            {
                >= (byte)'0' and <= (byte)'9' => c - '0',
                >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
                _ => -1,
            };
            if (v < 0)
            {
                return false;
            }
            code = code * 16 + v;
        }
        return true;
    }

    /// <summary>
    /// Scans the extent of the number first and converts it afterwards. A fraction or exponent
    /// makes it a Lua float even when its value is whole, so "1" becomes an integer and "1.0" a
    /// float.
    /// </summary>
    private string? Number()
    {
        var start = _pos;
        var integral = true;
        if (Current == '-')
        {
            _pos++;
        }
        var digits = Digits();
        if (digits == 0)
        {
            _pos = start;
            return Unexpected("value");
        }
        if (_pos < _length && Current == '.')
        {
            integral = false;
            _pos++;
            if (Digits() == 0)
            {
                return Unexpected("digit");
            }
        }
        if (_pos < _length && Current is (byte)'e' or (byte)'E')
        {
            integral = false;
            _pos++;
            if (_pos < _length && Current is (byte)'+' or (byte)'-')
            {
                _pos++;
            }
            if (Digits() == 0)
            {
                return Unexpected("digit");
            }
        }
        var span = new ReadOnlySpan<byte>(_text + start, _pos - start);
        if (integral && Utf8Parser.TryParse(span, out long n, out var used) && used == span.Length)
        {
            _l.PushInteger(n);
            return null;
        }
        // Integers too large for a long also arrive here: 9223372036854775808 fails the first
        // parse and becomes a float. Both parsers must use up the whole span, so no tail is
        // dropped silently.
        if (Utf8Parser.TryParse(span, out double d, out var usedD) && usedD == span.Length)
        {
            _l.PushNumber(d);
            return null;
        }
        _pos = start;
        return Unexpected("value");
    }

    /// <summary>
    /// Returns how many digits were passed; callers treat 0 as an error.
    /// </summary>
    private int Digits()
    {
        var start = _pos;
        while (_pos < _length && Current is >= (byte)'0' and <= (byte)'9')
        {
            _pos++;
        }
        return _pos - start;
    }
}
