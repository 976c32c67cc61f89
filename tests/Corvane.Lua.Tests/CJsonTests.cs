/*
 * Tests the JSON encoder and decoder that scripts load as cjson, which raises errors, and
 * cjson.safe, which returns nil and a message. The constructor preloads both into the fixture's
 * Lua state and keeps them in the globals cjson and safe, which the snippets rely on. The test
 * framework makes a new instance for each case, so a sparse array setting or depth limit changed
 * by one test does not reach the next.
 */
using Corvane.Lua.Json;

namespace Corvane.Lua.Tests;

public sealed class CJsonTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public CJsonTests()
    {
        // Must come before the require calls, which then find the modules without asking the
        // loader for a file.
        CJsonModule.Preload(_f.State);
        _f.State.DoString("cjson = require 'cjson' safe = require 'cjson.safe'");
    }

    public void Dispose() => _f.Dispose();

    private object? Eval(string source) => _f.Eval(source);

    [Fact]
    public void Both_modules_come_from_loaded_without_a_file_lookup()
    {
        Assert.Equal("cjson.safe", Eval("return safe._NAME"));
        // Both modules share one null value, so a null decoded by one can be compared with that of
        // the other.
        Assert.Equal(true, Eval("return cjson.null == safe.null and type(cjson.null) == 'userdata'"));
        Assert.Empty(_f.Loader.Requests);
    }

    [Fact]
    public void Nested_tables_round_trip()
    {
        Assert.Equal(true, Eval("""
            local v = { name = "hero", stats = { hp = 10, speed = 2.5, tags = { "a", "b", { deep = true } } }, alive = false }
            local back = cjson.decode(cjson.encode(v))
            return back.name == "hero" and back.stats.hp == 10 and math.type(back.stats.hp) == "integer"
              and back.stats.speed == 2.5 and back.stats.tags[2] == "b" and back.stats.tags[3].deep == true
              and back.alive == false and #back.stats.tags == 3
            """));
    }

    /// <summary>
    /// The inputs pass through C# escaping and then Lua escaping: the third one reaches the encoder
    /// with a quote, one backslash, a slash, a newline and the byte 1. An empty table encodes as an
    /// object, 3.0 loses its fraction, and gaps in an array become null.
    /// </summary>
    [Theory]
    [InlineData("{ 1, 2, 3 }", "[1,2,3]")]
    [InlineData("{}", "{}")]
    [InlineData("'a\"b\\\\c/d\\n\\1'", "\"a\\\"b\\\\c\\/d\\n\\u0001\"")]
    [InlineData("{ 1.5, -0.25, 1e20, 3.0 }", "[1.5,-0.25,1e+20,3]")]
    [InlineData("{ [1] = 'x', [3] = 'z' }", "[\"x\",null,\"z\"]")]
    [InlineData("{ cjson.null, true }", "[null,true]")]
    [InlineData("{ [10] = 1 }", "[null,null,null,null,null,null,null,null,null,1]")]
    [InlineData("{ x = { } }", "{\"x\":{}}")]
    [InlineData("'日本'", "\"日本\"")]
    public void Values_encode_as_json(string lua, string json)
    {
        Assert.Equal(json, Eval($"return cjson.encode({lua})"));
    }

    [Fact]
    public void Arrays_with_many_holes_follow_encode_sparse_array()
    {
        // Two entries with a highest key of 20 are too sparse under the defaults checked below: 20
        // is more than 2 entries times the ratio 2, and also more than the limit of 10.
        var e = Assert.Throws<LuaScriptException>(() => Eval("return cjson.encode({ [1] = 1, [20] = 2 })"));
        Assert.Contains("excessively sparse array", e.Message);
        Assert.Equal([false, 2L, 10L], _f.State.DoString("return cjson.encode_sparse_array()"));
        // With the first setting true, the sparse table is written as an object instead of
        // failing, so its keys come back as the strings "1" and "20".
        Assert.Equal(true, Eval("""
            cjson.encode_sparse_array(true)
            local back = cjson.decode(cjson.encode({ [1] = 'a', [20] = 'b' }))
            return back["1"] == 'a' and back["20"] == 'b'
            """));
        // A ratio of 0 turns the sparseness check off. The setting stays in the module, which is
        // why the next call can encode a lone key 20 with nineteen nulls before it.
        Assert.Equal("[1,null,3]", Eval("cjson.encode_sparse_array(false, 0) return cjson.encode({ [1] = 1, [3] = 3 })"));
        Assert.Equal("[null,null,null,null,null,null,null,null,null,null,null,null,null,null,null,null,null,null,null,1]",
            Eval("return cjson.encode({ [20] = 1 })"));
        Assert.Equal(false, Eval("return select(1, cjson.new().encode_sparse_array())"));
    }

    [Fact]
    public void Unicode_escapes_decode_to_utf8_and_surrogate_pairs_join()
    {
        Assert.Equal("é€😀/", Eval("""return cjson.decode('"\\u00e9\\u20AC\\ud83d\\ude00\\/"')"""));
        Assert.Equal("a\"b\\c\n\t", Eval("""return cjson.decode('"a\\"b\\\\c\\n\\t"')"""));
        Assert.Equal("😀", Eval("""return cjson.decode(cjson.encode(cjson.decode('"\\ud83d\\ude00"')))"""));
    }

    [Fact]
    public void Null_decodes_to_cjson_null_and_keeps_array_length()
    {
        // A Lua nil in slot 2 would leave a hole and make the length unreliable; the null value
        // fills the slot, so the length is 3 and the list encodes back unchanged.
        Assert.Equal(true, Eval("""
            local v = cjson.decode('{"a":null,"list":[1,null,3]}')
            return v.a == cjson.null and #v.list == 3 and v.list[2] == cjson.null and cjson.encode(v.list) == "[1,null,3]"
            """));
        Assert.Equal(true, Eval("return cjson.decode('null') == cjson.null"));
    }

    [Fact]
    public void Numbers_keep_integers_and_follow_the_precision()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so it only survives if read as
        // an integer. The exponent makes 1.25e2 a float although its value is whole.
        Assert.Equal(true, Eval("""
            local v = cjson.decode('[9007199254740993, -5, 1.25e2, 0.1]')
            return v[1] == 9007199254740993 and math.type(v[2]) == 'integer' and v[3] == 125.0 and math.type(v[3]) == 'float' and v[4] == 0.1
            """));
        // Precision counts significant digits, so 3 gives 3.14. It is set on a separate instance,
        // and the shared module below still writes 3.14159.
        Assert.Equal("[3.14]", Eval("local c = cjson.new() c.encode_number_precision(3) return c.encode({ 3.14159 })"));
        Assert.Equal("[3.14159]", Eval("return cjson.encode({ 3.14159 })"));
    }

    /// <summary>
    /// Positions count from 1: in the first input the closing brace is the eighth character, and
    /// empty input reports its end at character 1.
    /// </summary>
    [Theory]
    [InlineData("'{\"a\":1,}'", "Expected object key string but found '}' at character 8")]
    [InlineData("'[1 2]'", "Expected comma or array end but found '2' at character 4")]
    [InlineData("''", "Expected value but found the end at character 1")]
    [InlineData("'[1] x'", "Expected the end but found 'x' at character 5")]
    [InlineData("'\"open'", "Expected string end")]
    [InlineData("'\"\\\\ud83d\"'", "invalid unicode escape code")]
    [InlineData("'tru'", "Expected value but found 't' at character 1")]
    [InlineData("42", "string expected, got number")]
    public void Decoding_errors_are_nil_and_a_message_from_the_safe_module_and_raised_by_the_other(string input, string message)
    {
        var results = _f.State.DoString($"return safe.decode({input})");
        Assert.Equal(2, results.Length);
        Assert.Null(results[0]);
        Assert.Contains(message, (string)results[1]!);
        // The result goes through a local because returning the call directly would be a tail
        // call, which drops the calling frame and with it the json.lua:1: position.
        var e = Assert.Throws<LuaScriptException>(() => _f.State.DoString($"local v = cjson.decode({input}) return v", "@json.lua"));
        Assert.Contains("json.lua:1:", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Encoding_errors_and_depth_limits()
    {
        Assert.Equal([null, "Cannot serialise function: type not supported"], _f.State.DoString("return safe.encode({ f = print })"));
        Assert.Contains("NaN or Infinity", (string)_f.State.DoString("return safe.encode(0/0)")[1]!);
        Assert.Contains("table key must be a number or string", (string)_f.State.DoString("return safe.encode({ [true] = 1 })")[1]!);
        // The table contains itself, so only the depth limit ends the encoding.
        Assert.Contains("excessive nesting", (string)_f.State.DoString("local t = {} t[1] = t return safe.encode(t)")[1]!);
        // Setting a limit returns the new value. With 5, six nested arrays fail at the sixth and
        // five still decode; with an encoding limit of 2, the third nested table fails.
        Assert.Equal(5L, Eval("return safe.decode_max_depth(5)"));
        Assert.Contains("too many nested data structures (6)", (string)_f.State.DoString("return safe.decode('[[[[[[1]]]]]]')")[1]!);
        Assert.Equal(1L, Eval("return safe.decode('[[[[[1]]]]]')[1][1][1][1][1]"));
        Assert.Equal(2L, Eval("return safe.encode_max_depth(2)"));
        Assert.Contains("excessive nesting (3)", (string)_f.State.DoString("return safe.encode({{{}}})")[1]!);
    }
}
