namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when the pointer moved during a drag of the object.</summary>
public interface IDragReceiver
{
    void OnDrag(PointerEvent eventData);
}
