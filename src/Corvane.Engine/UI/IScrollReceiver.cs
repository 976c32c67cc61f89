namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when the wheel turned over the object.</summary>
public interface IScrollReceiver
{
    void OnScroll(PointerEvent eventData);
}
