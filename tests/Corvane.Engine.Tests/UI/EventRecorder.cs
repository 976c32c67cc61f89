/*
 * Appends each pointer event to Log in the order received, prefixed with the object's name.
 */
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>Writes down every pointer event it receives as "name:event".</summary>
internal class EventRecorder : Component,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
{
    /// <summary>
    /// Replaceable on purpose of order: tests assign one list to several recorders to see events of
    /// different objects in one sequence.
    /// </summary>
    [NonSerialized] public List<string> Log = [];

    public void OnPointerEnter(PointerEvent e) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEvent e) => Log.Add($"{Name}:exit");
    public void OnPointerDown(PointerEvent e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEvent e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEvent e) => Log.Add($"{Name}:click");
}
