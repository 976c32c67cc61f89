namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when a press on the object moved past the drag threshold.</summary>
public interface IBeginDragReceiver
{
    void OnBeginDrag(PointerEvent eventData);
}
