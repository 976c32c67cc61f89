namespace Corvane.Engine;

/// <summary>One line of the engine log as its subscribers receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime TimeUtc);
