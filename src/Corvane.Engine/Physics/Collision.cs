namespace Corvane.Engine.Physics;

/// <summary>
/// A 3D collision as one of the two objects sees it: <see cref="collider"/> is the other object's,
/// <see cref="otherCollider"/> the receiving object's own. 3D colliders have no dynamics, so the contact
/// is a single representative point of the overlap and velocities come from how the transforms moved.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider otherCollider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider collider { get; }

    public Collider otherCollider { get; }

    public SceneObject sceneObject => collider.SceneObject;

    public Transform transform => collider.Transform;

    /// <summary>The overlap of this step; empty in the end event.</summary>
    public ContactPoint[] contacts { get; }

    public int contactCount => contacts.Length;

    /// <summary>Velocity of the other collider relative to the receiving one, over the last physics step.</summary>
    public Vector3 relativeVelocity { get; }
}
