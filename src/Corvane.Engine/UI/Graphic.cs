using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>
/// Something the UI draws in its rectangle: its colour is multiplied by a tint (set by buttons) and by the
/// opacity of the canvas groups above. A graphic that is a raycast target catches the pointer over its
/// rectangle. Draw order is hierarchy order: parents before children, siblings in sibling order.
/// Adding a graphic gives its object a <see cref="UIRectangle"/>.
/// </summary>
public abstract class Graphic : Component
{
    [EditorField] private Color _color = Color.white;

    /// <summary>The material drawn with; null: the default sprite material.</summary>
    public Material? material;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool raycastTarget = true;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>A colour multiplied in at drawing, apart from <see cref="color"/>; buttons show their states with it.</summary>
    public Color tint { get; set; } = Color.white;

    public UIRectangle rectangle => Transform as UIRectangle ?? SceneObject.AddComponent<UIRectangle>();

    /// <summary>The nearest canvas above (or on) this object, or null.</summary>
    public Canvas? canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The place in its root canvas's draw order given by the last layout pass; -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>Whether a screen point hits this graphic's rectangle (masks and groups not considered).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => canvas is { } c && IsHitAt(c.ScreenToWorld(screenPoint));

    /// <summary>Whether a world point on the canvas's plane hits this graphic; by default, when it lies in the rectangle.</summary>
    public virtual bool IsHitAt(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        var r = rectangle.rect;
        return r.width > 0f && r.height > 0f && r.Contains(new Vector2(local.x, local.y));
    }

    /// <summary>Adds this graphic's draw items to <paramref name="list"/> (its colour and clip are set).</summary>
    protected internal abstract void Populate(UIDrawList list);

    protected internal override void OnCreated()
    {
        if (Transform is not UIRectangle)
        {
            SceneObject.AddComponent<UIRectangle>();
        }
    }
}
