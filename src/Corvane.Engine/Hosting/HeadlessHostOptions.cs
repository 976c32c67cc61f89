namespace Corvane.Engine.Hosting;

/// <summary>How a <see cref="HeadlessHost"/> sets up its engine. An <see cref="EngineOptions"/> converts to these, with nothing else added.</summary>
public sealed record HeadlessHostOptions : HostOptions
{
    /// <summary>Add a render system with the UI pass (cameras and canvases are laid out and sorted; without GL nothing is drawn).</summary>
    public bool Render { get; init; }

    public static implicit operator HeadlessHostOptions(EngineOptions engine) => new() { Engine = engine };
}
