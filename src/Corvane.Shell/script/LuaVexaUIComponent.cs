/*
 * Hands each pointer callback to the inherited Forward under the callback's own name, with its
 * event data; LuaVexaUIPointerAndDragerComponent derives from this class to add dragging.
 */
using Corvane.Engine.UI;

namespace Corvane.Shell.Script;

/// <summary>Forwards the UI pointer events that the event system delivers to its scene object.</summary>
public class LuaVexaUIComponent : LuaComponent,
    IPointerUpReceiver, IPointerDownReceiver, IPointerEnterReceiver, IPointerExitReceiver, IPointerClickReceiver
{
    /// <summary>
    /// The name passed on is a plain string, so renaming the method does not change it.
    /// </summary>
    public void OnPointerUp(PointerEvent eventData) => Forward("OnPointerUp", eventData);

    public void OnPointerDown(PointerEvent eventData) => Forward("OnPointerDown", eventData);

    public void OnPointerEnter(PointerEvent eventData) => Forward("OnPointerEnter", eventData);

    public void OnPointerExit(PointerEvent eventData) => Forward("OnPointerExit", eventData);

    public void OnPointerClick(PointerEvent eventData) => Forward("OnPointerClick", eventData);
}
