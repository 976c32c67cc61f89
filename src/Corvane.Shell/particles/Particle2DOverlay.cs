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
    private readonly List<(Material Material, Texture Texture)> _toPrepare = [];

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

    /// <summary>Compiles the material's shader and uploads the texture in the next frame drawn, drawing nothing.</summary>
    public void Prepare(Material material, Texture texture)
    {
        if (!_toPrepare.Contains((material, texture)))
        {
            _toPrepare.Add((material, texture));
        }
    }

    public int Pending => _toPrepare.Count;

    public void Render(RenderSystem system)
    {
        if (Graphics.isAvailable)
        {
            foreach (var (material, texture) in _toPrepare)
            {
                // A rectangle with no area: the state is sent and the texture made, yet no pixel changes.
                Graphics.DrawTexture(new Rect(0f, 0f, 0f, 0f), texture, material);
            }
        }
        _toPrepare.Clear();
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
