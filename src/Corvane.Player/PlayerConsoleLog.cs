using System.Globalization;
using Corvane.Engine;

namespace Corvane.Player;

/// <summary>
/// The engine log on the player's console: info lines to standard output, warnings and errors to standard
/// error, and with an error its stack (a script error's Lua traceback), which the log file has as well.
/// </summary>
internal static class PlayerConsoleLog
{
    /// <summary>Where a script error's stack starts: the Lua traceback the runtime and the scopes hand the log.</summary>
    public const string LuaTracebackStart = "stack traceback:";

    public static void Attach(Corvane.Engine.Engine engine, TextWriter output, TextWriter errors) =>
        engine.Log.MessageReceived += entry =>
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:HH:mm:ss.fff} [{entry.Level}] {entry.Message}");
            if (entry.Level == LogLevel.Info)
            {
                output.WriteLine(line);
                return;
            }
            errors.WriteLine(entry.Level >= LogLevel.Error && entry.StackTrace.Length > 0 ? line + "\n" + entry.StackTrace.TrimEnd() : line);
        };

    /// <summary>Whether the entry is an error raised by script code (it carries a Lua traceback).</summary>
    public static bool IsScriptError(LogEntry entry) =>
        entry.Level >= LogLevel.Error && entry.StackTrace.TrimStart().StartsWith(LuaTracebackStart, StringComparison.Ordinal);
}
