/*
 * Extends the pointer log with drags: Record writes each one to both the shared Log and Drags.
 */
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>An <see cref="EventRecorder"/> that also receives drags, keeping the pointer record's numbers.</summary>
internal sealed class DragRecorder : EventRecorder, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    /// <summary>
    /// Keeps positions and deltas as values at the moment of the event, so tests can compare them
    /// after later moves.
    /// </summary>
    [NonSerialized] public List<(string Event, Vector2 Position, Vector2 Delta, Vector2 Press, SceneObject? Dragged)> Drags = [];

    public void OnBeginDrag(PointerEvent e) => Record("begin", e);
    public void OnDrag(PointerEvent e) => Record("drag", e);
    public void OnEndDrag(PointerEvent e) => Record("end", e);

    private void Record(string what, PointerEvent e)
    {
        Log.Add($"{Name}:{what}");
        Drags.Add((what, e.position, e.delta, e.pressPosition, e.draggedObject));
    }
}
