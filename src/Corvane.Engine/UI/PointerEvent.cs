using Corvane.Engine.Input;

namespace Corvane.Engine.UI;

/// <summary>
/// What the event system knows about one pointer (the mouse with one of its buttons, or a finger). One
/// record lives as long as the pointer and is handed to every receiver, so it changes as the pointer goes on.
/// Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Pointer ids of the mouse buttons; fingers use their finger ids.</summary>
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    public int pointerId;
    public PointerButton button;
    public Vector2 position;

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 pressPosition;

    /// <summary>The movement since the last frame.</summary>
    public Vector2 delta;

    /// <summary>The object under the pointer that received the enter event.</summary>
    public SceneObject? hoveredObject;

    /// <summary>The object that received the press (or would receive its click).</summary>
    public SceneObject? pressedObject;

    /// <summary>The object that receives the drag events of this press.</summary>
    public SceneObject? draggedObject;

    /// <summary>The top-most hit under the pointer this frame.</summary>
    public UIRaycastHit? hit;

    /// <summary>The top-most hit when the press began.</summary>
    public UIRaycastHit? pressHit;

    /// <summary>Real time since start-up of the last press, seconds.</summary>
    public double clickTime;

    /// <summary>Presses in quick succession on the same object.</summary>
    public int pressCount;

    public bool isDragging;

    /// <summary>The press can still end in a click (it has not turned into a drag).</summary>
    public bool canClick;

    /// <summary>Whether a drag needs the event system's pixel threshold to begin.</summary>
    public bool needsDragThreshold = true;

    /// <summary>The wheel's movement this frame (mouse only).</summary>
    public Vector2 wheelDelta;

    public bool moved => delta.sqrMagnitude > 0f;

    internal SceneObject? ClickObject;
    internal bool Held;

    public override string ToString() =>
        $"pointer {pointerId} ({button}) at {position}, pressed at {pressPosition}, delta {delta}, press {pressedObject?.Name ?? "-"}, drag {draggedObject?.Name ?? "-"}";
}
