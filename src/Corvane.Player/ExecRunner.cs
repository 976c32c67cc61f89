using Corvane.Shell;

namespace Corvane.Player;

/// <summary>"--exec": runs a Lua file once the app's main script has run, and keeps the file's status.</summary>
internal sealed class ExecRunner(string path, TextWriter output, TextWriter errors)
{
    public const string NeverRanMessage = "exec: the main script did not run before the run ended, so the file did not run";

    /// <summary>The file's status (see <see cref="ScriptExec"/>); null until it ran.</summary>
    public int? Status { get; private set; }

    /// <summary>Call after each frame: runs the file in the first frame after which the main script's loop is up.</summary>
    public void AfterFrame(Corvane.Engine.Engine engine)
    {
        engine.MakeCurrent();
        if (Status is null && LuaManager.IsInited && LuaManager.Instance.loop is not null)
        {
            Status = ScriptExec.RunFile(engine, path, output, errors);
        }
    }

    /// <summary>The exit status of a run that has ended.</summary>
    public int ExitStatus()
    {
        if (Status is { } status)
        {
            return status;
        }
        errors.WriteLine(NeverRanMessage);
        return 1;
    }
}
