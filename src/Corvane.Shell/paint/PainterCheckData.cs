namespace Corvane.Shell.Paint;

/// <summary>The check points of a <see cref="PainterProgressChecker"/>.</summary>
public sealed class PainterCheckData : PaintCheckData
{
    /// <summary>Kept with the data; the checkers do not read it.</summary>
    public bool twoDOrThreeD = true;
}
