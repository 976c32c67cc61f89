namespace Corvane.Engine.Physics;

/// <summary>
/// Where a 3D ray met a collider. <see cref="normal"/> faces back towards the ray's origin.
/// <see cref="textureCoord"/>, <see cref="triangleIndex"/> and <see cref="barycentricCoordinate"/> are
/// set for mesh colliders only: the texture coordinate is the hit triangle's corner coordinates weighted
/// by the barycentric coordinate (zero when the mesh has none); the triangle index counts triangles, not indices.
/// </summary>
public readonly record struct RaycastHit(
    Collider? collider,
    Vector3 point,
    Vector3 normal,
    float distance,
    Vector2 textureCoord,
    int triangleIndex,
    Vector3 barycentricCoordinate)
{
    public SceneObject? sceneObject => collider?.SceneObject;

    public Transform? transform => collider?.Transform;
}
