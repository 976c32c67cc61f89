namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when a press began and ended on the object without turning into a drag.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent eventData);
}
