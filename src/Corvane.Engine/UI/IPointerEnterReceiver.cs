namespace Corvane.Engine.UI;

/// <summary>A component that the event system tells when the pointer came over the object or a child.</summary>
public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerEvent eventData);
}
