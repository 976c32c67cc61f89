namespace Corvane.Engine.Input;

/// <summary>
/// The pointer state of the frame, read from an <see cref="IPointerSource"/> at the start of every frame.
/// Positions are screen pixels with the origin at the bottom-left corner. Fingers are reported in the order
/// they touched; a finger that lifted is reported once more, with <see cref="TouchPhase.Up"/>.
/// With <see cref="Application.MultiTouchEnabled"/> off only one finger is seen: the first to touch while no
/// other was tracked; fingers that touched meanwhile stay unseen until they lift.
/// The mouse acts as the primary pointer: while fingers are down, mouse button 0 and the mouse position follow
/// the first of them.
/// Keys come from <see cref="KeySource"/> (by default the pointer source, when it also reads keys). The back
/// action (<see cref="KeyCode.Escape"/> on a desktop keyboard, <see cref="KeyCode.Back"/> on a phone) raises
/// <see cref="backPressed"/> once per press, in the input step, before any component's hook of that frame.
/// </summary>
public sealed class InputSystem(IPointerSource source, IKeySource? keys = null) : EngineSystem
{
    /// <summary>The keys that count as the back action.</summary>
    public static readonly KeyCode[] BackKeys = [KeyCode.Escape, KeyCode.Back];

    private readonly PointerSnapshot _snapshot = new();
    private readonly List<TouchPoint> _touches = [];
    private readonly List<TouchPoint> _previous = [];
    private readonly bool[] _held = new bool[PointerSnapshot.ButtonCount];
    private readonly bool[] _heldBefore = new bool[PointerSnapshot.ButtonCount];
    private readonly HashSet<int> _ignoredFingers = [];
    private HashSet<KeyCode> _keys = [];
    private HashSet<KeyCode> _keysBefore = [];
    private int? _soloFinger;
    private bool _hasPosition;

    /// <summary>The input system of the current engine, or null.</summary>
    public static InputSystem? Current => Engine.Current?.GetSystem<InputSystem>();

    public IPointerSource Source { get; set; } = source;

    /// <summary>Where keys are read from; none: no key is ever down.</summary>
    public IKeySource? KeySource { get; set; } = keys ?? source as IKeySource;

    /// <summary>
    /// Raised once per press of a back key (<see cref="BackKeys"/>), in the frame it went down. Handlers run in
    /// the input step; an exception in one is logged and the others still run.
    /// </summary>
    public event Action? backPressed;

    /// <summary>Whether the back action happened this frame.</summary>
    public bool backDown { get; private set; }

    /// <summary>The primary pointer's position this frame.</summary>
    public Vector2 pointerPosition { get; private set; }

    /// <summary>How far the primary pointer moved since the last frame.</summary>
    public Vector2 pointerDelta { get; private set; }

    /// <summary>The mouse wheel's movement this frame.</summary>
    public Vector2 scrollDelta { get; private set; }

    /// <summary>The fingers reported this frame, ended ones included.</summary>
    public int touchCount => _touches.Count;

    public IReadOnlyList<TouchPoint> touches => _touches;

    /// <summary>The engine's multi-touch switch.</summary>
    public bool multiTouchEnabled
    {
        get => Engine.Application.MultiTouchEnabled;
        set => Engine.Application.MultiTouchEnabled = value;
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="touchCount"/>.</exception>
    public TouchPoint TouchAt(int index) => _touches[index];

    public bool GetButtonHeld(int button) => IsValid(button) && _held[button];

    /// <summary>The button went down this frame.</summary>
    public bool GetButtonDown(int button) => IsValid(button) && _held[button] && !_heldBefore[button];

    /// <summary>The button went up this frame.</summary>
    public bool GetButtonUp(int button) => IsValid(button) && !_held[button] && _heldBefore[button];

    public bool GetButtonHeld(PointerButton button) => GetButtonHeld((int)button);

    public bool GetButtonDown(PointerButton button) => GetButtonDown((int)button);

    public bool GetButtonUp(PointerButton button) => GetButtonUp((int)button);

    /// <summary>The key is down this frame.</summary>
    public bool GetKey(KeyCode key) => _keys.Contains(key);

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => _keys.Contains(key) && !_keysBefore.Contains(key);

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => !_keys.Contains(key) && _keysBefore.Contains(key);

    /// <summary>Whether any key is down this frame.</summary>
    public bool anyKey => _keys.Count > 0;

    protected internal override void OnInput()
    {
        ReadKeys();
        _snapshot.Clear();
        Source.Read(_snapshot);
        scrollDelta = _snapshot.ScrollDelta;
        Array.Copy(_held, _heldBefore, _held.Length);
        _previous.Clear();
        _previous.AddRange(_touches);
        _touches.Clear();
        ReadTouches();

        var before = pointerPosition;
        if (_touches.Count > 0)
        {
            var primary = _touches[0];
            pointerPosition = primary.position;
            _held[0] = primary.phase != TouchPhase.Up;
            _held[1] = _held[2] = false;
        }
        else
        {
            pointerPosition = _snapshot.MousePosition;
            for (var i = 0; i < _held.Length; i++)
            {
                _held[i] = _snapshot.IsButtonHeld((PointerButton)i);
            }
        }
        pointerDelta = _hasPosition ? pointerPosition - before : Vector2.zero;
        _hasPosition = true;
    }

    private void ReadKeys()
    {
        (_keysBefore, _keys) = (_keys, _keysBefore);
        _keys.Clear();
        KeySource?.ReadKeys(_keys);
        var back = false;
        foreach (var key in BackKeys)
        {
            back |= GetKeyDown(key);
        }
        backDown = back;
        if (back && backPressed is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                Engine.Guard(() => ((Action)handler)());
            }
        }
    }

    private void ReadTouches()
    {
        var contacts = _snapshot.Touches;
        // Fingers still on the screen keep their order of arrival; new ones follow.
        foreach (var old in _previous)
        {
            if (old.phase == TouchPhase.Up)
            {
                continue;
            }
            var i = contacts.FindIndex(c => c.FingerId == old.id);
            if (i < 0)
            {
                _touches.Add(old with { delta = Vector2.zero, phase = TouchPhase.Up });
                if (_soloFinger == old.id)
                {
                    _soloFinger = null;
                }
                continue;
            }
            var position = contacts[i].Position;
            var delta = position - old.position;
            _touches.Add(new TouchPoint(old.id, position, delta, delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Still));
        }
        _ignoredFingers.RemoveWhere(id => !contacts.Exists(c => c.FingerId == id));
        var multi = Engine.Application.MultiTouchEnabled;
        foreach (var contact in contacts)
        {
            if (_touches.Exists(t => t.id == contact.FingerId && t.phase != TouchPhase.Up) || _ignoredFingers.Contains(contact.FingerId))
            {
                continue;
            }
            if (!multi && (_soloFinger is not null || _touches.Exists(t => t.phase != TouchPhase.Up)))
            {
                _ignoredFingers.Add(contact.FingerId);
                continue;
            }
            _touches.Add(new TouchPoint(contact.FingerId, contact.Position, Vector2.zero, TouchPhase.Down));
            if (!multi)
            {
                _soloFinger = contact.FingerId;
            }
        }
    }

    private static bool IsValid(int button) => button is >= 0 and < PointerSnapshot.ButtonCount;
}
