namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when the press that began on the object ended (wherever the pointer is).</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent eventData);
}
