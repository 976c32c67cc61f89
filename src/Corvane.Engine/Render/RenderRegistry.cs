namespace Corvane.Engine.Render;

/// <summary>The enabled cameras and renderers of an engine, kept by their own enable and disable hooks.</summary>
internal sealed class RenderRegistry
{
    private long _sequence;

    public List<Renderer> Renderers { get; } = [];

    public List<Camera> Cameras { get; } = [];

    public static RenderRegistry Of(Engine engine) => engine.GetOrAddService<RenderRegistry>();

    public long NextSequence() => ++_sequence;
}
