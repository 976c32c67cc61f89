namespace Corvane.Engine.Physics;

/// <summary>
/// One hit of a 2D ray cast. A miss is the default value: <see cref="collider"/> is null. A hit of a
/// collider that contains the ray's origin has distance and fraction 0 and a zero normal.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance, float fraction)
{
    public SceneObject? sceneObject => collider?.SceneObject;

    public Transform? transform => collider?.Transform;

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
