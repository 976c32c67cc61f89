using System.Text.RegularExpressions;
using Corvane.Engine;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Native;

/// <summary>
/// Reports every exception that reaches the engine log: in test mode as a toast on the phone, otherwise as
/// the analytics event "exception" (the trace cut to <see cref="StackTraceLimit"/> characters) and to the
/// native crash recorder. Placed on a scene object by the scene data.
/// </summary>
/// <remarks>
/// The engine already writes each unhandled exception of the process (on the thread where it escaped) to
/// the log of every live engine as an exception line, so the log stream carries those too; listening to the
/// process's notification as well would report every crash twice. What leaves the device has the folders of
/// absolute paths removed (file names stay), so that neither the build machine's nor the phone's folder
/// names, which may carry a user's name, are sent.
/// </remarks>
public sealed class Report : Component
{
    public const int StackTraceLimit = 99;
    public const string EventName = "exception";
    public const string StackTraceKey = "stackTrace";
    public const string DefaultExceptionName = "Exception";

    private static readonly Regex PathFolders = new(
        @"(?<![\w.])(?:[A-Za-z]:)?(?:[\\/][^\\/\s:'""()<>]+)+[\\/](?=[^\\/\s])",
        RegexOptions.Compiled | RegexOptions.CultureInvariant);

    private readonly Dictionary<string, string> _info = [];
    private bool _isTest;
    private CorvaneEngine? _engine;

    protected override void OnFirstFrame()
    {
        if (_engine is not null)
        {
            return;
        }
        _engine = Engine;
        _engine.Log.MessageReceived += OnLogMessage;
        _isTest = PluginManager.Instance.internalSDk.isTestMode();
    }

    protected override void OnDestroyed()
    {
        if (_engine is not null)
        {
            _engine.Log.MessageReceived -= OnLogMessage;
            _engine = null;
        }
    }

    private void OnLogMessage(LogEntry entry) => HandleLog(entry.Message, entry.StackTrace, entry.Level);

    private void HandleLog(string message, string stackTrace, LogLevel type)
    {
        if (type != LogLevel.Exception || _engine is not { IsDisposed: false } engine)
        {
            return;
        }
        if (CorvaneEngine.Current != engine)
        {
            engine.MakeCurrent();
        }
        var sdk = PluginManager.Instance.internalSDk;
        if (_isTest)
        {
            sdk.makeToast(message + "\n" + stackTrace);
            return;
        }
        var trace = Scrub(stackTrace);
        _info.Clear();
        _info[StackTraceKey] = trace.Length > StackTraceLimit ? trace[..StackTraceLimit] : trace;
        PluginManager.Instance.analyticsPlugin.SendEvent(EventName, _info);
        var parts = getMessageParts(Scrub(message));
        sdk.RecordCustomException(parts[0], parts[1], trace);
    }

    /// <summary>The name before the first ":" and the text after it, both trimmed; without a ":" the name is "Exception".</summary>
    /// <returns>Two strings: the name, then the text.</returns>
    public static string[] getMessageParts(string? message)
    {
        var parts = (message ?? "").Split(':', 2);
        return parts.Length == 2
            ? [parts[0].Trim(), parts[1].Trim()]
            : [DefaultExceptionName, parts[0].Trim()];
    }

    /// <summary>The text with the folders of absolute paths removed; file names, line numbers and relative paths stay.</summary>
    public static string Scrub(string text) => PathFolders.Replace(text, "");
}
