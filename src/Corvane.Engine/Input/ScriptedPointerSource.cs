namespace Corvane.Engine.Input;

/// <summary>
/// A pointer and key source driven by code: press, move and release fingers, mouse buttons and keys between
/// frames; the input system sees the state as it stands when the next frame starts.
/// </summary>
public sealed class ScriptedPointerSource : IPointerSource, IKeySource
{
    private readonly List<TouchContact> _touches = [];
    private readonly HashSet<KeyCode> _keys = [];
    private readonly HashSet<KeyCode> _taps = [];
    private readonly bool[] _buttons = new bool[PointerSnapshot.ButtonCount];

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement reported in the next frame only.</summary>
    public Vector2 PendingScroll { get; set; }

    public void MoveMouse(Vector2 position) => MousePosition = position;

    public void PressMouse(PointerButton button = PointerButton.Left) => _buttons[(int)button] = true;

    public void ReleaseMouse(PointerButton button = PointerButton.Left) => _buttons[(int)button] = false;

    public void PressKey(KeyCode key) => _keys.Add(key);

    public void ReleaseKey(KeyCode key) => _keys.Remove(key);

    /// <summary>Presses and releases the key before the next frame: that frame sees it down, the one after up.</summary>
    public void TapKey(KeyCode key) => _taps.Add(key);

    public void ReadKeys(ISet<KeyCode> held)
    {
        held.UnionWith(_keys);
        held.UnionWith(_taps);
        _taps.Clear();
    }

    /// <exception cref="InvalidOperationException">The finger is already down.</exception>
    public void Press(int id, Vector2 position)
    {
        if (IndexOf(id) >= 0)
        {
            throw new InvalidOperationException($"{nameof(Press)}: finger {id} is already down");
        }
        _touches.Add(new TouchContact(id, position));
    }

    /// <exception cref="InvalidOperationException">The finger is not down.</exception>
    public void Move(int id, Vector2 position) => _touches[Require(id)] = new TouchContact(id, position);

    /// <exception cref="InvalidOperationException">The finger is not down.</exception>
    public void Release(int id) => _touches.RemoveAt(Require(id));

    public void Read(PointerSnapshot snapshot)
    {
        snapshot.MousePosition = MousePosition;
        snapshot.ScrollDelta = PendingScroll;
        PendingScroll = Vector2.zero;
        for (var i = 0; i < _buttons.Length; i++)
        {
            snapshot.SetButton((PointerButton)i, _buttons[i]);
        }
        snapshot.Touches.AddRange(_touches);
    }

    private int IndexOf(int id) => _touches.FindIndex(t => t.FingerId == id);

    private int Require(int id)
    {
        var i = IndexOf(id);
        return i >= 0 ? i : throw new InvalidOperationException($"finger {id} is not down");
    }
}
