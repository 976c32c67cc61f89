using Corvane.Engine.Input;

namespace Corvane.Engine.UI;

/// <summary>
/// Turns the pointers of the <see cref="InputSystem"/> into UI events, in its each-frame hook: it brings the
/// UI up to date, ray-casts every pointer through all ray casters (top-most hit first) and sends enter/exit,
/// down/up/click and begin-drag/drag/end-drag. An event goes to the hit object or, when no component there
/// receives it, to the nearest parent with a receiver; every receiving component of that object gets it.
/// Exit and enter go to each object the pointer left or came over. While fingers touch the screen the
/// fingers are the pointers; otherwise the mouse is, one pointer per button (the left one also hovers).
/// Only the <see cref="current"/> event system does this work.
/// </summary>
public sealed class UIEventSystem : Component
{
    private readonly Dictionary<int, PointerEvent> _pointers = [];
    private readonly List<UIRaycastHit> _hits = [];
    private readonly List<SceneObject> _chain = [];
    private readonly HashSet<int> _blockedPointers = [];
    private int _processedFrame = -1;
    private int _blockedFrame = -1;

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public int dragThreshold = 10;

    /// <summary>Presses on the same object closer than this (real seconds) count up <see cref="PointerEvent.pressCount"/>.</summary>
    public float multiClickTime = 0.3f;

    /// <summary>The event system that handles the pointers of the current engine, or null.</summary>
    public static UIEventSystem? current
    {
        get => Engine.Current is { } e ? UIRegistry.Of(e).CurrentEventSystem : null;
        set
        {
            if (value is not null)
            {
                UIRegistry.Of(value.Engine).CurrentEventSystem = value;
            }
        }
    }

    /// <summary>Whether the mouse is over a UI object that received its enter event.</summary>
    public bool IsPointerOverUIObject() => IsPointerOverUIObject(PointerEvent.MouseLeftId);

    /// <summary>
    /// Whether the pointer with this id (a finger id, or <see cref="PointerEvent.MouseLeftId"/>) is over a UI
    /// object. Asked before this frame's pointers were handled, it handles them first, so the answer is about
    /// this frame whatever order the each-frame hooks run in.
    /// </summary>
    public bool IsPointerOverUIObject(int pointerId)
    {
        if (current == this && IsActiveAndEnabled)
        {
            ProcessFrame();
        }
        return _pointers.TryGetValue(pointerId, out var p) && p.hoveredObject is { IsDestroyed: false };
    }

    /// <summary>
    /// Hides the pointer with this id (a finger id, or <see cref="PointerEvent.MouseLeftId"/> for every mouse
    /// button) from the UI for the current frame, as something drawn above every canvas would: it hits nothing,
    /// so it neither presses, clicks nor hovers UI objects, while a press held from before still gets its up.
    /// Call it before the event system handles the frame, from an input step.
    /// </summary>
    public void BlockPointerThisFrame(int pointerId)
    {
        var frame = Engine.Time.FrameCount;
        if (_blockedFrame != frame)
        {
            _blockedFrame = frame;
            _blockedPointers.Clear();
        }
        _blockedPointers.Add(pointerId);
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the hits of every ray caster, top-most first.</summary>
    public void RaycastAll(PointerEvent eventData, List<UIRaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var raycaster in UIRegistry.Of(Engine).Raycasters.ToArray())
        {
            if (raycaster.IsActiveAndEnabled)
            {
                raycaster.Raycast(eventData, results);
            }
        }
        results.Sort(CompareHits);
    }

    protected internal override void OnEnabled()
    {
        var registry = UIRegistry.Of(Engine);
        registry.EventSystems.Add(this);
        registry.CurrentEventSystem ??= this;
    }

    protected internal override void OnDisabled()
    {
        var registry = UIRegistry.Of(Engine);
        registry.EventSystems.Remove(this);
        if (registry.CurrentEventSystem == this)
        {
            registry.CurrentEventSystem = registry.EventSystems.Count > 0 ? registry.EventSystems[0] : null;
        }
        foreach (var p in _pointers.Values)
        {
            ReleaseAll(p);
        }
        _pointers.Clear();
    }

    protected internal override void OnFrame()
    {
        if (current == this)
        {
            ProcessFrame();
        }
    }

    /// <summary>Handles this frame's pointers, once per frame.</summary>
    private void ProcessFrame()
    {
        var frame = Engine.Time.FrameCount;
        if (_processedFrame == frame)
        {
            return;
        }
        _processedFrame = frame;
        UILayout.Update(Engine);
        if (Engine.GetSystem<InputSystem>() is not { } input)
        {
            return;
        }
        if (input.touchCount > 0)
        {
            DropMousePointers();
            foreach (var touch in input.touches)
            {
                ProcessTouch(touch);
            }
            return;
        }
        ProcessMouse(input);
    }

    private void ProcessTouch(TouchPoint touch)
    {
        var began = touch.phase == TouchPhase.Down;
        var p = Pointer(touch.id, PointerButton.Left, touch.position);
        p.delta = began ? Vector2.zero : touch.position - p.position;
        p.position = touch.position;
        var hit = RaycastTop(p);
        var ended = touch.phase == TouchPhase.Up;
        Hover(p, hit?.sceneObject);
        Step(p, began, ended, hit);
        if (ended)
        {
            Hover(p, null);
            _pointers.Remove(touch.id);
        }
    }

    private void ProcessMouse(InputSystem input)
    {
        var position = input.pointerPosition;
        var left = Pointer(PointerEvent.MouseLeftId, PointerButton.Left, position);
        left.delta = position - left.position;
        left.position = position;
        var hit = RaycastTop(left);
        Hover(left, hit?.sceneObject);
        Step(left, input.GetButtonDown(PointerButton.Left), input.GetButtonUp(PointerButton.Left), hit);
        ProcessOtherButton(input, PointerEvent.MouseRightId, PointerButton.Right, left, hit);
        ProcessOtherButton(input, PointerEvent.MouseMiddleId, PointerButton.Middle, left, hit);
        left.wheelDelta = input.scrollDelta;
        if (left.wheelDelta.sqrMagnitude > 0f && hit is { } h)
        {
            Send<IScrollReceiver>(h.sceneObject, left, static (r, e) => r.OnScroll(e));
        }
    }

    private void ProcessOtherButton(InputSystem input, int id, PointerButton button, PointerEvent left, UIRaycastHit? hit)
    {
        var p = Pointer(id, button, left.position);
        p.delta = left.delta;
        p.position = left.position;
        p.hit = hit;
        p.hoveredObject = left.hoveredObject;
        Step(p, input.GetButtonDown(button), input.GetButtonUp(button), hit);
    }

    private PointerEvent Pointer(int id, PointerButton button, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEvent { pointerId = id, button = button, position = position, pressPosition = position };
            _pointers[id] = p;
        }
        return p;
    }

    private UIRaycastHit? RaycastTop(PointerEvent p)
    {
        if (_blockedFrame == Engine.Time.FrameCount && _blockedPointers.Contains(p.pointerId))
        {
            p.hit = null;
            return null;
        }
        RaycastAll(p, _hits);
        p.hit = _hits.Count > 0 ? _hits[0] : null;
        return p.hit;
    }

    /// <summary>Press, release, click and drag of one pointer in one frame.</summary>
    private void Step(PointerEvent p, bool pressed, bool released, UIRaycastHit? hit)
    {
        var target = hit?.sceneObject;
        if (pressed)
        {
            p.canClick = true;
            p.delta = Vector2.zero;
            p.isDragging = false;
            p.pressPosition = p.position;
            p.pressHit = hit;
            p.Held = true;
            var clickable = FindReceiver<IPointerClickReceiver>(target);
            var down = Send<IPointerDownReceiver>(target, p, static (r, e) => r.OnPointerDown(e)) ?? clickable;
            var now = Engine.Time.RealtimeSinceStartup;
            p.pressCount = down is not null && down == p.pressedObject && now - p.clickTime < multiClickTime ? p.pressCount + 1 : 1;
            p.clickTime = now;
            p.pressedObject = down;
            p.ClickObject = clickable;
            p.draggedObject = FindReceiver<IDragReceiver>(target);
        }
        if (!released && p.Held && p.draggedObject is { } dragged)
        {
            Drag(p, dragged);
        }
        if (released)
        {
            Release(p, target);
        }
    }

    private void Drag(PointerEvent p, SceneObject dragged)
    {
        if (dragged.IsDestroyed)
        {
            p.draggedObject = null;
            return;
        }
        if (!p.isDragging && (!p.needsDragThreshold || (p.position - p.pressPosition).sqrMagnitude >= (float)dragThreshold * dragThreshold))
        {
            p.isDragging = true;
            SendTo<IBeginDragReceiver>(dragged, p, static (r, e) => r.OnBeginDrag(e));
            // A press that became a drag of another object is over for the pressed one.
            if (p.pressedObject is { } pressed && pressed != dragged)
            {
                SendTo<IPointerUpReceiver>(pressed, p, static (r, e) => r.OnPointerUp(e));
                p.pressedObject = null;
            }
            p.canClick = false;
        }
        if (p.isDragging && p.moved)
        {
            SendTo<IDragReceiver>(dragged, p, static (r, e) => r.OnDrag(e));
        }
    }

    private void Release(PointerEvent p, SceneObject? target)
    {
        if (p.pressedObject is { } pressed)
        {
            SendTo<IPointerUpReceiver>(pressed, p, static (r, e) => r.OnPointerUp(e));
        }
        var clickable = FindReceiver<IPointerClickReceiver>(target);
        if (p.canClick && clickable is not null && clickable == p.ClickObject)
        {
            SendTo<IPointerClickReceiver>(clickable, p, static (r, e) => r.OnPointerClick(e));
        }
        if (p.isDragging && p.draggedObject is { IsDestroyed: false } dragged)
        {
            SendTo<IEndDragReceiver>(dragged, p, static (r, e) => r.OnEndDrag(e));
        }
        p.Held = false;
        p.canClick = false;
        p.pressedObject = null;
        p.ClickObject = null;
        p.draggedObject = null;
        p.isDragging = false;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over (below their common parent).</summary>
    private void Hover(PointerEvent p, SceneObject? target)
    {
        var old = p.hoveredObject is { IsDestroyed: false } o ? o : null;
        if (old == target)
        {
            return;
        }
        _chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            _chain.Add(t.SceneObject);
        }
        for (var t = old?.Transform; t is not null && !_chain.Contains(t.SceneObject); t = t.Parent)
        {
            SendTo<IPointerExitReceiver>(t.SceneObject, p, static (r, e) => r.OnPointerExit(e));
        }
        p.hoveredObject = target;
        var oldChain = new HashSet<SceneObject>();
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            oldChain.Add(t.SceneObject);
        }
        foreach (var o2 in _chain)
        {
            if (oldChain.Contains(o2))
            {
                break;
            }
            SendTo<IPointerEnterReceiver>(o2, p, static (r, e) => r.OnPointerEnter(e));
        }
    }

    private void ReleaseAll(PointerEvent p)
    {
        if (p.Held)
        {
            p.canClick = false;
            Release(p, null);
        }
        // The other mouse buttons only mirror the hover of the left one.
        if (p.pointerId is PointerEvent.MouseRightId or PointerEvent.MouseMiddleId)
        {
            p.hoveredObject = null;
        }
        else
        {
            Hover(p, null);
        }
    }

    private void DropMousePointers()
    {
        foreach (var id in (int[])[PointerEvent.MouseLeftId, PointerEvent.MouseRightId, PointerEvent.MouseMiddleId])
        {
            if (_pointers.Remove(id, out var p))
            {
                ReleaseAll(p);
            }
        }
    }

    /// <summary>The first object from <paramref name="start"/> upwards that has an active receiver of <typeparamref name="T"/>.</summary>
    public static SceneObject? FindReceiver<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>Sends to the receivers of the first object upwards that has one; returns that object.</summary>
    private SceneObject? Send<T>(SceneObject? start, PointerEvent p, Action<T, PointerEvent> call) where T : class
    {
        var receiver = FindReceiver<T>(start);
        if (receiver is not null)
        {
            SendTo(receiver, p, call);
        }
        return receiver;
    }

    private void SendTo<T>(SceneObject target, PointerEvent p, Action<T, PointerEvent> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is T receiver && c.IsActiveAndEnabled)
            {
                Engine.Guard(() => call(receiver, p));
            }
        }
    }

    private static int CompareHits(UIRaycastHit a, UIRaycastHit b)
    {
        var ca = a.raycaster.canvas!.rootCanvas;
        var cb = b.raycaster.canvas!.rootCanvas;
        if (ca != cb)
        {
            // Overlays lie above camera canvases; then higher sorting order, then the deeper camera.
            var overlay = (!cb.UsesCamera).CompareTo(!ca.UsesCamera);
            if (overlay != 0)
            {
                return overlay;
            }
            var order = cb.sortingOrder.CompareTo(ca.sortingOrder);
            if (order != 0)
            {
                return order;
            }
            if (ca.UsesCamera && cb.UsesCamera)
            {
                var depth = cb.camera!.depth.CompareTo(ca.camera!.depth);
                if (depth != 0)
                {
                    return depth;
                }
            }
        }
        return b.depth.CompareTo(a.depth);
    }
}
