namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when the pointer left the object and its children.</summary>
public interface IPointerExitReceiver
{
    void OnPointerExit(PointerEvent eventData);
}
