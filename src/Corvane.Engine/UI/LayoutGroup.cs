namespace Corvane.Engine.UI;

/// <summary>
/// Arranges the active child rectangles of its object in a row or a column, keeping each child's size, inside
/// the padding, with <see cref="spacing"/> between them and the whole run placed by <see cref="alignment"/>.
/// It rearranges in the layout pass whenever its children, their sizes or its own settings change; a disabled
/// group leaves the children where they are.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<UIRectangle> _children = [];
    private int _arranged;

    public RectPadding padding;

    public float spacing;

    public UIAlignment alignment = UIAlignment.UpperLeft;

    /// <summary>Along the row (x) or the column (y).</summary>
    protected abstract bool Horizontal { get; }

    /// <summary>Has the group arrange again in the next layout pass even if nothing it watches changed.</summary>
    public void SetLayoutDirty() => _arranged = 0;

    /// <summary>Arranges now (any time; the layout pass does it by itself).</summary>
    public void Arrange()
    {
        if (Transform is not UIRectangle own)
        {
            return;
        }
        CollectChildren();
        var area = own.rect;
        var align = alignment.Fraction();
        var along = 0f;
        foreach (var c in _children)
        {
            along += Horizontal ? c.rect.width : c.rect.height;
        }
        along += spacing * Math.Max(0, _children.Count - 1);
        var innerWidth = area.width - padding.horizontal;
        var innerHeight = area.height - padding.vertical;
        // x grows rightwards from the left edge; y grows downwards from the top edge.
        var x = padding.left + (Horizontal ? (innerWidth - along) * align.x : 0f);
        var y = padding.top + (Horizontal ? 0f : (innerHeight - along) * (1f - align.y));
        foreach (var c in _children)
        {
            var size = c.rect.size;
            var cx = Horizontal ? x : padding.left + (innerWidth - size.x) * align.x;
            var cy = Horizontal ? padding.top + (innerHeight - size.y) * (1f - align.y) : y;
            var topLeft = new Vector2(0f, 1f);
            if (c.anchorMin != topLeft || c.anchorMax != topLeft)
            {
                c.anchorMin = topLeft;
                c.anchorMax = topLeft;
            }
            c.sizeDelta = size;
            c.anchoredPosition = new Vector2(cx + size.x * c.pivot.x, -(cy + size.y * (1f - c.pivot.y)));
            if (Horizontal)
            {
                x += size.x + spacing;
            }
            else
            {
                y += size.y + spacing;
            }
        }
        _arranged = Signature();
    }

    /// <summary>Arranges when what it depends on changed since the last time; true when it did.</summary>
    internal bool ArrangeIfChanged()
    {
        if (_arranged != 0 && _arranged == Signature())
        {
            return false;
        }
        Arrange();
        return true;
    }

    protected internal override void OnEnabled()
    {
        SetLayoutDirty();
        UIRegistry.Of(Engine).LayoutGroups.Add(this);
    }

    protected internal override void OnDisabled() => UIRegistry.Of(Engine).LayoutGroups.Remove(this);

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in Transform.Children)
        {
            if (child is UIRectangle r && child.SceneObject.ActiveInHierarchy)
            {
                _children.Add(r);
            }
        }
    }

    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(padding.left);
        hash.Add(padding.right);
        hash.Add(padding.top);
        hash.Add(padding.bottom);
        hash.Add(spacing);
        hash.Add(alignment);
        if (Transform is UIRectangle own)
        {
            hash.Add(own.rect.size);
        }
        foreach (var child in Transform.Children)
        {
            if (child is UIRectangle r && child.SceneObject.ActiveInHierarchy)
            {
                hash.Add(r);
                hash.Add(r.rect.size);
                hash.Add(r.pivot);
                hash.Add(r.anchoredPosition);
            }
        }
        return hash.ToHashCode() | 1;
    }
}
