using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;
using Corvane.Engine.Tweening;

namespace Corvane.Shell.Sprites;

/// <summary>
/// Makes a 2D sprite object draggable with one finger or the mouse. A press on a 2D collider of this object
/// arms it; the drag starts on the next frame the pointer is still held (and <see cref="DragValidCheckEvent"/>
/// agrees); <see cref="dragTarget"/> then follows the pointer, lagging at first and catching up over about 70
/// frames. With <see cref="sendHoverEvent"/> the colliders under the trigger are reported every dragged frame
/// and on release, to the subscribed callbacks or, without one, as by-name messages ("OnHover", "OnHoverOut",
/// "OnDrop" by default). On release the object stays, or with <see cref="releaseAutoBack"/> goes back by
/// <see cref="backEffect"/>. While a back tween runs the component is disabled. With more than one finger on
/// the screen it does nothing. Nothing is logged; missing message receivers are not an error.
/// </summary>
public sealed class SpriteDrag : Component
{
    public const string DefaultHoverMessage = "OnHover";
    public const string DefaultHoverOutMessage = "OnHoverOut";
    public const string DefaultDropMessage = "OnDrop";

    /// <summary>Catch-up factor at the start of a drag; it grows by <see cref="DampStep"/> each dragged frame up to 1.</summary>
    private const float StartDamp = 0.3f;
    private const float DampStep = 0.01f;
    private const float ScaleTweenSeconds = 0.25f;
    private const float RotateInSeconds = 0.4f;
    private const float RotateBackSeconds = 0.25f;

    /// <summary>The seconds after a fade-out ends before the faded object is destroyed.</summary>
    private const float FadeDestroyMargin = 0.1f;

    /// <summary>The shape of the trigger query.</summary>
    public enum TriggerType
    {
        Point = 0,
        Circle = 1,
        Range = 2,
    }

    /// <summary>How the object goes back on <see cref="BackPosition()"/>.</summary>
    public enum DragBackEffect
    {
        /// <summary>Like <see cref="Immediately"/>.</summary>
        None = 0,
        Immediately = 1,
        TweenPosition = 2,
        TweenScale = 3,
        ScaleDestroy = 4,
        FadeOutDestroy = 5,
        Destroy = 6,
        Keep = 7,
    }

    /// <summary>Asked before a drag starts; false refuses it for this frame.</summary>
    public delegate bool DragValidCheck();

    /// <summary>The object that moves; this object when left empty.</summary>
    public Transform? dragTarget;

    /// <summary>Camera for the screen/world conversion; the main camera when left empty.</summary>
    public Camera? rayCastCamera;

    public int dragRayCastMask = Physics2D.AllLayers;

    public int dropRayCastMask = Physics2D.AllLayers;

    /// <summary>Trigger queries only see colliders with a world z within ± this.</summary>
    public float raycastDepth = 100f;

    /// <summary>A press over a UI element does not arm the drag.</summary>
    public bool dragCheckVexaUI = true;

    /// <summary>The press must hit this object's collider first; with false any hit under the pointer will do.</summary>
    public bool dragIgnoreTop = true;

    /// <summary>Hover and drop messages go to the first collider found only; with false to all.</summary>
    public bool dropIgnoreBottom = true;

    /// <summary>True: the object's origin sits at the pointer plus <see cref="dragOffset"/>; false: it keeps its offset from the pointer at the grab.</summary>
    public bool isDragOriginPoint;

    public Vector2 dragOffset;

    /// <summary>Added to the object's z while it is dragged.</summary>
    public float dragOffsetZ;

    public float dragChangeScale = 1f;

    /// <summary>Extra z rotation, degrees, while dragged.</summary>
    public float dragChangeRotate;

    /// <summary>Sorting layer while dragged; the object's own when left empty.</summary>
    public string dragSortLayerName = "";

    /// <summary>Added to every sprite's sorting order while dragged.</summary>
    public int dragChangeOrder;

    /// <summary>Centre of the trigger query; <see cref="dragTarget"/> when left empty.</summary>
    public Transform? triggerPos;

    public TriggerType triggerType = TriggerType.Point;

    public float triggerRadius = 0.5f;

    /// <summary>Half-extents of the <see cref="TriggerType.Range"/> box.</summary>
    public Vector2 triggerRange = new(0.5f, 0.5f);

    /// <summary>Run the trigger queries while dragging and on release.</summary>
    public bool sendHoverEvent;

    public string onHoverMethodName = DefaultHoverMessage;

    public string onHoverOutMethodName = DefaultHoverOutMessage;

    public string onDropMethodName = DefaultDropMessage;

    /// <summary>Run <see cref="backEffect"/> on release.</summary>
    public bool releaseAutoBack;

    public DragBackEffect backEffect = DragBackEffect.None;

    /// <summary>Seconds the back tweens take.</summary>
    public float backDuring = 0.5f;

    public Ease tweenEase = Ease.Linear;

    private float m_dragMoveDamp;
    private Vector3 m_cachedPosition;
    private Vector3 m_cachedScale;
    private Vector3 m_cachedRotation;
    private Vector3 m_defaultPosition;
    private Vector3 m_defaultScale = Vector3.one;
    private Quaternion m_defaultRotation = Quaternion.identity;
    private Vector3 m_dragOffset;
    private Vector3 m_screenPosition;
    private Vector3 m_currentPosition;
    private Vector2 m_mousePressPosition;
    private double m_downTime;
    private bool m_isDown;
    private bool m_isDragging;
    private bool m_canDrag = true;
    private bool m_sortingRaised;
    private string m_sortLayerName = SortingLayers.DefaultLayer;

    /// <summary>Asked before a drag starts, again every frame while it refuses; the last subscriber's answer counts.</summary>
    public event DragValidCheck? DragValidCheckEvent;

    public event Action<SpriteDrag>? OnPrevBeginDragAction;

    public event Action<SpriteDrag>? OnBeginDragAction;

    /// <summary>Every dragged frame, after the move and the hover report.</summary>
    public event Action<SpriteDrag>? OnDragAction;

    /// <summary>A dragged frame with colliders under the trigger; replaces the hover messages.</summary>
    public event Action<SpriteDrag, Collider2D[]>? OnHoverColliderAction;

    /// <summary>A dragged frame with no collider under the trigger; replaces the hover-out message.</summary>
    public event Action<SpriteDrag>? OnHoverColliderOutAction;

    public event Action<SpriteDrag>? OnPrevEndDragAction;

    /// <summary>A release with colliders under the trigger; replaces the drop messages.</summary>
    public event Action<SpriteDrag, Collider2D[]>? OnDropColliderAction;

    public event Action<SpriteDrag>? OnEndDragAction;

    /// <summary>A back effect other than <see cref="DragBackEffect.Keep"/> starts.</summary>
    public event Action<SpriteDrag>? OnTweenStartAction;

    /// <summary>The glide, grow or shrink of a back effect has completed.</summary>
    public event Action<SpriteDrag>? OnTweenBackAction;

    /// <summary>Real time of the press, seconds since start-up.</summary>
    public double mouseDownTime => m_downTime;

    /// <summary>Screen position of the press, pixels.</summary>
    public Vector2 mousePressPosition => m_mousePressPosition;

    public bool isDragging => m_isDragging && m_isDown;

    /// <summary>World position of <see cref="dragTarget"/> minus that of <see cref="triggerPos"/>.</summary>
    public Vector3 orginToTriggerOffset => Alive(dragTarget) is { } d && Alive(triggerPos) is { } t ? d.position - t.position : Vector3.zero;

    /// <summary>Writing false cancels the current press or drag without any callback.</summary>
    public bool canDrag
    {
        get => m_canDrag;
        set
        {
            m_canDrag = value;
            if (!value)
            {
                m_isDown = false;
                m_isDragging = false;
            }
        }
    }

    /// <summary>Puts <see cref="dragTarget"/> back at the world position it had before the first frame.</summary>
    public void SetDefaultPosition()
    {
        if (Alive(dragTarget) is { } t)
        {
            t.position = m_defaultPosition;
        }
    }

    public void SetDefaultRotation()
    {
        if (Alive(dragTarget) is { } t)
        {
            t.localRotation = m_defaultRotation;
        }
    }

    public void SetDefaultScale()
    {
        if (Alive(dragTarget) is { } t)
        {
            t.localScale = m_defaultScale;
        }
    }

    /// <summary>Runs <see cref="backEffect"/> now.</summary>
    public void BackPosition() => BackPosition(backEffect);

    /// <summary>
    /// Runs <paramref name="effect"/> once (<see cref="backEffect"/> keeps its value). The effect takes over the
    /// object: the running tweens of <see cref="dragTarget"/>'s transform stop first. Nothing happens for
    /// <see cref="DragBackEffect.Keep"/> or without a <see cref="dragTarget"/>.
    /// </summary>
    public void BackPosition(DragBackEffect effect)
    {
        if (effect == DragBackEffect.Keep || Alive(dragTarget) is not { } target)
        {
            return;
        }
        OnTweenStartAction?.Invoke(this);
        Tweens.Kill(target);
        switch (effect)
        {
            case DragBackEffect.TweenPosition:
                StartBackTween();
                target.RotateLocalTo(m_cachedRotation, backDuring).WithEase(tweenEase);
                target.ScaleTo(m_cachedScale, backDuring).WithEase(tweenEase);
                target.MoveTo(new Vector3(m_cachedPosition.x, m_cachedPosition.y, target.position.z), backDuring).WithEase(tweenEase).OnComplete(() =>
                {
                    EndBackTween();
                    target.position = m_cachedPosition;
                    RestoreSorting();
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.TweenScale:
                StartBackTween();
                RestoreSorting();
                target.position = m_cachedPosition;
                target.localScale = Vector3.zero;
                target.localEulerAngles = m_cachedRotation;
                target.ScaleTo(m_cachedScale, backDuring).WithEase(tweenEase).OnComplete(() =>
                {
                    EndBackTween();
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.ScaleDestroy:
                StartBackTween();
                target.ScaleTo(Vector3.zero, backDuring).WithEase(tweenEase).OnComplete(() =>
                {
                    SceneObject.Destroy(target.SceneObject);
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.FadeOutDestroy:
                StartBackTween();
                foreach (var sprite in target.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                {
                    sprite.FadeTo(0f, backDuring);
                }
                // A timer on the object itself, so that stopping the transform's tweens cannot cancel it.
                var victim = target.SceneObject;
                Tweens.To(victim, static () => 0f, static _ => { }, 1f, backDuring + FadeDestroyMargin).WithEase(Ease.Linear)
                    .OnComplete(() => SceneObject.Destroy(victim));
                break;
            case DragBackEffect.Destroy:
                SceneObject.Destroy(target.SceneObject);
                break;
            default:
                RestoreSorting();
                target.position = m_cachedPosition;
                target.localEulerAngles = m_cachedRotation;
                target.localScale = m_cachedScale;
                break;
        }
    }

    protected override void OnFirstFrame()
    {
        var target = Alive(dragTarget) ?? Transform;
        dragTarget = target;
        if (Alive(triggerPos) is null)
        {
            triggerPos = target;
        }
        if (rayCastCamera is null || rayCastCamera.IsDestroyed)
        {
            rayCastCamera = Camera.main;
        }
        m_defaultScale = target.localScale;
        m_defaultRotation = target.localRotation;
        m_defaultPosition = target.position;
        m_sortLayerName = target.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.sortingLayerName ?? SortingLayers.DefaultLayer;
        if (string.IsNullOrEmpty(dragSortLayerName))
        {
            dragSortLayerName = m_sortLayerName;
        }
    }

    protected override void OnEnabled()
    {
        m_isDown = false;
        m_isDragging = false;
    }

    protected override void OnDisabled()
    {
        m_isDown = false;
        m_isDragging = false;
    }

    protected override void OnAppFocused(bool focused)
    {
        if (!focused && m_canDrag && isDragging)
        {
            Release();
        }
    }

    protected override void OnFrame()
    {
        if (Engine.GetSystem<InputSystem>() is not { } input || input.touchCount > 1)
        {
            return;
        }
        if (input.GetButtonDown(PointerButton.Left))
        {
            if (!m_isDown && !InputUtil.isOnUI && !(dragCheckVexaUI && InputUtil.CheckMouseOnUI()))
            {
                TryArm(input.pointerPosition);
            }
        }
        else if (m_isDown)
        {
            if (input.GetButtonHeld(PointerButton.Left))
            {
                DragStep(input.pointerPosition);
            }
            else if (input.GetButtonUp(PointerButton.Left))
            {
                Release();
            }
        }
    }

    private void TryArm(Vector2 pointer)
    {
        if (Alive(rayCastCamera) is not { } camera)
        {
            return;
        }
        var world = camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, 0f));
        foreach (var hit in PhysicsWorld2D.Of(Engine).OverlapPointAll(new Vector2(world.x, world.y), dragRayCastMask))
        {
            if (hit.SceneObject == SceneObject)
            {
                m_isDown = true;
                m_downTime = Engine.Time.RealtimeSinceStartup;
                m_mousePressPosition = pointer;
                return;
            }
            if (dragIgnoreTop)
            {
                return;
            }
        }
    }

    private void BeginDrag(Vector2 pointer)
    {
        if (!Enabled || !m_isDown || Alive(dragTarget) is not { } target || Alive(rayCastCamera) is not { } camera)
        {
            return;
        }
        if (DragValidCheckEvent is { } check && !check())
        {
            m_canDrag = false;
            return;
        }
        OnPrevBeginDragAction?.Invoke(this);
        m_dragMoveDamp = StartDamp;
        m_isDragging = true;
        m_canDrag = true;
        Tweens.Kill(target);
        m_cachedPosition = target.position;
        m_cachedScale = target.localScale;
        m_cachedRotation = target.localEulerAngles;
        if (dragChangeScale != 1f)
        {
            target.ScaleTo(m_cachedScale * dragChangeScale, ScaleTweenSeconds);
        }
        if (dragChangeRotate != 0f)
        {
            target.RotateLocalTo(m_cachedRotation + new Vector3(0f, 0f, dragChangeRotate), RotateInSeconds);
        }
        target.position += new Vector3(0f, 0f, dragOffsetZ);
        m_currentPosition = m_cachedPosition;
        m_dragOffset = Vector3.zero;
        foreach (var sprite in Sprites(target))
        {
            sprite.sortingLayerName = dragSortLayerName;
            sprite.sortingOrder += dragChangeOrder;
        }
        m_sortingRaised = true;
        m_screenPosition = camera.WorldToScreenPoint(target.position);
        if (!isDragOriginPoint)
        {
            m_dragOffset = target.position - camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, m_screenPosition.z));
        }
        OnBeginDragAction?.Invoke(this);
    }

    private void DragStep(Vector2 pointer)
    {
        if (Enabled && !m_isDragging)
        {
            BeginDrag(pointer);
        }
        if (!Enabled || !m_isDragging || Alive(dragTarget) is not { } target || Alive(rayCastCamera) is not { } camera)
        {
            return;
        }
        if (m_dragMoveDamp < 1f)
        {
            m_dragMoveDamp += DampStep;
        }
        m_screenPosition = camera.WorldToScreenPoint(target.position);
        var offset = isDragOriginPoint ? new Vector3(dragOffset.x, dragOffset.y, 0f) : m_dragOffset;
        m_currentPosition = camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, m_screenPosition.z)) + offset;
        target.position = Vector3.Lerp(target.position, m_currentPosition, m_dragMoveDamp);
        if (sendHoverEvent)
        {
            var hits = TriggerQuery();
            if (hits.Length > 0)
            {
                ReportFound(OnHoverColliderAction, onHoverMethodName, hits);
            }
            else if (OnHoverColliderOutAction is { } hoverOut)
            {
                hoverOut(this);
            }
            else
            {
                SceneObject.SendMessage(onHoverOutMethodName);
            }
        }
        OnDragAction?.Invoke(this);
    }

    private void Release()
    {
        m_isDown = false;
        if (!Enabled || !m_isDragging)
        {
            return;
        }
        m_isDragging = false;
        OnPrevEndDragAction?.Invoke(this);
        if (Alive(dragTarget) is { } target)
        {
            Tweens.Kill(target);
            // Scaling back is needed only when the drag changed the scale.
            if (dragChangeScale != 1f)
            {
                target.ScaleTo(m_cachedScale, ScaleTweenSeconds);
            }
            if (dragChangeRotate != 0f)
            {
                target.RotateLocalTo(m_cachedRotation, RotateBackSeconds);
            }
            if (releaseAutoBack)
            {
                BackPosition();
            }
            else
            {
                target.position -= new Vector3(0f, 0f, dragOffsetZ);
                RestoreSorting();
            }
        }
        if (sendHoverEvent && TriggerQuery() is { Length: > 0 } hits)
        {
            ReportFound(OnDropColliderAction, onDropMethodName, hits);
        }
        OnEndDragAction?.Invoke(this);
    }

    /// <summary>The colliders under the trigger, nearest first; none when the trigger is gone or its shape unknown.</summary>
    private Collider2D[] TriggerQuery()
    {
        if (Alive(triggerPos) is not { } t)
        {
            return [];
        }
        var p = t.position;
        var centre = new Vector2(p.x, p.y);
        var world = PhysicsWorld2D.Of(Engine);
        return triggerType switch
        {
            TriggerType.Point => world.OverlapPointAll(centre, dropRayCastMask, -raycastDepth, raycastDepth),
            TriggerType.Circle => world.OverlapCircleAll(centre, triggerRadius, dropRayCastMask, -raycastDepth, raycastDepth),
            TriggerType.Range => world.OverlapBoxAll(centre, triggerRange * 2f, t.eulerAngles.z, dropRayCastMask, -raycastDepth, raycastDepth),
            _ => [],
        };
    }

    /// <summary>
    /// To the callback when one is subscribed; else the message to the colliders found (the first only with
    /// <see cref="dropIgnoreBottom"/>), this object's own excepted, with the dragged object as argument, then
    /// to this object with the array.
    /// </summary>
    private void ReportFound(Action<SpriteDrag, Collider2D[]>? callback, string message, Collider2D[] hits)
    {
        if (callback is not null)
        {
            callback(this, hits);
            return;
        }
        var dragged = Alive(dragTarget)?.SceneObject;
        var count = dropIgnoreBottom ? Math.Min(1, hits.Length) : hits.Length;
        for (var i = 0; i < count; i++)
        {
            var other = hits[i].SceneObject;
            if (other != SceneObject)
            {
                other.SendMessage(message, dragged);
            }
        }
        SceneObject.SendMessage(message, hits);
    }

    private void StartBackTween()
    {
        Enabled = false;
        m_canDrag = false;
    }

    private void EndBackTween()
    {
        if (!IsDestroyed)
        {
            Enabled = true;
        }
        m_canDrag = true;
    }

    /// <summary>Undoes the drag's sorting once: a back effect run after the release has restored it leaves it alone.</summary>
    private void RestoreSorting()
    {
        if (!m_sortingRaised || Alive(dragTarget) is not { } target)
        {
            return;
        }
        m_sortingRaised = false;
        foreach (var sprite in Sprites(target))
        {
            sprite.sortingLayerName = m_sortLayerName;
            sprite.sortingOrder -= dragChangeOrder;
        }
    }

    private static List<SpriteRenderer> Sprites(Transform target) => target.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    private static T? Alive<T>(T? component) where T : Component => component is { IsDestroyed: false } ? component : null;
}
