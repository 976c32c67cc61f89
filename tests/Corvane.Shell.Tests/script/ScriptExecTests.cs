/*
 * Checks running a single Lua file against the started shell, with its output and errors caught in
 * two writers. Run writes the source to drive.lua in the cache folder and returns the exit status,
 * which the tests compare along with the captured text and the engine log.
 */
using Corvane.Engine;

namespace Corvane.Shell.Tests.Script;

public sealed class ScriptExecTests : IDisposable
{
    private readonly ScriptHost _host = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public ScriptExecTests() =>
        _host.WriteStartBundles(ScriptHost.CountingMain + "Game = { score = 40 }\n");

    public void Dispose() => _host.Dispose();

    private int Run(string source)
    {
        var file = Path.Combine(_host.Engine.Paths.TemporaryCacheFolder, "drive.lua");
        File.WriteAllText(file, source);
        return ScriptExec.RunFile(_host.Engine, file, _out, _err);
    }

    [Fact]
    public void A_file_runs_in_the_started_shell_and_prints_to_standard_output()
    {
        // Game.score is 40 from the main script, so 42 shows that the file shares the started
        // state. print puts a tab between its values.
        var status = Run("print('score', Game.score + 2)\nprint(Corvane.LuaManager.IsInited)");

        Assert.Equal(ScriptExec.Success, status);
        Assert.Equal($"score\t42{Environment.NewLine}true{Environment.NewLine}", _out.ToString());
        Assert.Equal("", _err.ToString());
        Assert.Equal(1, _host.Count(ScriptHost.MainCalled));
        Assert.DoesNotContain(_host.Log, e => e.Message.StartsWith("score", StringComparison.Ordinal));
        // print is diverted only while the file runs; afterwards it writes to the engine log
        // again.
        LuaManager.Instance.DoLuaString("print('after exec')", "=after");
        Assert.Contains(_host.Log, e => e.Message == "after exec");
    }

    [Fact]
    public void An_error_exits_non_zero_after_what_was_printed_and_names_the_file_and_line()
    {
        var status = Run("print('before')\n\nerror('stuck')");

        Assert.Equal(ScriptExec.ScriptFailed, status);
        Assert.Equal("before" + Environment.NewLine, _out.ToString());
        Assert.StartsWith(ScriptExec.FailedPrefix + "drive.lua:3: stuck", _err.ToString());
    }

    [Fact]
    public void A_missing_file_exits_non_zero()
    {
        var status = ScriptExec.RunFile(_host.Engine, "/nowhere/drive.lua", _out, _err);

        Assert.Equal(ScriptExec.FileMissing, status);
        Assert.Contains("/nowhere/drive.lua", _err.ToString());
    }
}
