namespace Corvane.Shell.Paint;

/// <summary>The check points of a <see cref="PaintCompleteChecker"/>.</summary>
public sealed class ScribbleCheckData : PaintCheckData;
