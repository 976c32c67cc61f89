using Corvane.Engine;
using Corvane.Engine.Render;

namespace Corvane.Shell.Paint;

/// <summary>
/// The progress checker of a canvas <see cref="Painter"/> on the same object: its footprint follows the pen
/// material's main texture and the brush scale; it works on a copy of its <see cref="checkData"/> by default.
/// </summary>
public sealed class PainterProgressChecker() : PaintChecker(copiesData: true)
{
    public PainterCheckData? checkData;

    private Painter? m_painter;

    public Painter? painter => m_painter;

    private protected override PaintCheckData? Data => checkData;

    private protected override PaintCheckData NewData(Vector2 gridSize) => checkData = new PainterCheckData { gridSize = gridSize };

    private protected override (Texture? Pen, float BrushScale) PainterPen =>
        m_painter is { IsDestroyed: false } p ? (p.penMat?.mainTexture, p.brushScale) : (null, 0f);

    private protected override void FindPainter() => m_painter = GetComponent<Painter>();
}
