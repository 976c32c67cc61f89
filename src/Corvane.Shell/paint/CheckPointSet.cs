using Corvane.Engine;

namespace Corvane.Shell.Paint;

/// <summary>
/// The sample points a progress checker has not struck out yet, in their order, over a grid of square cells
/// so that a footprint only looks at the points of the cells it covers: striking out or finding the points
/// under a footprint costs time in proportion to the points near it, not to all points. Points struck out
/// leave a hole in the order (and stay in their cell, skipped); points put back go to the end.
/// </summary>
internal sealed class CheckPointSet
{
    /// <summary>Cells a query may span before a plain pass over the points is cheaper.</summary>
    private const int MaxCellsPerQuery = 4096;

    private readonly Dictionary<long, List<int>> _cells = [];
    private readonly float _cell;
    private Vector2[] _points;
    private bool[] _alive;
    private int _slots;

    /// <param name="cellSize">The side of a grid cell in local units; about the footprint's radius suits best.</param>
    public CheckPointSet(List<Vector2> points, float cellSize)
    {
        _cell = cellSize > 0f && float.IsFinite(cellSize) ? cellSize : 0.01f;
        _points = new Vector2[Math.Max(4, points.Count)];
        _alive = new bool[_points.Length];
        foreach (var p in points)
        {
            Add(p);
        }
    }

    /// <summary>The points not struck out.</summary>
    public int Count { get; private set; }

    /// <summary>Set when points were struck out or put back; the owner clears it when it has written the points out.</summary>
    public bool Changed { get; set; }

    public Vector2 this[int slot] => _points[slot];

    /// <summary>Adds a point at the end of the order.</summary>
    public void Add(Vector2 point)
    {
        if (_slots == _points.Length)
        {
            Array.Resize(ref _points, _slots * 2);
            Array.Resize(ref _alive, _slots * 2);
        }
        var slot = _slots++;
        _points[slot] = point;
        _alive[slot] = true;
        var key = Key(Cell(point.x), Cell(point.y));
        if (!_cells.TryGetValue(key, out var list))
        {
            _cells[key] = list = [];
        }
        list.Add(slot);
        Count++;
        Changed = true;
    }

    public void Remove(int slot)
    {
        if (_alive[slot])
        {
            _alive[slot] = false;
            Count--;
            Changed = true;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the live points closer to <paramref name="centre"/> than <paramref name="radius"/>, in their order.</summary>
    public void Query(Vector2 centre, float radius, List<int> into)
    {
        into.Clear();
        if (!(radius > 0f))
        {
            return;
        }
        var r2 = radius * radius;
        if (!TryCells(centre, radius, out var x0, out var x1, out var y0, out var y1))
        {
            for (var i = 0; i < _slots; i++)
            {
                if (_alive[i] && (_points[i] - centre).sqrMagnitude < r2)
                {
                    into.Add(i);
                }
            }
            return;
        }
        for (var cx = x0; cx <= x1; cx++)
        {
            for (var cy = y0; cy <= y1; cy++)
            {
                if (!_cells.TryGetValue(Key(cx, cy), out var list))
                {
                    continue;
                }
                foreach (var i in list)
                {
                    if (_alive[i] && (_points[i] - centre).sqrMagnitude < r2)
                    {
                        into.Add(i);
                    }
                }
            }
        }
        into.Sort();
    }

    /// <summary>Whether a live point lies closer to <paramref name="centre"/> than <paramref name="radius"/>.</summary>
    public bool Any(Vector2 centre, float radius, List<int> scratch)
    {
        Query(centre, radius, scratch);
        return scratch.Count > 0;
    }

    /// <summary>Replaces the contents of <paramref name="list"/> with the live points in their order.</summary>
    public void CopyTo(List<Vector2> list)
    {
        list.Clear();
        for (var i = 0; i < _slots; i++)
        {
            if (_alive[i])
            {
                list.Add(_points[i]);
            }
        }
    }

    private bool TryCells(Vector2 centre, float radius, out int x0, out int x1, out int y0, out int y1)
    {
        var fx0 = MathF.Floor((centre.x - radius) / _cell);
        var fx1 = MathF.Floor((centre.x + radius) / _cell);
        var fy0 = MathF.Floor((centre.y - radius) / _cell);
        var fy1 = MathF.Floor((centre.y + radius) / _cell);
        x0 = x1 = y0 = y1 = 0;
        var cells = (fx1 - fx0 + 1) * (fy1 - fy0 + 1);
        if (!(cells <= MaxCellsPerQuery) || cells > _slots || !float.IsFinite(cells))
        {
            return false;
        }
        (x0, x1, y0, y1) = ((int)fx0, (int)fx1, (int)fy0, (int)fy1);
        return true;
    }

    private int Cell(float v)
    {
        var c = MathF.Floor(v / _cell);
        return c >= int.MaxValue ? int.MaxValue : c <= int.MinValue ? int.MinValue : (int)c;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
