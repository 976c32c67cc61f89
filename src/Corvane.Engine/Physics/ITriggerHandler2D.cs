namespace Corvane.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about 2D trigger overlaps of their scene object's colliders.
/// An overlap is a pair of overlapping colliders of which at least one is a trigger and at least one has a
/// <see cref="Rigidbody2D"/> of any type (static colliders moved by their transform overlap nothing).
/// Calls run at the end of a physics step, after the collision calls, in the order begin, stay, end;
/// every component of both objects that is not destroyed receives them, with the other object's collider.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerBegin2D(Collider2D other);

    void OnTriggerStay2D(Collider2D other);

    /// <summary>The overlap ended, or one of the two colliders was disabled or destroyed.</summary>
    void OnTriggerEnd2D(Collider2D other);
}
