/*
 * Checks which shell classes scripts can see, under what names, and how calls between them and Lua
 * behave. Every test goes through ScriptHost.Eval, which reads LuaManager.Instance, so the first
 * Eval of a test starts the manager and the later ones share its Lua state and globals.
 */
using Corvane.Engine;

namespace Corvane.Shell.Tests.Script;

public sealed class ShellClassesTests : IDisposable
{
    private readonly ScriptHost _host = new();

    /// <summary>
    /// Written before any Eval, since the first one starts the manager from these bundles.
    /// </summary>
    public ShellClassesTests() => _host.WriteStartBundles(ScriptHost.CountingMain);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("PluginManager")]
    [InlineData("AdsManagerScript")]
    [InlineData("AnalyticsSDKScript")]
    [InlineData("RuntimePermissionScript")]
    [InlineData("CSV")]
    [InlineData("SQLiteExtension.SQLite")]
    [InlineData("CustomDownloader.DownloadSingleFiles")]
    [InlineData("Corvane.LuaManager")]
    [InlineData("Corvane.LuaHelper")]
    [InlineData("Corvane.Util")]
    [InlineData("Corvane.GameWarmUp")]
    [InlineData("Corvane.LuaBehaviour")]
    [InlineData("Corvane.LuaComponent")]
    [InlineData("Corvane.LuaCollision2DComponent")]
    [InlineData("Corvane.LuaCollision3DComponent")]
    [InlineData("Corvane.LuaRenderComponent")]
    [InlineData("Corvane.LuaAnimatorComponent")]
    [InlineData("Corvane.LuaVexaUIComponent")]
    [InlineData("Corvane.LuaVexaUIDragerComponent")]
    [InlineData("Corvane.AssetsRef")]
    [InlineData("SceneObject")]
    [InlineData("GlobalManager")]
    [InlineData("ModuleManager")]
    [InlineData("Native2DLayerScaler")]
    [InlineData("AppUpdateAndDownloader")]
    [InlineData("AudioManager")]
    [InlineData("PoolManager")]
    [InlineData("Corvane.AppConst")]
    [InlineData("Corvane.AssetBundleManager")]
    public void Scripts_find_the_shells_classes_under_their_namespace_tables(string path) =>
        Assert.Equal(true, _host.Eval($"return {path} ~= nil"));

    /// <summary>
    /// Each name is looked up both as a global and under Corvane, so an entry in either place fails
    /// the test.
    /// </summary>
    [Theory]
    [InlineData("LuaVexaUIPointerAndDragerComponent")]
    [InlineData("MoreGameManagerScript")]
    public void Classes_kept_from_scripts_are_not_entered(string name) =>
        Assert.Equal(true, _host.Eval($"return {name} == nil and Corvane.{name} == nil"));

    [Fact]
    public void Scripts_reach_the_manager_and_the_utilities_through_the_registry()
    {
        Assert.Equal(true, _host.Eval("return Corvane.LuaManager.IsInited and Corvane.LuaManager.Instance.loop ~= nil"));
        // Uid keeps what follows the last underscore.
        Assert.Equal("c", _host.Eval("return Corvane.Util.Uid('a_b_c')"));
        // 2.5 becomes 2, which fits both cutting off the fraction and rounding to the even
        // neighbour; this case does not tell them apart.
        Assert.Equal(2L, _host.Eval("return Corvane.Util.Int(2.5)"));
        // Enum members reach scripts as plain integers, hence the long values here.
        Assert.Equal(0L, _host.Eval("return ResManager.AssetType.Sprite"));
        Assert.Equal(2L, _host.Eval("return ResManager.AssetPath.PersistentData"));
        Assert.Equal("mainapp", _host.Eval("return AppUpdateAndDownloader.MAINAPP"));
    }

    /// <summary>
    /// Reading a hidden member raises an error that names it, rather than giving nil, and a change
    /// of case does not get around that.
    /// </summary>
    [Theory]
    [InlineData("return Corvane.LuaManager.Instance.Lua", "LuaManager has no member 'Lua'")]
    [InlineData("return Corvane.LuaManager.Instance.lua", "LuaManager has no member 'lua'")]
    public void The_host_s_handle_on_the_state_is_hidden_from_scripts(string script, string message) =>
        Assert.Contains(message, Assert.Throws<Corvane.Lua.LuaScriptException>(() => _host.Eval(script)).Message);

    /// <summary>
    /// Arguments are counted as Lua receives them: 1 and 2 arrive as two values, none as zero, and
    /// a table as one value that is not unpacked.
    /// </summary>
    [Theory]
    [InlineData("return m:CallFunction('count', 1, 2)", "2 1")]
    [InlineData("return m:CallFunction('count')", "0 nil")]
    [InlineData("return m:CallFunction('count', { 1, 2, 3 })", "1 table")]
    public void CallFunction_takes_its_arguments_as_trailing_values(string call, string expected)
    {
        // The function and m are globals, so they outlive this chunk and are there for the next
        // Eval.
        _host.Eval("function count(...) local n, a = select('#', ...), ... return n .. ' ' .. (type(a) == 'table' and 'table' or tostring(a)) end m = Corvane.LuaManager.Instance");
        // "return " is stripped so that the call can stand inside parentheses. The results arrive
        // as a C# array, so the first one is r[0].
        Assert.Equal(expected, _host.Eval($"local r = ({call.Replace("return ", string.Empty)}) return r[0]"));
    }

    [Fact]
    public void LuaHelper_calls_back_with_the_data_and_logs_its_length()
    {
        // The second call has no callback, yet its data must still be logged without an error.
        _host.Eval("""
            Corvane.LuaHelper.OnJsonCallFunc('{"a":1}', function(t) print('json ' .. t) end)
            Corvane.LuaHelper.OnJsonCallFunc('x', nil)
            """);
        LuaHelper.OnCallLuaFunc([1, 2, 3], (NLua.LuaFunction)_host.Eval("return function(b) print('bytes ' .. #b) end")!);

        // The order matters: the JSON form logs before it calls back, the buffer form after. The
        // text {"a":1} is 7 characters long. Entries ahead of the first JSON line come from
        // start-up and are skipped.
        Assert.Equal(
        [
            (LogLevel.Warning, LuaHelper.JsonCallLog + "{\"a\":1}" + LuaHelper.JsonCallLengthLog + "7"),
            (LogLevel.Info, "json {\"a\":1}"),
            (LogLevel.Warning, LuaHelper.JsonCallLog + "x" + LuaHelper.JsonCallLengthLog + "1"),
            (LogLevel.Info, "bytes 3"),
            (LogLevel.Warning, LuaHelper.BufferCallLog + "3"),
        ], _host.Log.Skip(_host.Log.FindIndex(e => e.Message.StartsWith(LuaHelper.JsonCallLog))).Select(e => (e.Level, e.Message)));
        // The lookup takes the full name with its namespace and answers null for an unknown type
        // instead of throwing.
        Assert.Equal(typeof(PluginManager), LuaHelper.GetType("Corvane.Shell.PluginManager"));
        Assert.Null(LuaHelper.GetType("Corvane.Shell.Nothing"));
    }
}
