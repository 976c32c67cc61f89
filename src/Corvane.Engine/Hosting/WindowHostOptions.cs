using Corvane.Engine.Platform;

namespace Corvane.Engine.Hosting;

/// <summary>How a <see cref="WindowHost"/> opens its window and sets up its engine.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; init; } = DevicePreset.Phone.Width;

    public int Height { get; init; } = DevicePreset.Phone.Height;

    public string Title { get; init; } = "Corvane";

    /// <summary>Keep the window off screen (tests, benchmarks); drawing and read-back work the same.</summary>
    public bool Hidden { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>Try to open the audio device; without one playback stays silent.</summary>
    public bool Audio { get; init; }

    public string? DataRoot { get; init; }

    public string? PackagedContentFolder { get; init; }

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    public bool LogToConsole { get; init; }

    public bool LogToFile { get; init; }

    /// <summary>
    /// Systems added to the engine before the render system, in this order. The input system goes here,
    /// so that it reads the window's input first in every frame.
    /// </summary>
    public IReadOnlyList<Func<EngineSystem>> Systems { get; init; } = [];
}
