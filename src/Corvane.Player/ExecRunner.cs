using Corvane.Shell.Script;

namespace Corvane.Player;

/// <summary>
/// "--exec": runs a Lua file once the app's main script has run, and keeps the file's status. A script
/// error anywhere during the run (a listener, a task, a button) fails the run too, unless it keeps going.
/// </summary>
internal sealed class ExecRunner
{
    public const string NeverRanMessage = "exec: the main script did not run before the run ended, so the file did not run";

    /// <summary>Starts the line that fails a run whose file ran but whose listeners or tasks raised errors.</summary>
    public const string ScriptErrorsMessage = "exec: script errors during the run: ";

    private readonly string _path;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly bool _keepGoing;
    private int _scriptErrors;
    private string? _firstScriptError;

    public ExecRunner(Corvane.Engine.Engine engine, string path, bool keepGoing, TextWriter output, TextWriter errors)
    {
        (_path, _keepGoing, _output, _errors) = (path, keepGoing, output, errors);
        engine.Log.MessageReceived += entry =>
        {
            if (PlayerConsoleLog.IsScriptError(entry) && Interlocked.Increment(ref _scriptErrors) == 1)
            {
                _firstScriptError = entry.Message;
            }
        };
    }

    /// <summary>The file's status (see <see cref="ScriptExec"/>); null until it ran.</summary>
    public int? Status { get; private set; }

    /// <summary>Whether the run should end now: the file failed, or a script error happened and the run does not keep going.</summary>
    public bool Failed => Status is > 0 || (!_keepGoing && Volatile.Read(ref _scriptErrors) > 0);

    /// <summary>Call after each frame: runs the file in the first frame after which the main script's loop is up.</summary>
    public void AfterFrame(Corvane.Engine.Engine engine)
    {
        engine.MakeCurrent();
        if (Status is null && LuaManager.IsInited && LuaManager.Instance.loop is not null)
        {
            Status = ScriptExec.RunFile(engine, _path, _output, _errors);
        }
    }

    /// <summary>The exit status of a run that has ended.</summary>
    public int ExitStatus()
    {
        var count = Volatile.Read(ref _scriptErrors);
        if (Status is not { } status)
        {
            _errors.WriteLine(count > 0 ? $"{ScriptErrorsMessage}{count} before the file ran (the first: {_firstScriptError})" : NeverRanMessage);
            return ScriptExec.ScriptFailed;
        }
        if (status == ScriptExec.Success && count > 0 && !_keepGoing)
        {
            _errors.WriteLine($"{ScriptErrorsMessage}{count} (the first: {_firstScriptError}); --keep-going lets a run go on past them");
            return ScriptExec.ScriptFailed;
        }
        return status;
    }
}
