using Corvane.Engine.UI;

namespace Corvane.Shell.Script;

/// <summary>Forwards both the UI pointer and the drag events that the event system delivers to its scene object.</summary>
public class LuaVexaUIPointerAndDragerComponent : LuaVexaUIComponent, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public void OnBeginDrag(PointerEvent eventData) => Forward("OnBeginDrag", eventData);

    public void OnDrag(PointerEvent eventData) => Forward("OnDrag", eventData);

    public void OnEndDrag(PointerEvent eventData) => Forward("OnEndDrag", eventData);
}
