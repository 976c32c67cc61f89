using Corvane.Lua;
using NLua;

namespace Corvane.Shell.Script;

/// <summary>
/// Runs a Lua file inside the running shell for automation (the player's "--exec file.lua"): the
/// file runs in the script runtime of <see cref="LuaManager"/>, which starts when there is none;
/// what the file prints goes to <c>stdout</c> instead of the log.
/// </summary>
public static class ScriptExec
{
    public const int Success = 0;
    public const int ScriptFailed = 1;
    public const int FileMissing = 2;
    public const int NoRuntime = 3;

    /// <summary>Starts every line written to the error writer.</summary>
    public const string FailedPrefix = "exec: ";

    // Swaps print for one that keeps its lines; the function it returns puts print back and hands the lines over.
    private const string CapturePrint = """
        local select, tostring, concat, saved = select, tostring, table.concat, print
        local lines = {}
        print = function(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
          lines[#lines + 1] = concat(parts, '\t')
        end
        return function() print = saved return concat(lines, '\n'), #lines end
        """;

    /// <summary>Runs the Lua file <paramref name="path"/> on the calling (main) thread of <paramref name="engine"/>.</summary>
    /// <returns>0 when the script ran to its end; otherwise non-zero, with the reason written to <paramref name="stderr"/>.</returns>
    public static int RunFile(Corvane.Engine.Engine engine, string path, TextWriter stdout, TextWriter stderr)
    {
        engine.MakeCurrent();
        if (!File.Exists(path))
        {
            stderr.WriteLine($"{FailedPrefix}no file '{path}'");
            return FileMissing;
        }
        if (LuaManager.Instance.Lua is not { } lua)
        {
            stderr.WriteLine(FailedPrefix + "the script runtime is closed");
            return NoRuntime;
        }
        using var release = (LuaFunction)lua.DoString(CapturePrint, "=exec")[0]!;
        int status;
        string? error = null;
        try
        {
            lua.DoString(File.ReadAllText(path), "@" + Path.GetFileName(path));
            status = Success;
        }
        catch (LuaScriptException e)
        {
            error = e.LuaTraceback.Length > 0 ? e.Message + "\n" + e.LuaTraceback : e.Message;
            status = ScriptFailed;
        }
        if (lua.Call(release) is [string printed, long count, ..] && count > 0)
        {
            stdout.WriteLine(printed);
        }
        stdout.Flush();
        if (error is not null)
        {
            stderr.WriteLine(FailedPrefix + error);
        }
        return status;
    }
}
