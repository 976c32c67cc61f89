using System.Diagnostics;
using System.Globalization;

namespace Corvane.Engine;

/// <summary>
/// The engine log: info, warning, error, exception and assert lines, written to the console and to a
/// log file when those are configured, and raised as <see cref="MessageReceived"/> to subscribers.
/// Safe to call from any thread; subscribers run on the calling thread. The log file is rotated when it
/// grows past a size: "name" becomes "name.1", "name.1" becomes "name.2" and so on, and the oldest of the
/// kept files is dropped, so a script error repeating for hours cannot fill the disk.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>The size past which the log file is rotated, unless the engine's options say otherwise.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one, unless the options say otherwise.</summary>
    public const int DefaultKeptFiles = 3;

    private readonly object _gate = new();
    private readonly string? _filePath;
    private readonly long _maxFileBytes;
    private readonly int _keptFiles;
    private StreamWriter? _file;
    private readonly bool _console;
    [ThreadStatic]
    private static bool t_dispatching;

    public EngineLog(bool toConsole, string? filePath, long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        _console = toConsole;
        _maxFileBytes = maxFileBytes;
        _keptFiles = keptFiles;
        if (filePath is not null)
        {
            _filePath = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            _file = OpenFile(_filePath);
        }
    }

    private static StreamWriter OpenFile(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    /// <summary>Moves the full file to "name.1" (shifting older ones up) and starts an empty one; called under the gate.</summary>
    private void RotateIfFull()
    {
        if (_file is null || _file.BaseStream.Length < _maxFileBytes)
        {
            return;
        }
        var path = _filePath!;
        _file.Dispose();
        _file = null;
        try
        {
            if (_keptFiles == 0)
            {
                File.Delete(path);
            }
            else
            {
                File.Delete(Rotated(path, _keptFiles));
                for (var i = _keptFiles - 1; i >= 1; i--)
                {
                    if (File.Exists(Rotated(path, i)))
                    {
                        File.Move(Rotated(path, i), Rotated(path, i + 1));
                    }
                }
                File.Move(path, Rotated(path, 1));
            }
        }
        catch (IOException)
        {
            // Another process holds the files: go on appending rather than lose the log.
        }
        _file = OpenFile(path);
    }

    /// <summary>The path of the <paramref name="index"/>-th rotated file ("player.log.1" is the newest).</summary>
    public static string Rotated(string path, int index) => path + "." + index.ToString(CultureInfo.InvariantCulture);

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
            RotateIfFull();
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
