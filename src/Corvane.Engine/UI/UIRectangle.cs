namespace Corvane.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent's size, min and max), a pivot (fraction of its own size), an anchored position (the pivot's
/// offset from the anchor point) and a size delta (its size minus the anchors' span). Units are canvas
/// units, y up. The local position follows from these and the parent's rectangle and is kept in step when
/// either changes; writing the local (or world) position moves the anchored position along.
/// </summary>
public class UIRectangle : Transform
{
    [EditorField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [EditorField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [EditorField] private Vector2 _pivot = new(0.5f, 0.5f);
    [EditorField] private Vector2 _anchoredPosition;
    [EditorField] private Vector2 _sizeDelta = new(100f, 100f);
    private bool _applying;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Relayout();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Relayout();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Relayout();
        }
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            ApplyPosition();
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Relayout();
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 lowerLeftOffset
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var change = value - lowerLeftOffset;
            _sizeDelta -= change;
            _anchoredPosition += Vector2.Scale(change, Vector2.one - _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 upperRightOffset
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var change = value - upperRightOffset;
            _sizeDelta += change;
            _anchoredPosition += Vector2.Scale(change, _pivot);
            Relayout();
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Sets the size along one axis (0: x, 1: y), keeping the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentRect.size;
        var d = _sizeDelta;
        if (axis == 0)
        {
            d.x = size - parent.x * (_anchorMax.x - _anchorMin.x);
        }
        else
        {
            d.y = size - parent.y * (_anchorMax.y - _anchorMin.y);
        }
        sizeDelta = d;
    }

    /// <summary>The corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCornersInWorld(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException($"{nameof(GetCornersInWorld)}: room for 4 corners is needed", nameof(corners));
        }
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    private Vector2 Size
    {
        get
        {
            var parent = ParentRect.size;
            return new Vector2(
                parent.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x,
                parent.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
        }
    }

    private Rect ParentRect => Parent is UIRectangle p ? p.rect : default;

    /// <summary>Where the pivot sits, in the parent's space, when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        var a = new Vector2(
            _anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x,
            _anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y);
        return parent.position + Vector2.Scale(parent.size, a);
    }

    private void ApplyPosition()
    {
        var target = AnchorReference() + _anchoredPosition;
        var current = localPosition;
        if (current.x.Equals(target.x) && current.y.Equals(target.y))
        {
            return;
        }
        _applying = true;
        try
        {
            localPosition = new Vector3(target.x, target.y, current.z);
        }
        finally
        {
            _applying = false;
        }
    }

    /// <summary>Places this rectangle, then its children, whose anchors hang on it.</summary>
    internal void Relayout()
    {
        ApplyPosition();
        foreach (var child in Children)
        {
            if (child is UIRectangle r)
            {
                r.Relayout();
            }
        }
    }

    private protected override void OnLocalPositionChanged()
    {
        if (_applying)
        {
            return;
        }
        var p = localPosition;
        _anchoredPosition = new Vector2(p.x, p.y) - AnchorReference();
    }

    private protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            OnLocalPositionChanged();
        }
        Relayout();
    }

    /// <summary>A rectangle that replaced a plain transform keeps the place that transform had.</summary>
    protected internal override void OnCreated()
    {
        OnLocalPositionChanged();
        Relayout();
    }
}
