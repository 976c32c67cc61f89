namespace Corvane.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about 2D collisions of their scene object's colliders.
/// Collisions are reported for touching pairs of non-trigger colliders of which at least one has a
/// dynamic <see cref="Rigidbody2D"/>. Calls run at the end of a physics step, in the order begin, stay,
/// end for the pairs of that step; every component of both objects that is not destroyed receives them.
/// </summary>
public interface ICollisionHandler2D
{
    /// <summary>The first physics step in which the two colliders touch.</summary>
    void OnCollisionBegin2D(Collision2D collision);

    /// <summary>Every later physics step in which they still touch.</summary>
    void OnCollisionStay2D(Collision2D collision);

    /// <summary>The first physics step in which they no longer touch, or one of them was disabled or destroyed.</summary>
    void OnCollisionEnd2D(Collision2D collision);
}
