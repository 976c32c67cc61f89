using SN = System.Numerics;

namespace Corvane.Engine.Physics;

/// <summary>
/// A bounding-volume hierarchy over a mesh's triangles, so a ray visits the few triangles near its path
/// instead of all of them. Built once per triangle data; leaves hold up to <see cref="LeafSize"/> triangles.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 8;

    private readonly SN.Vector3[] _vertices;
    private readonly int[] _corners;
    private readonly int[] _order;
    private readonly List<Node> _nodes = [];

    private struct Node
    {
        public SN.Vector3 Min;
        public SN.Vector3 Max;
        /// <summary>Inner node: index of the left child (the right one follows it). Leaf: first slot in the triangle order.</summary>
        public int Start;
        /// <summary>Triangles of a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    public TriangleTree(Vector3[] vertices, int[] corners)
    {
        _vertices = new SN.Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            _vertices[i] = vertices[i];
        }
        _corners = corners;
        var count = corners.Length / 3;
        _order = new int[count];
        var centres = new SN.Vector3[count];
        for (var t = 0; t < count; t++)
        {
            _order[t] = t;
            centres[t] = (Corner(t, 0) + Corner(t, 1) + Corner(t, 2)) / 3f;
        }
        _nodes.Add(default);
        Build(0, 0, count, centres, new float[count]);
    }

    private SN.Vector3 Corner(int triangle, int k) => _vertices[_corners[triangle * 3 + k]];

    private void Build(int node, int start, int count, SN.Vector3[] centres, float[] keys)
    {
        var min = new SN.Vector3(float.MaxValue);
        var max = new SN.Vector3(float.MinValue);
        var centreMin = new SN.Vector3(float.MaxValue);
        var centreMax = new SN.Vector3(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            var t = _order[i];
            for (var k = 0; k < 3; k++)
            {
                min = SN.Vector3.Min(min, Corner(t, k));
                max = SN.Vector3.Max(max, Corner(t, k));
            }
            centreMin = SN.Vector3.Min(centreMin, centres[t]);
            centreMax = SN.Vector3.Max(centreMax, centres[t]);
        }
        // Flat meshes have boxes of no thickness; widen them so a grazing ray is not rejected by the box.
        _nodes[node] = new Node { Min = min - new SN.Vector3(1e-5f), Max = max + new SN.Vector3(1e-5f), Start = start, Count = count };
        var extent = centreMax - centreMin;
        if (count <= LeafSize || extent == SN.Vector3.Zero)
        {
            return;
        }
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (var i = start; i < start + count; i++)
        {
            keys[i] = RayMath.Get(centres[_order[i]], axis);
        }
        Array.Sort(keys, _order, start, count);
        var left = _nodes.Count;
        _nodes.Add(default);
        _nodes.Add(default);
        _nodes[node] = _nodes[node] with { Start = left, Count = 0 };
        var half = count / 2;
        Build(left, start, half, centres, keys);
        Build(left + 1, start + half, count - half, centres, keys);
    }

    /// <summary>
    /// The nearest triangle the ray crosses within <paramref name="maxT"/> (either side), with its distance
    /// along the unnormalised local direction and the weights (u, v) of its second and third corners.
    /// </summary>
    public bool Raycast(SN.Vector3 origin, SN.Vector3 direction, float maxT, out int triangle, out float t, out float u, out float v)
    {
        triangle = -1;
        t = maxT;
        u = v = 0f;
        // Median splits halve the triangles at each level, so the depth stays under 32 and so does the stack.
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var node = _nodes[stack[--top]];
            if (!RayMath.Reaches(origin, direction, node.Min, node.Max, t))
            {
                continue;
            }
            if (node.Count == 0)
            {
                stack[top++] = node.Start + 1;
                stack[top++] = node.Start;
                continue;
            }
            for (var i = node.Start; i < node.Start + node.Count; i++)
            {
                Test(_order[i], origin, direction, ref triangle, ref t, ref u, ref v);
            }
        }
        return triangle >= 0;
    }

    private void Test(int candidate, SN.Vector3 origin, SN.Vector3 direction, ref int triangle, ref float t, ref float u, ref float v)
    {
        if (MeshCollider.Intersect(origin, direction, Corner(candidate, 0), Corner(candidate, 1), Corner(candidate, 2), out var ct, out var cu, out var cv) && ct <= t)
        {
            triangle = candidate;
            t = ct;
            u = cu;
            v = cv;
        }
    }
}
