/*
 * Checks how values cross between the shell's C# classes and Lua scripts: lists, dictionaries,
 * types, tables, functions and numbers. It builds a Lua state directly on a headless Android
 * engine with a simulated phone, without a LuaManager or bundles. Most tests put a value in from
 * one side and read it from the other, through Eval or through what the phone or the store
 * recorded.
 */
using System.Text.Json;
using Corvane.Device;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;
using Corvane.Lua;

namespace Corvane.Shell.Tests.Script;

/// <summary>The script API rules on what the shell itself hands scripts and takes from them.</summary>
public sealed class ScriptApiShellTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LuaState _lua;
    private readonly SimulatedPhone _phone;

    public ScriptApiShellTests()
    {
        _host = new HeadlessHost(new EngineOptions { Platform = Corvane.Engine.Platform.PlatformKind.Android });
        // The phone is installed before any script runs, because the analytics test reads the file
        // it writes.
        _phone = SimulatedPhone.Install(_host.Engine, DeviceProfile.Preset("android-test"));
        _lua = new LuaState(_host.Engine);
        _lua.SetLoader(new LuaFileLoader());
        // The shell's classes are entered before Start, so that scripts find them from the first
        // chunk on.
        ShellClasses.Register(_lua.Classes);
        _lua.Start();
    }

    public void Dispose()
    {
        // The state was created on the engine, so it goes first.
        _lua.Dispose();
        _host.Dispose();
    }

    private object? Eval(string source) => _lua.DoString(source, "=test") is [var first, ..] ? first : null;

    /// <summary>
    /// Lists keep their C# indexing in Lua: rows[1][2] is the third cell of the second row, "f".
    /// The length operator and Count both give the true size, so 2, 2 and 3 join to "223". Reading
    /// past the end gives nil instead of raising, and pairs starts at 0.
    /// </summary>
    [Theory]
    [InlineData("return rows[1][2]", "f")]
    [InlineData("return #rows .. rows.Count .. #rows[0]", "223")]
    [InlineData("return tostring(rows[2])", "nil")]
    [InlineData("local o = '' for i, row in pairs(rows) do o = o .. i .. row[0] end return o", "0a1d")]
    [InlineData("local e, n = rows:GetEnumerator(), 0 while e:MoveNext() do n = n + e.Current.Count end return tostring(n)", "6")]
    [InlineData("rows[0][0] = 'z' return rows[0][0]", "z")]
    [InlineData("return rows:ToTable()[2][0]", "d")]
    public void A_decoded_csv_is_a_list_of_lists_from_zero(string script, string expected)
    {
        _lua.DoString("rows = CSV.Decode('a,b,c\\r\\nd,e,f')");
        Assert.Equal(expected, Eval(script));
    }

    /// <summary>
    /// A dictionary with string keys can be read and written like a Lua table, by field or by
    /// index. An absent key reads as nil, and # gives the number of entries, here 2. The pairs case
    /// sorts its output, since the order of the entries is not fixed.
    /// </summary>
    [Theory]
    [InlineData("return asset.sprites.star.name", "star")]
    [InlineData("return asset.sprites['moon'].name .. #asset.sprites", "moon2")]
    [InlineData("return tostring(asset.sprites.sun)", "nil")]
    [InlineData("local o = {} for k, v in pairs(asset.sprites) do o[#o + 1] = k .. '=' .. v.name end table.sort(o) return table.concat(o, ',')", "moon=moon,star=star")]
    [InlineData("asset.sprites.copy = asset.sprites.star return asset.sprites.copy.name", "star")]
    public void An_atlas_asset_s_sprites_read_by_name(string script, string expected)
    {
        var texture = new Texture2D(4, 4);
        var asset = new ResManager.Asset
        {
            sprites = new Dictionary<string, Sprite>
            {
                ["star"] = Named(Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f)), "star"),
                ["moon"] = Named(Sprite.Create(texture, new Rect(2, 2, 2, 2), new Vector2(0.5f, 0.5f)), "moon"),
            },
        };
        _lua.SetGlobal("asset", asset);
        Assert.Equal(expected, Eval(script));

        static Sprite Named(Sprite s, string name)
        {
            s.name = name;
            return s;
        }
    }

    [Fact]
    public void The_typed_pool_forms_take_the_type_or_read_it_from_the_template()
    {
        // Returned under Camera, the instance comes back from the next Get, because the template
        // is a Camera too: "true". Returned under PoolManager, it is not what a Get for that
        // template hands out: "false".
        Assert.Equal("true false", Eval("""
            local pool = SceneObject("pool"):AddComponent(PoolManager)
            local template = SceneObject("template"):AddComponent(Camera)
            pool:Init(template, 1)
            local a = pool:Get(template)
            pool:BackToPool(Camera, a)
            local same = pool:Get(template) == a
            pool:BackToPool(PoolManager, a)
            return tostring(same) .. " " .. tostring(pool:Get(template) == a)
            """));
    }

    [Fact]
    public void A_script_table_reaches_the_phone_s_analytics_as_the_event_s_pairs()
    {
        _lua.DoString("PluginManager.Instance.analyticsPlugin:SendEvent('level_end', { level = 3, won = true, name = 'forest', ratio = 0.5 })");
        // Single also asserts that one event writes exactly one line.
        var line = File.ReadAllLines(_phone.Analytics.FilePath).Single();
        using var record = JsonDocument.Parse(line);
        Assert.Equal("level_end", record.RootElement.GetProperty("name").GetString());
        var pairs = record.RootElement.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        // Every value arrives as text, whatever its Lua type. The boolean takes the .NET spelling
        // "True", not Lua's "true".
        Assert.Equal(new Dictionary<string, string?> { ["level"] = "3", ["won"] = "True", ["name"] = "forest", ["ratio"] = "0.5" }, pairs);
    }

    [Fact]
    public void A_reward_request_takes_a_table_and_a_function()
    {
        // Only the type of the answer is checked, so the test does not depend on whether an ad can
        // be shown.
        Assert.Equal(true, Eval("return type(PluginManager.Instance:ShowRewardAd({ place = 'shop' }, function(tag, kind, ok) end)) == 'boolean'"));
    }

    /// <summary>
    /// IsInited is read before Instance because reading Instance creates the singleton. The
    /// expected "false true" covers both sides of that step.
    /// </summary>
    [Theory]
    [InlineData("AppUpdateAndDownloader")]
    [InlineData("Corvane.AssetBundleManager")]
    [InlineData("ResManager")]
    [InlineData("CustomDownloader.DownloadSingleFiles")]
    public void IsInited_reads_as_a_boolean_on_every_singleton(string singleton) =>
        Assert.Equal("false true", Eval($"local before = {singleton}.IsInited local _ = {singleton}.Instance return tostring(before) .. ' ' .. tostring({singleton}.IsInited)"));

    /// <summary>
    /// The stored text decides between integer and float, not the default: "0.8" with the default 1
    /// stays a float rather than being cut to 0. 2199023255553 is 2^41 + 1, too large for 32 bits,
    /// and must keep its last digit.
    /// </summary>
    [Theory]
    [InlineData("0.8", "1", "0.8 float")]
    [InlineData("0.8", "1.0", "0.8 float")]
    [InlineData("2199023255553", "1", "2199023255553 integer")]
    [InlineData("-7", "1", "-7 integer")]
    public void A_typed_get_returns_the_stored_number(string stored, string defaultValue, string expected)
    {
        SQLiteExtension.SQLite.Instance.SetValue("numbers", "k", stored);
        Assert.Equal(expected, Eval($"local v = SQLiteExtension.SQLite.Instance:GetValue('numbers', 'k', {defaultValue}) return tostring(v) .. ' ' .. math.type(v)"));
    }

    [Fact]
    public void A_stored_text_that_is_no_number_still_raises_with_the_key()
    {
        SQLiteExtension.SQLite.Instance.SetValue("numbers", "word", "many");
        // The "@" marks the chunk name as a file name, so Lua puts "store.lua:1:" in front of the
        // message.
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("SQLiteExtension.SQLite.Instance:GetValue('numbers', 'word', 1)", "@store.lua"));
        Assert.Contains("store.lua:1:", e.Message);
        Assert.Contains("word", e.Message);
    }

    [Fact]
    public void A_64_bit_integer_stays_exact_both_ways()
    {
        // 2^53 + 1 is the first whole number a double cannot hold, so a detour through a double on
        // either way would lose the final 1.
        Assert.Equal(1L << 53 | 1, Eval("""
            local store = SQLiteExtension.SQLite.Instance
            store:SetValue('numbers', 'big', (1 << 53) | 1)
            return store:GetValue('numbers', 'big', 0)
            """));
    }
}
