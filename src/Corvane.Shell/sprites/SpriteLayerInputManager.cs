using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.Physics;
using Corvane.Engine.Render;

namespace Corvane.Shell.Sprites;

/// <summary>
/// Turns the primary pointer into touch events on 2D sprite objects: down, move, up, a click on an object
/// and a click on empty space. Each frame the pointer becomes a world point through <see cref="raycastCamera"/>
/// and the 2D collider under it on <see cref="layerMask"/> is found. Every event carries the
/// <see cref="TouchEvent"/> of the current press and goes to the subscribed callback of its name or, when
/// none is subscribed, as the by-name message of that name ("OnDown", "OnMove", "OnUp", "OnClick",
/// "OnClickNone") to <see cref="messageReceiver"/>, else to the object under the pointer and then to the
/// pressed one. While more than one finger is on the screen, or without a camera, nothing happens.
/// </summary>
public sealed class SpriteLayerInputManager : Component
{
    public const string OnDownMessage = "OnDown";
    public const string OnMoveMessage = "OnMove";
    public const string OnUpMessage = "OnUp";
    public const string OnClickMessage = "OnClick";
    public const string OnClickNoneMessage = "OnClickNone";

    /// <summary>One press, from down to up; every event of the press carries the same record.</summary>
    public sealed class TouchEvent
    {
        /// <summary>World point of the press.</summary>
        public Vector3 pressPosition;

        /// <summary>World point of the latest event.</summary>
        public Vector3 position;

        /// <summary>Movement since the previous event, world units.</summary>
        public Vector3 detal;

        /// <summary>The object whose collider was pressed; none when the press hit nothing.</summary>
        public SceneObject? pressObject;

        /// <summary>The object under the pointer at the latest move or release; none over empty space.</summary>
        public SceneObject? pointerOnObject;
    }

    /// <summary>A press over a UI element is ignored.</summary>
    public bool isCheckOnVexaUI = true;

    /// <summary>Layers whose colliders are hit-tested.</summary>
    public int layerMask = Physics2D.AllLayers;

    /// <summary>Camera for the screen-to-world conversion; the main camera when left empty.</summary>
    public Camera? raycastCamera;

    /// <summary>When set, every message goes to this object alone.</summary>
    public SceneObject? messageReceiver;

    /// <summary>Longest press, in seconds of real time, that still counts as a click.</summary>
    public float clickDelta = 0.5f;

    /// <summary>Largest press-to-release distance (world units) of a click on an object.</summary>
    public float clickMoveValid = 10000f;

    /// <summary>Largest press-to-release distance of a click on empty space.</summary>
    public float clickNoneMoveValid = 10000f;

    private TouchEvent? m_event;
    private bool m_isTouchDown;
    private double m_touchTimeDelta;
    private Collider2D? m_touchTarget;
    private PhysicsWorld2D? _physics;

    public event Action<TouchEvent>? OnClick;

    public event Action<TouchEvent>? OnUp;

    public event Action<TouchEvent>? OnDown;

    public event Action<TouchEvent>? OnClickNone;

    public event Action<TouchEvent>? OnMove;

    protected override void OnFirstFrame()
    {
        if (raycastCamera is null || raycastCamera.IsDestroyed)
        {
            raycastCamera = Camera.main;
        }
    }

    protected override void OnFrame()
    {
        if (Engine.GetSystem<InputSystem>() is not { } input || input.touchCount > 1 || raycastCamera is not { IsDestroyed: false } camera)
        {
            return;
        }
        if (input.GetButtonDown(PointerButton.Left))
        {
            if (isCheckOnVexaUI && InputUtil.CheckMouseOnUI())
            {
                return;
            }
            m_isTouchDown = true;
            Press(WorldPoint(camera, input));
        }
        else
        {
            if (!m_isTouchDown)
            {
                return;
            }
            if (input.GetButtonUp(PointerButton.Left))
            {
                m_isTouchDown = false;
                Release(WorldPoint(camera, input));
            }
        }
        if (m_isTouchDown && input.GetButtonHeld(PointerButton.Left))
        {
            Move(WorldPoint(camera, input));
        }
    }

    private void Press(Vector3 point)
    {
        m_touchTimeDelta = Engine.Time.RealtimeSinceStartup;
        var e = new TouchEvent { pressPosition = point, position = point };
        m_event = e;
        m_touchTarget = HitTest(point);
        if (m_touchTarget is null)
        {
            return;
        }
        e.pressObject = m_touchTarget.SceneObject;
        Raise(OnDown, OnDownMessage, e);
    }

    private void Move(Vector3 point)
    {
        if (m_event is not { } e)
        {
            return;
        }
        e.detal = point - e.position;
        e.position = point;
        m_touchTarget = HitTest(point);
        e.pointerOnObject = m_touchTarget?.SceneObject;
        Raise(OnMove, OnMoveMessage, e);
    }

    private void Release(Vector3 point)
    {
        var e = m_event ?? new TouchEvent();
        e.position = point;
        m_touchTarget = HitTest(e.position);
        var quick = Engine.Time.RealtimeSinceStartup - m_touchTimeDelta < clickDelta;
        var distance = Vector3.Distance(e.pressPosition, e.position);
        if (m_touchTarget is not null)
        {
            e.pointerOnObject = m_touchTarget.SceneObject;
            if (quick && e.pressObject == e.pointerOnObject && distance < clickMoveValid)
            {
                Raise(OnClick, OnClickMessage, e);
            }
        }
        else
        {
            if (e.pressObject is null && quick && distance < clickNoneMoveValid)
            {
                Raise(OnClickNone, OnClickNoneMessage, e);
            }
            e.pointerOnObject = null;
        }
        Raise(OnUp, OnUpMessage, e);
        m_event = null;
        m_touchTarget = null;
        m_touchTimeDelta = 0;
    }

    private static Vector3 WorldPoint(Camera camera, InputSystem input)
    {
        var p = input.pointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(p.x, p.y, 0f));
    }

    private Collider2D? HitTest(Vector3 point) => (_physics ??= PhysicsWorld2D.Of(Engine)).OverlapPoint(new Vector2(point.x, point.y), layerMask);

    private void Raise(Action<TouchEvent>? callback, string message, TouchEvent e)
    {
        if (callback is not null)
        {
            callback(e);
            return;
        }
        if (messageReceiver is { IsDestroyed: false } receiver)
        {
            receiver.SendMessage(message, e);
            return;
        }
        if (messageReceiver is not null)
        {
            return;
        }
        var on = e.pointerOnObject is { IsDestroyed: false } o ? o : null;
        on?.SendMessage(message, e);
        if (e.pressObject is { IsDestroyed: false } pressed && pressed != on)
        {
            pressed.SendMessage(message, e);
        }
    }
}
