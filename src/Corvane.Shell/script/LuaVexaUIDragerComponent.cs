using Corvane.Engine.UI;

namespace Corvane.Shell.Script;

/// <summary>Forwards the UI drag events that the event system delivers to its scene object.</summary>
public class LuaVexaUIDragerComponent : LuaComponent, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public void OnBeginDrag(PointerEvent eventData) => Forward("OnBeginDrag", eventData);

    public void OnDrag(PointerEvent eventData) => Forward("OnDrag", eventData);

    public void OnEndDrag(PointerEvent eventData) => Forward("OnEndDrag", eventData);
}
