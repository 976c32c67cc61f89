namespace Corvane.Engine.Physics;

/// <summary>
/// The 3D ray casts of the current engine (<see cref="Engine.Require"/>). Layer masks select by
/// <see cref="SceneObject.Layer"/> (−1: every layer).
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    public static PhysicsWorld3D world => PhysicsWorld3D.Of(Engine.Require());

    /// <summary>The nearest collider hit by <paramref name="ray"/>; false and a default hit when there is none.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        world.Raycast(ray, out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        world.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>Outlines of every enabled 3D collider in world space, for the player's debug drawing.</summary>
    public static List<LineSegment> GetColliderOutlines() => world.GetOutlines();
}
