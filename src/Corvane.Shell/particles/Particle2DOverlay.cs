using Corvane.Engine;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Shell.Particles;

/// <summary>
/// Draws the particle systems that show over the UI (<see cref="Particle2DSystem.drawOverUI"/>), after the
/// canvases and under the phone's own overlays, in screen pixels from the bottom-left corner. One per engine,
/// added to its render system the first time such a system is set up.
/// </summary>
internal sealed class Particle2DOverlay : IRenderPass
{
    public const int PassOrder = UIRenderer.PassOrder + 100;

    private readonly List<Particle2DSystem> _systems = [];

    public int Order => PassOrder;

    public static Particle2DOverlay Of(Corvane.Engine.Engine engine) =>
        engine.GetOrAddService(static e =>
        {
            var overlay = new Particle2DOverlay();
            e.GetSystem<RenderSystem>()?.AddPass(overlay);
            return overlay;
        });

    public void Add(Particle2DSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void Render(RenderSystem system)
    {
        _systems.RemoveAll(s => s.IsDestroyed);
        foreach (var s in _systems)
        {
            if (s.drawOverUI && s.IsActiveAndEnabled && s.Emitter is { isOver: false })
            {
                Graphics.DrawRenderer(s.meshRenderer);
            }
        }
    }
}
