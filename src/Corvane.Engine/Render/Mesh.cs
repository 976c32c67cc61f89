namespace Corvane.Engine.Render;

/// <summary>
/// Triangles over vertices with texture coordinates and colours, filled from code. Setting
/// <see cref="vertices"/> with a different count drops per-vertex arrays of the old count.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    public string name { get; set; } = "";

    public int vertexCount => _vertices.Length;

    /// <summary>Counts changes, so that renderers can tell when to rebuild what they cache.</summary>
    public int Version { get; private set; }

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _vertices.Length)
            {
                _uv = _uv.Length == value.Length ? _uv : [];
                _colors = _colors.Length == value.Length ? _colors : [];
                _normals = _normals.Length == value.Length ? _normals : [];
            }
            _vertices = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <exception cref="ArgumentException">The count differs from the vertex count.</exception>
    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = PerVertex(value, nameof(uv));
    }

    /// <exception cref="ArgumentException">The count differs from the vertex count.</exception>
    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set => _colors = PerVertex(value, nameof(colors32));
    }

    public Color[] colors
    {
        get => Array.ConvertAll(_colors, c => (Color)c);
        set => colors32 = Array.ConvertAll(value ?? throw new ArgumentNullException(nameof(value)), c => (Color32)c);
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = PerVertex(value, nameof(normals));
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of 3, or an index is out of range.</exception>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"{nameof(triangles)}: {value.Length} indices do not make whole triangles", nameof(value));
            }
            foreach (var i in value)
            {
                if (i < 0 || i >= _vertices.Length)
                {
                    throw new ArgumentException($"{nameof(triangles)}: index {i} is outside the {_vertices.Length} vertices", nameof(value));
                }
            }
            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    public Bounds bounds { get; set; }

    /// <summary>
    /// Copies <paramref name="source"/> over the vertex positions. A source of the current vertex count reuses
    /// the mesh's storage and keeps the other per-vertex arrays, so a mesh rewritten every frame allocates nothing;
    /// another count works as setting <see cref="vertices"/>.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        if (source.Length != _vertices.Length)
        {
            vertices = source.ToArray();
            return;
        }
        source.CopyTo(_vertices);
        Version++;
    }

    /// <summary>Copies <paramref name="source"/> over the texture coordinates, reusing their storage when the count is unchanged.</summary>
    /// <exception cref="ArgumentException">The count differs from the vertex count.</exception>
    public void SetUVs(ReadOnlySpan<Vector2> source) => CopyPerVertex(source, ref _uv, nameof(uv));

    /// <summary>Copies <paramref name="source"/> over the vertex colours, reusing their storage when the count is unchanged.</summary>
    /// <exception cref="ArgumentException">The count differs from the vertex count.</exception>
    public void SetColors(ReadOnlySpan<Color32> source) => CopyPerVertex(source, ref _colors, nameof(colors32));

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color32> ColorSpan => _colors;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
        _normals = [];
        _triangles = [];
        bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the normalised sum of the face normals around it. A face
    /// whose corners run clockwise when seen from the −z side (the default camera's view) faces −z.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        for (var i = 0; i < sums.Length; i++)
        {
            sums[i] = sums[i].normalized;
        }
        _normals = sums;
        Version++;
    }

    private void CopyPerVertex<T>(ReadOnlySpan<T> source, ref T[] storage, string what)
    {
        if (source.Length != 0 && source.Length != _vertices.Length)
        {
            throw new ArgumentException($"{what}: {source.Length} values for {_vertices.Length} vertices", what);
        }
        if (storage.Length == source.Length)
        {
            source.CopyTo(storage);
        }
        else
        {
            storage = source.ToArray();
        }
        Version++;
    }

    private T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            throw new ArgumentException($"{what}: {value.Length} values for {_vertices.Length} vertices", what);
        }
        Version++;
        return (T[])value.Clone();
    }
}
