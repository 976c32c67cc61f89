namespace Corvane.Engine.Physics;

/// <summary>
/// The 2D physics of the current engine (<see cref="Engine.Require"/>): settings and queries. Layer masks
/// select by <see cref="SceneObject.Layer"/> (−1: every layer); depth ranges by the world z of the
/// collider's object, both ends included. The order of several hits is stated on <see cref="PhysicsWorld2D"/>.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    public static PhysicsWorld2D world => PhysicsWorld2D.Of(Engine.Require());

    public static Vector2 gravity
    {
        get => world.gravity;
        set => world.gravity = value;
    }

    public static void SyncTransforms() => world.SyncTransforms();

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.OverlapPoint(point, layerMask, minDepth, maxDepth);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.OverlapPointAll(point, layerMask, minDepth, maxDepth);

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.OverlapCircle(centre, radius, layerMask, minDepth, maxDepth);

    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.OverlapCircleAll(centre, radius, layerMask, minDepth, maxDepth);

    /// <summary>The box of <paramref name="size"/> at <paramref name="centre"/>, turned counter-clockwise by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angle, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.OverlapBox(centre, size, angle, layerMask, minDepth, maxDepth);

    public static Collider2D[] OverlapBoxAll(Vector2 centre, Vector2 size, float angle, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.OverlapBoxAll(centre, size, angle, layerMask, minDepth, maxDepth);

    /// <summary>The nearest hit; a zero direction or distance makes it the point query at <paramref name="origin"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.Raycast(origin, direction, distance, layerMask, minDepth, maxDepth);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        world.RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth);

    /// <summary>Outlines of every enabled 2D collider in world space, for the player's debug drawing.</summary>
    public static List<LineSegment> GetColliderOutlines() => world.GetOutlines();
}
