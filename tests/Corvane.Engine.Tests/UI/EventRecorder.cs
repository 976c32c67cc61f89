using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>Writes down every UI event it receives: "name:event", with the pointer record's numbers for drags.</summary>
internal sealed class EventRecorder : Component,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
    IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    [NonSerialized] public List<string> Log = [];
    [NonSerialized] public List<(string Event, Vector2 Position, Vector2 Delta, Vector2 Press, SceneObject? Dragged)> Drags = [];

    public void OnPointerEnter(PointerEvent e) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEvent e) => Log.Add($"{Name}:exit");
    public void OnPointerDown(PointerEvent e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEvent e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEvent e) => Log.Add($"{Name}:click");

    public void OnBeginDrag(PointerEvent e) => Record("begin", e);
    public void OnDrag(PointerEvent e) => Record("drag", e);
    public void OnEndDrag(PointerEvent e) => Record("end", e);

    private void Record(string what, PointerEvent e)
    {
        Log.Add($"{Name}:{what}");
        Drags.Add((what, e.position, e.delta, e.pressPosition, e.draggedObject));
    }
}
