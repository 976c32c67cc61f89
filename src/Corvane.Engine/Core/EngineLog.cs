using System.Diagnostics;
using System.Globalization;

namespace Corvane.Engine;

/// <summary>
/// The engine log: info, warning, error, exception and assert lines, written to the console and to a
/// log file when those are configured, and raised as <see cref="MessageReceived"/> to subscribers.
/// Safe to call from any thread; subscribers run on the calling thread.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;
    [ThreadStatic]
    private static bool t_dispatching;

    public EngineLog(bool toConsole, string? filePath)
    {
        _console = toConsole;
        if (filePath is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
    }

    /// <summary>Every line written. An exception thrown by a subscriber is swallowed so logging never fails.</summary>
    public event Action<LogEntry>? MessageReceived;

    public void Info(object? message) => Write(LogLevel.Info, Text(message), string.Empty);

    public void Warning(object? message) => Write(LogLevel.Warning, Text(message), string.Empty);

    public void Error(object? message) => Write(LogLevel.Error, Text(message), string.Empty);

    public void Exception(Exception exception) =>
        Write(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    public void Assert(bool condition, object? message)
    {
        if (!condition)
        {
            Write(LogLevel.Assert, Text(message), new StackTrace(1, true).ToString());
        }
    }

    public void Write(LogLevel level, string message, string stackTrace)
    {
        var entry = new LogEntry(level, message, stackTrace, DateTime.UtcNow);
        lock (_gate)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:HH:mm:ss.fff} [{level}] {message}");
            if (_console)
            {
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            }
            _file?.WriteLine(line);
            if (stackTrace.Length > 0)
            {
                _file?.WriteLine(stackTrace);
            }
        }
        Dispatch(entry);
    }

    private void Dispatch(LogEntry entry)
    {
        var handlers = MessageReceived;
        if (handlers is null || t_dispatching)
        {
            return;
        }
        t_dispatching = true;
        try
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<LogEntry>)handler)(entry);
                }
                catch (Exception e)
                {
                    lock (_gate)
                    {
                        _file?.WriteLine("log subscriber failed: " + e);
                    }
                }
            }
        }
        finally
        {
            t_dispatching = false;
        }
    }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.CurrentCulture),
        _ => message.ToString() ?? string.Empty,
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
        }
    }
}
