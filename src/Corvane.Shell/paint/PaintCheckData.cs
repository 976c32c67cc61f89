using Corvane.Engine;

namespace Corvane.Shell.Paint;

/// <summary>
/// The sample points a progress checker strikes out, in the checker's local space (100 texels of the check
/// picture per unit, its centre at the origin, y up), with the grid step they were sampled at. Records are
/// written in templates, made by scripts, read from a data record of the content (<c>As(PainterCheckData)</c>)
/// or built by <c>SetDataByTexture</c>. A checker that does not copy the points (<c>canResetData</c> false)
/// consumes this record's list: the list shows the points left at the end of each frame in which some were
/// struck out, and checkers sharing the record share its points.
/// </summary>
public abstract class PaintCheckData
{
    /// <summary>The sampling step in texels (x, y) the points were built with.</summary>
    public Vector2 gridSize;

    /// <summary>The points; a new record starts with an empty list that scripts can add to.</summary>
    public List<Vector2>? checkPoints = [];

    private CheckPointSet? _shared;
    private List<Vector2>? _sharedList;

    /// <summary>The working set of the record's own list, made afresh when the list was replaced or changed from outside.</summary>
    internal CheckPointSet Shared(float cellSize)
    {
        var list = checkPoints ??= [];
        if (_shared is null || !ReferenceEquals(_sharedList, list) || (!_shared.Changed && _shared.Count != list.Count))
        {
            _shared = new CheckPointSet(list, cellSize) { Changed = false };
            _sharedList = list;
        }
        return _shared;
    }

    /// <summary>Writes the points left in the shared working set back into the record's list.</summary>
    internal void Flush()
    {
        if (_shared is { Changed: true } set && ReferenceEquals(_sharedList, checkPoints))
        {
            set.CopyTo(checkPoints!);
            set.Changed = false;
        }
    }
}
