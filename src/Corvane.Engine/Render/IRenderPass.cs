namespace Corvane.Engine.Render;

/// <summary>
/// Drawing that comes after the cameras (UI canvases, overlays). Passes run in ascending
/// <see cref="Order"/>; when <see cref="Render"/> runs, the screen is bound and the projection is in screen
/// pixels with the origin at the bottom-left (<see cref="Graphics.LoadPixelProjection"/>(0, width, 0, height)).
/// </summary>
public interface IRenderPass
{
    int Order { get; }

    void Render(RenderSystem system);
}
