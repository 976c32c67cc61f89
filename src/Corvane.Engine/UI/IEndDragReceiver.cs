namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when the drag of the object ended.</summary>
public interface IEndDragReceiver
{
    void OnEndDrag(PointerEvent eventData);
}
