namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when a press began on the object.</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent eventData);
}
