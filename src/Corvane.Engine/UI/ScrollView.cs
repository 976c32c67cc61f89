using Corvane.Engine.Input;

namespace Corvane.Engine.UI;

/// <summary>
/// Lets the user drag a content rectangle inside a viewport (this object's rectangle unless
/// <see cref="viewport"/> is set), horizontally, vertically or both. The content follows the pointer; past an
/// edge it resists (elastic) or stops (clamped). Let go, it glides on with its speed, slowing by
/// <see cref="speedKeptPerSecond"/> per second, and an elastic content springs back inside. The glide and the
/// spring run in the after-frame update, on unscaled time. Derived views may override the drag handlers, the
/// after-frame update and <see cref="Rebuild"/>; the layout pass rebuilds the view when it is enabled, when its
/// content or viewport changes size, and after a layout group below it rearranged.
/// </summary>
public class ScrollView : Component, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver, ILayoutRebuildTarget
{
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;
    private bool _scrolling;
    private (Vector2 Content, Vector2 View) _sizes;

    public UIRectangle? content;

    public UIRectangle? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    public ScrollEdges edges = ScrollEdges.Elastic;

    /// <summary>Seconds an elastic content takes, roughly, to spring back inside.</summary>
    public float springTime = 0.1f;

    public bool inertia = true;

    /// <summary>The fraction of its speed a gliding content keeps after one second.</summary>
    public float speedKeptPerSecond = 0.135f;

    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    public float wheelStep = 1f;

    /// <summary>Canvas units per second the content glides with.</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging => _dragging;

    /// <summary>Raised whenever the content moves.</summary>
    public UIEvent moved { get; } = new();

    /// <summary>The rectangle the content is seen through.</summary>
    protected UIRectangle viewRect => viewport ?? (UIRectangle)Transform;

    public void Stop() => velocity = Vector2.zero;

    public virtual void OnBeginDrag(PointerEvent eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndEnabled || content is null)
        {
            return;
        }
        UpdateBounds();
        _pointerStartLocal = ScreenToView(eventData.position);
        _contentStart = content.anchoredPosition;
        velocity = Vector2.zero;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEvent eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || !IsActiveAndEnabled || content is null)
        {
            return;
        }
        UpdateBounds();
        var position = _contentStart + (ScreenToView(eventData.position) - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (edges == ScrollEdges.Elastic)
        {
            if (offset.x != 0f)
            {
                position.x -= RubberDelta(offset.x, _viewBounds.width);
            }
            if (offset.y != 0f)
            {
                position.y -= RubberDelta(offset.y, _viewBounds.height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    public virtual void OnScroll(PointerEvent eventData)
    {
        if (!IsActiveAndEnabled || content is null)
        {
            return;
        }
        UpdateBounds();
        var delta = eventData.wheelDelta;
        delta.y = -delta.y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y))
            {
                delta.y = delta.x;
            }
            delta.x = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x))
            {
                delta.x = delta.y;
            }
            delta.y = 0f;
        }
        var position = content.anchoredPosition + delta * wheelStep;
        if (edges == ScrollEdges.Clamped)
        {
            position += CalculateOffset(position - content.anchoredPosition);
        }
        _scrolling = true;
        SetContentAnchoredPosition(position);
    }

    /// <summary>In <see cref="LayoutStage.PostLayout"/>: takes the new bounds as the resting state.</summary>
    public virtual void Rebuild(LayoutStage stage)
    {
        if (stage == LayoutStage.PostLayout)
        {
            UpdateBounds();
            _previousPosition = content?.anchoredPosition ?? Vector2.zero;
        }
    }

    /// <summary>Moves the content, on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }
        var current = content.anchoredPosition;
        if (!horizontal)
        {
            position.x = current.x;
        }
        if (!vertical)
        {
            position.y = current.y;
        }
        if (!position.Equals(current))
        {
            content.anchoredPosition = position;
            moved.Invoke();
        }
    }

    /// <summary>The glide after a drag, the spring back inside, and the speed the drag gives.</summary>
    protected internal override void OnAfterFrame()
    {
        if (content is null)
        {
            return;
        }
        var dt = Engine.Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.zero);
        if (!_dragging && dt > 0f && (offset != Vector2.zero || velocity != Vector2.zero))
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.x : offset.y;
                var speed = axis == 0 ? v.x : v.y;
                var p = axis == 0 ? position.x : position.y;
                if (edges == ScrollEdges.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref speed, _scrolling ? springTime * 3f : springTime, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(speedKeptPerSecond, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    p += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                if (axis == 0)
                {
                    position.x = p;
                    v.x = speed;
                }
                else
                {
                    position.y = p;
                    v.y = speed;
                }
            }
            if (edges == ScrollEdges.Clamped)
            {
                position += CalculateOffset(position - content.anchoredPosition);
            }
            velocity = v;
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var now = (content.anchoredPosition - _previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, dt * 10f);
        }
        _previousPosition = content.anchoredPosition;
        _scrolling = false;
    }

    protected internal override void OnEnabled()
    {
        var registry = UIRegistry.Of(Engine);
        registry.ScrollViews.Add(this);
        registry.RebuildQueue.Add(this);
    }

    protected internal override void OnDisabled()
    {
        UIRegistry.Of(Engine).ScrollViews.Remove(this);
        _dragging = false;
        _scrolling = false;
        velocity = Vector2.zero;
    }

    /// <summary>Whether the content's or the viewport's size changed since the last call.</summary>
    internal bool SizesChanged()
    {
        var sizes = (content?.rect.size ?? Vector2.zero, viewRect.rect.size);
        if (sizes.Equals(_sizes))
        {
            return false;
        }
        _sizes = sizes;
        return true;
    }

    private Vector2 ScreenToView(Vector2 screen)
    {
        var view = viewRect;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var world = canvas?.ScreenToWorld(screen) ?? new Vector3(screen.x, screen.y, 0f);
        var local = view.InverseTransformPoint(world);
        return new Vector2(local.x, local.y);
    }

    private void UpdateBounds()
    {
        var view = viewRect;
        _viewBounds = view.rect;
        if (content is null)
        {
            _contentBounds = default;
            return;
        }
        var corners = new Vector3[4];
        content.GetCornersInWorld(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in corners)
        {
            var p = view.InverseTransformPoint(corner);
            xMin = MathF.Min(xMin, p.x);
            yMin = MathF.Min(yMin, p.y);
            xMax = MathF.Max(xMax, p.x);
            yMax = MathF.Max(yMax, p.y);
        }
        // A content smaller than the view rests where its pivot says, as if it were as large as the view.
        var pivot = content.pivot;
        var width = xMax - xMin;
        var height = yMax - yMin;
        if (width < _viewBounds.width)
        {
            var grow = _viewBounds.width - width;
            xMin -= grow * pivot.x;
            xMax += grow * (1f - pivot.x);
        }
        if (height < _viewBounds.height)
        {
            var grow = _viewBounds.height - height;
            yMin -= grow * pivot.y;
            yMax += grow * (1f - pivot.y);
        }
        _contentBounds = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to go back to lie inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (edges == ScrollEdges.Free)
        {
            return offset;
        }
        if (horizontal)
        {
            var min = _contentBounds.xMin + delta.x;
            var max = _contentBounds.xMax + delta.x;
            if (min > _viewBounds.xMin + 0.001f)
            {
                offset.x = _viewBounds.xMin - min;
            }
            else if (max < _viewBounds.xMax - 0.001f)
            {
                offset.x = _viewBounds.xMax - max;
            }
        }
        if (vertical)
        {
            var min = _contentBounds.yMin + delta.y;
            var max = _contentBounds.yMax + delta.y;
            if (max < _viewBounds.yMax - 0.001f)
            {
                offset.y = _viewBounds.yMax - max;
            }
            else if (min > _viewBounds.yMin + 0.001f)
            {
                offset.y = _viewBounds.yMin - min;
            }
        }
        return offset;
    }

    /// <summary>The part of an overshoot that shows: it grows ever more slowly, never past the view's size.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? overStretching : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/> that arrives in about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            speed = 0f;
        }
        return result;
    }
}
