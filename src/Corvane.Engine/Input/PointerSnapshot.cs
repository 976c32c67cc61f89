namespace Corvane.Engine.Input;

/// <summary>
/// The pointer devices at one moment, filled by an <see cref="IPointerSource"/>: the mouse and the fingers
/// on the screen. Positions are pixels with the origin at the bottom-left corner of the screen.
/// </summary>
public sealed class PointerSnapshot
{
    public const int ButtonCount = 3;

    private readonly bool[] _buttons = new bool[ButtonCount];

    public Vector2 MousePosition { get; set; }

    public List<TouchContact> Touches { get; } = [];

    /// <summary>The wheel's movement since the last read (y: away from the user is positive).</summary>
    public Vector2 ScrollDelta { get; set; }

    public bool IsButtonHeld(PointerButton button) => _buttons[(int)button];

    public void SetButton(PointerButton button, bool held) => _buttons[(int)button] = held;

    public void Clear()
    {
        Array.Clear(_buttons);
        ScrollDelta = Vector2.zero;
        Touches.Clear();
    }
}
