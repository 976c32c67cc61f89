using Raylib_cs;

namespace Corvane.Engine.Input;

/// <summary>
/// Reads the mouse, the touch points and the keys from raylib (needs an open window). raylib counts from the
/// top-left corner; this source turns positions to the bottom-left origin the engine uses.
/// </summary>
/// <param name="readTouches">
/// Whether to report raylib's touch points. On desktop raylib mirrors the mouse into touch point 0, so the
/// window host passes false there and the mouse stays the only pointer.
/// </param>
public sealed class RaylibPointerSource(bool readTouches) : IPointerSource, IKeySource
{
    private static readonly KeyboardKey[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Select(k => (KeyboardKey)(int)k).ToArray();

    public void ReadKeys(ISet<KeyCode> held)
    {
        foreach (var key in Keys)
        {
            // A press released before this read still counts for one frame.
            if (Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key))
            {
                held.Add((KeyCode)(int)key);
            }
        }
    }

    public void Read(PointerSnapshot snapshot)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        snapshot.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var wheel = Raylib.GetMouseWheelMoveV();
        snapshot.ScrollDelta = new Vector2(wheel.X, wheel.Y);
        snapshot.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        snapshot.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        snapshot.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        if (!readTouches)
        {
            return;
        }
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            snapshot.Touches.Add(new TouchContact(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
        }
    }
}
