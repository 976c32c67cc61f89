namespace Corvane.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about overlaps of box and sphere colliders of which at
/// least one is a trigger. Calls run at the end of a physics step, after the collision calls, in the order
/// begin, stay, end; every component of both objects that is not destroyed receives them.
/// </summary>
public interface ITriggerHandler3D
{
    void OnTriggerBegin(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerEnd(Collider other);
}
