namespace Corvane.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about overlaps of their object's non-trigger box and
/// sphere colliders with other non-trigger box and sphere colliders. Calls run at the end of a physics
/// step, in the order begin, stay, end; every component of both objects that is not destroyed receives them.
/// </summary>
public interface ICollisionHandler3D
{
    void OnCollisionBegin(Collision collision);

    void OnCollisionStay(Collision collision);

    /// <summary>The overlap ended, or one of the colliders was disabled or destroyed.</summary>
    void OnCollisionEnd(Collision collision);
}
