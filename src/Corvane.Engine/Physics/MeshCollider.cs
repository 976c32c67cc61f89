using SN = System.Numerics;

namespace Corvane.Engine.Physics;

/// <summary>
/// Triangles in the object's local space, hit by ray casts from either side, with the texture coordinate
/// of the hit. It holds its own copy of the triangle data (<see cref="SetMesh"/>); it takes part in no
/// overlap events.
/// </summary>
public sealed class MeshCollider : Collider
{
    [EditorField] private Vector3[] m_Vertices = [];
    [EditorField] private int[] m_Triangles = [];
    [EditorField] private Vector2[] m_Uv = [];
    private TriangleTree? _tree;
    private Vector3[]? _treeOf;

    /// <summary>Copies of the local vertices, the triangle corner indices (three per triangle) and the texture coordinates.</summary>
    public Vector3[] vertices => (Vector3[])m_Vertices.Clone();

    public int[] triangles => (int[])m_Triangles.Clone();

    public Vector2[] uv => (Vector2[])m_Uv.Clone();

    /// <summary>Replaces the triangle data with copies of the arrays.</summary>
    /// <param name="vertices">Local positions.</param>
    /// <param name="triangles">Three vertex indices per triangle.</param>
    /// <param name="uv">One texture coordinate per vertex, or null/empty for none.</param>
    /// <exception cref="ArgumentException">The triangle list is not a multiple of three, an index is out of range, or the coordinates do not match the vertices.</exception>
    public void SetMesh(Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        uv ??= [];
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"{nameof(SetMesh)}: {triangles.Length} triangle indices is not a multiple of 3", nameof(triangles));
        }
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"{nameof(SetMesh)}: triangle index {index} is outside the {vertices.Length} vertices", nameof(triangles));
            }
        }
        if (uv.Length != 0 && uv.Length != vertices.Length)
        {
            throw new ArgumentException($"{nameof(SetMesh)}: {uv.Length} texture coordinates for {vertices.Length} vertices", nameof(uv));
        }
        m_Vertices = (Vector3[])vertices.Clone();
        m_Triangles = (int[])triangles.Clone();
        m_Uv = (Vector2[])uv.Clone();
        _tree = null;
    }

    internal override Vector3 WorldCentre => Transform.position;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (m_Triangles.Length == 0)
        {
            return false;
        }
        var (origin, direction) = RayMath.ToLocal(Transform, ray, out var worldToLocal);
        // A copy made by instantiation has its own arrays and builds its own tree.
        if (_tree is null || !ReferenceEquals(_treeOf, m_Vertices))
        {
            _tree = new TriangleTree(m_Vertices, m_Triangles);
            _treeOf = m_Vertices;
        }
        if (!_tree.Raycast(origin, direction, maxDistance, out var bestTriangle, out var best, out var bestU, out var bestV))
        {
            return false;
        }
        var i0 = m_Triangles[bestTriangle * 3];
        var i1 = m_Triangles[bestTriangle * 3 + 1];
        var i2 = m_Triangles[bestTriangle * 3 + 2];
        var w = 1f - bestU - bestV;
        var uvHit = m_Uv.Length == 0 ? Vector2.zero : m_Uv[i0] * w + m_Uv[i1] * bestU + m_Uv[i2] * bestV;
        SN.Vector3 a = m_Vertices[i0], b = m_Vertices[i1], c = m_Vertices[i2];
        var localNormal = SN.Vector3.Cross(b - a, c - a);
        hit = new RaycastHit(this, ray.GetPoint(best), RayMath.WorldNormal(localNormal, worldToLocal, ray.direction), best, uvHit, bestTriangle, new Vector3(w, bestU, bestV));
        return true;
    }

    /// <summary>Ray against one triangle from either side; (u, v) weight the second and third corners.</summary>
    internal static bool Intersect(SN.Vector3 origin, SN.Vector3 direction, SN.Vector3 a, SN.Vector3 b, SN.Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = SN.Vector3.Cross(direction, e2);
        var det = SN.Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }
        var inverse = 1f / det;
        var s = origin - a;
        u = SN.Vector3.Dot(s, p) * inverse;
        const float edge = -1e-6f;
        if (u < edge || u > 1f - edge)
        {
            return false;
        }
        var q = SN.Vector3.Cross(s, e1);
        v = SN.Vector3.Dot(direction, q) * inverse;
        if (v < edge || u + v > 1f - edge)
        {
            return false;
        }
        t = SN.Vector3.Dot(e2, q) * inverse;
        return t >= 0f;
    }

    public override void GetOutline(List<LineSegment> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i + 2 < m_Triangles.Length; i += 3)
        {
            var a = Transform.TransformPoint(m_Vertices[m_Triangles[i]]);
            var b = Transform.TransformPoint(m_Vertices[m_Triangles[i + 1]]);
            var c = Transform.TransformPoint(m_Vertices[m_Triangles[i + 2]]);
            into.Add(new LineSegment(a, b));
            into.Add(new LineSegment(b, c));
            into.Add(new LineSegment(c, a));
        }
    }
}
