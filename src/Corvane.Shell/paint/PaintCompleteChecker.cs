using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// The completion checker of a <see cref="RenderTexturePainter"/> on the same object: its footprint follows
/// the painter's pen texture and brush scale; by default it consumes its <see cref="checkData"/>'s own points.
/// </summary>
public sealed class PaintCompleteChecker() : PaintChecker(copiesData: false)
{
    public ScribbleCheckData? checkData;

    private RenderTexturePainter? m_painter;

    public RenderTexturePainter? painter => m_painter;

    private protected override PaintCheckData? Data => checkData;

    private protected override PaintCheckData NewData(Vector2 gridSize) => checkData = new ScribbleCheckData { gridSize = gridSize };

    private protected override (Texture? Pen, float BrushScale) PainterPen =>
        m_painter is { IsDestroyed: false } p ? (p.penTex, p.brushScale) : (null, 0f);

    private protected override void FindPainter() => m_painter = GetComponent<RenderTexturePainter>();
}
