/*
 * Times raycasts against one dense mesh collider. Setup builds a flat unit grid, turns and scales
 * it in the world, and prepares 100 rays from one origin towards random points on it.
 * RaycastGridMesh casts them all in turn and sums a texture coordinate from the hits.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Bench.Core;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Physics;

namespace Corvane.Bench.Physics;

/// <summary>
/// The ray a mesh painter casts every frame of a stroke: one ray against a textured grid mesh of
/// 128 × 128 quads (32,768 triangles), turned in the world. Figures are per ray.
/// </summary>
[MemoryDiagnoser]
public class MeshRaycastBenchmark : HeadlessBenchmark
{
    private const int Cells = 128;
    private const int Rays = 100;

    private PhysicsWorld3D _world = null!;
    private Ray[] _rays = null!;

    [GlobalSetup]
    public void Setup()
    {
        Host = new HeadlessHost();
        // A row of 128 cells needs 129 vertices, so the vertex at (x, y) has index y * 129 + x.
        var vertices = new Vector3[(Cells + 1) * (Cells + 1)];
        var uv = new Vector2[vertices.Length];
        for (var y = 0; y <= Cells; y++)
        {
            for (var x = 0; x <= Cells; x++)
            {
                var i = y * (Cells + 1) + x;
                vertices[i] = new Vector3((float)x / Cells - 0.5f, (float)y / Cells - 0.5f, 0f);
                uv[i] = new Vector2((float)x / Cells, (float)y / Cells);
            }
        }
        var triangles = new int[Cells * Cells * 6];
        var t = 0;
        for (var y = 0; y < Cells; y++)
        {
            for (var x = 0; x < Cells; x++)
            {
                var i = y * (Cells + 1) + x;
                // Each cell is cut along the diagonal from i to i + 130: cell 0 gives (0, 1, 130)
                // and (0, 130, 129).
                triangles[t++] = i;
                triangles[t++] = i + 1;
                triangles[t++] = i + Cells + 2;
                triangles[t++] = i;
                triangles[t++] = i + Cells + 2;
                triangles[t++] = i + Cells + 1;
            }
        }
        var obj = new SceneObject("canvas");
        obj.Transform.eulerAngles = new Vector3(10f, 20f, 0f);
        obj.Transform.localScale = new Vector3(8f, 6f, 1f);
        obj.AddComponent<MeshCollider>().SetMesh(vertices, triangles, uv);
        var random = new Random(3);
        _rays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            // Local coordinates from -0.5 to 0.5 cover the whole grid, and TransformPoint carries
            // the target through the turn and scale, so each ray aims at the mesh.
            var target = obj.Transform.TransformPoint(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0f));
            var origin = new Vector3(0f, 0f, -10f);
            _rays[i] = new Ray(origin, target - origin);
        }
        _world = PhysicsWorld3D.Of(Host.Engine);
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float RaycastGridMesh()
    {
        // Returning the sum keeps the compiler from dropping the casts; a miss adds nothing.
        var sum = 0f;
        foreach (var ray in _rays)
        {
            if (_world.Raycast(ray, out var hit))
            {
                sum += hit.textureCoord.x;
            }
        }
        return sum;
    }
}
