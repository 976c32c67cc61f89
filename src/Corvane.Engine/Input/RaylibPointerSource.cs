using Raylib_cs;

namespace Corvane.Engine.Input;

/// <summary>
/// Reads the mouse and the touch points from raylib (needs an open window). raylib counts from the
/// top-left corner; this source turns positions to the bottom-left origin the engine uses.
/// </summary>
/// <param name="readTouches">
/// Whether to report raylib's touch points. On desktop raylib mirrors the mouse into touch point 0, so the
/// window host passes false there and the mouse stays the only pointer.
/// </param>
public sealed class RaylibPointerSource(bool readTouches) : IPointerSource
{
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
