namespace Corvane.Engine.Physics;

/// <summary>
/// A 2D collision as one of the two objects sees it. Each object gets its own record: <see cref="collider"/>
/// is always the other object's collider, <see cref="otherCollider"/> the receiving object's own.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the other object.</summary>
    public Collider2D collider { get; }

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D otherCollider { get; }

    /// <summary>The other object's rigid body, or null when its collider is static.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    public SceneObject sceneObject => collider.SceneObject;

    public Transform transform => collider.Transform;

    /// <summary>The touching points of this physics step (empty in the end event).</summary>
    public ContactPoint2D[] contacts { get; }

    public int contactCount => contacts.Length;

    /// <summary>Velocity of the other collider's body relative to the receiving one's, in world units per second.</summary>
    public Vector2 relativeVelocity { get; }
}
