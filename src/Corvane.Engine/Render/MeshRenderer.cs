using SN = System.Numerics;

namespace Corvane.Engine.Render;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its scene object with its material. A large mesh (1024
/// vertices or more) that keeps its shape from one frame to the next is drawn from a copy on the graphics card
/// in one call; a smaller one, or one changed every frame, is drawn together with the sprites around it.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private static SN.Vector3[] s_world = new SN.Vector3[64];
    private readonly MeshUpload _upload = new();

    private Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.mesh;

    public override Bounds bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null || mesh.vertexCount == 0)
            {
                return new Bounds(Transform.position, Vector3.zero);
            }
            var m = Transform.LocalToWorldMatrix;
            Vector3 min = SN.Vector3.Transform(mesh.VertexSpan[0], m), max = min;
            foreach (var v in mesh.VertexSpan)
            {
                Vector3 w = SN.Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>Whether its last draw came from the mesh's GPU copy rather than the batch.</summary>
    internal bool DrewFromUpload { get; private set; }

    internal override bool CanDraw => Mesh is { vertexCount: > 0 } mesh && mesh.TriangleSpan.Length >= 3;

    internal override void Emit(uint texture)
    {
        var mesh = Mesh!;
        DrewFromUpload = _upload.Ready(mesh) && GraphicsDevice.ProgramTakesOnlyMvp;
        if (DrewFromUpload)
        {
            _upload.Draw(Transform.LocalToWorldMatrix, texture);
            return;
        }
        var vertices = mesh.VertexSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var triangles = mesh.TriangleSpan;
        if (s_world.Length < vertices.Length)
        {
            s_world = new SN.Vector3[vertices.Length * 2];
        }
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < vertices.Length; i++)
        {
            s_world[i] = SN.Vector3.Transform(vertices[i], m);
        }
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Triangles (a, b, c) and (c, d, a) make the quad (a, b, c, d), which the batch takes whole; a quad
            // folded to one point covers nothing and is left out.
            if (t + 5 < triangles.Length && triangles[t + 3] == c && triangles[t + 5] == a)
            {
                var d = triangles[t + 4];
                t += 3;
                if (s_world[a] != s_world[b] || s_world[b] != s_world[c] || s_world[c] != s_world[d])
                {
                    Graphics.EmitQuad(texture, Corner(a, uv, colors), Corner(b, uv, colors), Corner(c, uv, colors), Corner(d, uv, colors));
                }
                continue;
            }
            Graphics.EmitTriangle(texture, Corner(a, uv, colors), Corner(b, uv, colors), Corner(c, uv, colors));
        }
    }

    protected internal override void OnDestroyed() => _upload.Release();

    private static Vertex Corner(int i, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> colors) =>
        new(s_world[i], uv.Length > 0 ? uv[i] : default, colors.Length > 0 ? colors[i] : new Color32(255, 255, 255, 255));
}
