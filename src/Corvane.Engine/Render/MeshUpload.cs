using Rl = Raylib_cs;

namespace Corvane.Engine.Render;

/// <summary>
/// A mesh's vertices, texture coordinates, colours and triangles in GPU buffers of their own, in the mesh's own
/// space, so that a large mesh that keeps its shape is drawn with one call under its object's matrix instead of
/// going to the batch vertex by vertex each frame. The copy is made once the mesh has stayed unchanged from one
/// draw to the next (a mesh rewritten every frame keeps going to the batch) and is made again after it changes.
/// Main thread only.
/// </summary>
internal sealed class MeshUpload
{
    /// <summary>Meshes with fewer vertices go to the batch, where they join the sprites around them.</summary>
    internal const int MinVertices = 1024;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // The attribute locations the shader loader binds for every program.
    private const uint PositionAttribute = 0;
    private const uint TexCoordAttribute = 1;
    private const uint ColorAttribute = 3;

    private Mesh? _mesh;
    private int _version;
    private bool _seen;
    private int _generation;
    private uint _vao;
    private uint _positions, _uvs, _colors, _indices;
    private int _indexCount;

    /// <summary>
    /// Whether <paramref name="mesh"/> can be drawn from its GPU copy now: large enough, its triangles indexable in
    /// 16 bits, and unchanged since the last call (when this call made the copy, or found it current).
    /// </summary>
    public bool Ready(Mesh mesh)
    {
        if (mesh.vertexCount < MinVertices || mesh.vertexCount > ushort.MaxValue + 1 || !GraphicsDevice.IsAvailable)
        {
            return false;
        }
        if (_vao != 0 && ReferenceEquals(mesh, _mesh) && mesh.Version == _version && _generation == GraphicsDevice.ContextGeneration)
        {
            return true;
        }
        // Changed since the last look (or never seen): wait a draw to see whether it keeps still.
        if (!_seen || !ReferenceEquals(mesh, _mesh) || mesh.Version != _version)
        {
            Release();
            (_mesh, _version, _seen) = (mesh, mesh.Version, true);
            return false;
        }
        Upload(mesh);
        return true;
    }

    /// <summary>Draws the copy under <paramref name="localToWorld"/> with the state the last material apply sent.</summary>
    public void Draw(System.Numerics.Matrix4x4 localToWorld, uint texture) => GraphicsDevice.DrawVertexArray(_vao, _indexCount, texture, localToWorld);

    /// <summary>Frees the GPU buffers (those of an older GL context are gone already).</summary>
    public void Release()
    {
        if (_vao != 0 && _generation == GraphicsDevice.ContextGeneration && GraphicsDevice.IsAvailable)
        {
            Rl.Rlgl.UnloadVertexArray(_vao);
            Rl.Rlgl.UnloadVertexBuffer(_positions);
            Rl.Rlgl.UnloadVertexBuffer(_uvs);
            Rl.Rlgl.UnloadVertexBuffer(_colors);
            Rl.Rlgl.UnloadVertexBuffer(_indices);
        }
        _vao = _positions = _uvs = _colors = _indices = 0;
        _seen = false;
    }

    private unsafe void Upload(Mesh mesh)
    {
        Release();
        GraphicsDevice.Flush();
        var count = mesh.vertexCount;
        var uv = mesh.UvSpan.Length == count ? mesh.UvSpan.ToArray() : new Vector2[count];
        var colors = mesh.ColorSpan.Length == count ? mesh.ColorSpan.ToArray() : Enumerable.Repeat(new Color32(255, 255, 255, 255), count).ToArray();
        var triangles = mesh.TriangleSpan;
        var indices = new ushort[triangles.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)triangles[i];
        }
        _vao = Rl.Rlgl.LoadVertexArray();
        Rl.Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = mesh.VertexSpan)
        {
            _positions = Rl.Rlgl.LoadVertexBuffer(p, count * sizeof(Vector3), false);
        }
        Rl.Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(PositionAttribute);
        fixed (Vector2* p = uv)
        {
            _uvs = Rl.Rlgl.LoadVertexBuffer(p, count * sizeof(Vector2), false);
        }
        Rl.Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(TexCoordAttribute);
        fixed (Color32* p = colors)
        {
            _colors = Rl.Rlgl.LoadVertexBuffer(p, count * sizeof(Color32), false);
        }
        Rl.Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(ColorAttribute);
        fixed (ushort* p = indices)
        {
            _indices = Rl.Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Rl.Rlgl.DisableVertexArray();
        _indexCount = indices.Length;
        _generation = GraphicsDevice.ContextGeneration;
        (_mesh, _version, _seen) = (mesh, mesh.Version, true);
    }
}
