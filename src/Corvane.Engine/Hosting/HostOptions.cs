namespace Corvane.Engine.Hosting;

/// <summary>What every host sets up on its engine; each host's own options add to it.</summary>
public abstract record HostOptions
{
    /// <summary>The engine's options; a host sets what it owns itself (the window's screen size, the headless clock).</summary>
    public EngineOptions Engine { get; init; } = new();

    /// <summary>
    /// Systems added to the engine before the render system, in this order. The input system goes here,
    /// so that it reads the frame's input first in every frame.
    /// </summary>
    public IReadOnlyList<Func<EngineSystem>> Systems { get; init; } = [];

    internal void AddSystemsTo(Engine engine)
    {
        foreach (var make in Systems)
        {
            engine.AddSystem(make());
        }
    }
}
