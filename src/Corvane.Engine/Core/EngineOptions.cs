using Corvane.Engine.Platform;

namespace Corvane.Engine;

/// <summary>How an engine is set up. Hosts fill it from their command line; tests take the defaults.</summary>
public sealed record EngineOptions
{
    /// <summary>The folder under which the content folders and the log live; null: a fresh temporary folder, removed with the engine.</summary>
    public string? DataRoot { get; init; }

    /// <summary>The packaged content folder; null: "packaged" under the data root.</summary>
    public string? PackagedContentFolder { get; init; }

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;

    public float ScreenDpi { get; init; } = 320f;

    public bool LogToConsole { get; init; }

    /// <summary>Write the log to "player.log" in the data root.</summary>
    public bool LogToFile { get; init; }

    /// <summary>The size at which "player.log" is rotated.</summary>
    public long LogFileMaxBytes { get; init; } = EngineLog.DefaultMaxFileBytes;

    /// <summary>How many rotated log files ("player.log.1" ...) are kept.</summary>
    public int LogFilesKept { get; init; } = EngineLog.DefaultKeptFiles;

    /// <summary>The clock real time is read from; null: the wall clock.</summary>
    public IClock? Clock { get; init; }
}
