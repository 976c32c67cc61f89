namespace Corvane.Engine.Hosting;

/// <summary>How a <see cref="WindowHost"/> opens its window and sets up its engine; the engine's screen is the window's size.</summary>
public sealed record WindowHostOptions : HostOptions
{
    public int Width { get; init; } = DevicePreset.Phone.Width;

    public int Height { get; init; } = DevicePreset.Phone.Height;

    public string Title { get; init; } = "Corvane";

    /// <summary>Keep the window off screen (tests, benchmarks); drawing and read-back work the same.</summary>
    public bool Hidden { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>Try to open the audio device; without one playback stays silent.</summary>
    public bool Audio { get; init; }
}
