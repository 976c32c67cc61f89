/*
 * Exercises shaders, materials, meshes and sprites purely through their properties, so no window
 * is involved. PaintShader supplies the declarations that the shader test lists and that the
 * material test falls back on when a value has not been set. The mesh and sprite tests build tiny
 * inputs whose bounds, normals and trimmed rectangles can be worked out by hand, and also check
 * that inconsistent input is refused with an exception.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

/// <summary>Shaders, materials, meshes and sprites as data, without GL.</summary>
public sealed class AssetTests
{
    private const string PaintShader = """
        #shader vertex
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #shader fragment
        #version 330
        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        uniform vec4 _Color = vec4(1.0, 0.5, 0.25, 1.0);
        uniform float _Cutoff = 0.02;
        uniform float _BlendSrc = 5.0;
        uniform float _BlendDst = 10.0;
        uniform int _Steps;
        out vec4 finalColor;
        void main() { finalColor = _Color; }
        """;

    [Fact]
    public void A_shader_declares_its_properties_with_their_defaults()
    {
        var shader = Shader.Parse("paint", PaintShader);

        // Properties keep the order of declaration, which the index lookups below rely on.
        Assert.Equal(["_MainTex", "_MaskTex", "_Color", "_Cutoff", "_BlendSrc", "_BlendDst", "_Steps"], shader.Properties.Select(p => p.Name));
        Assert.Equal(ShaderPropertyType.Texture, shader.Properties[1].Type);
        Assert.Equal(ShaderPropertyType.Int, shader.Properties[6].Type);
        // mvp is declared as a uniform in the vertex stage, yet it must not appear as a material
        // property.
        Assert.False(shader.HasProperty("mvp"));
        // A source with no fragment section is refused while parsing.
        Assert.Throws<FormatException>(() => Shader.Parse("broken", "#shader vertex\nvoid main() {}"));
        Assert.NotNull(Shader.Find("UI/Default"));
        Assert.Null(Shader.Find("No/Such"));
    }

    [Fact]
    public void A_material_reads_its_own_values_then_the_shader_defaults()
    {
        var material = new Material(Shader.Parse("paint", PaintShader));

        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), material.color);
        Assert.Equal(0.02f, material.GetFloat("_Cutoff"));
        // Reading a float that the shader does not declare gives 0 and does not throw.
        Assert.Equal(0f, material.GetFloat("_Unknown"));
        Assert.True(material.HasProperty("_Cutoff"));
        Assert.False(material.HasProperty("_FactorA"));

        material.SetFloat("_Cutoff", 0.5f);
        material.SetInt("_Steps", 3);
        var mask = new Texture2D(1, 1);
        material.SetTexture("_MaskTex", mask);
        // The copy is made between two writes to _Cutoff: it must keep 0.5 while its source moves
        // on to 0.7, which fails if both share one set of values.
        var copy = new Material(material);
        material.SetFloat("_Cutoff", 0.7f);

        Assert.Equal((0.5f, 3, mask), (copy.GetFloat("_Cutoff"), copy.GetInt("_Steps"), copy.GetTexture("_MaskTex")));
        Assert.Null(copy.mainTexture);
    }

    [Fact]
    public void A_mesh_checks_its_triangles_and_recalculates_bounds_and_normals()
    {
        var mesh = new Mesh { vertices = [new(1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f), new(-1f, 1f, 2f)] };

        // Three refusals: two indices do not make a triangle, index 4 is past the last of the
        // vertices 0 to 3, and one uv does not match four vertices.
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 4]);
        Assert.Throws<ArgumentException>(() => mesh.uv = [Vector2.zero]);
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();

        // Bounds take in every vertex, used or not: z runs from 0 to 2 only because of vertex 3,
        // which puts the centre at z = 1.
        Assert.Equal(new Vector3(0f, 0f, 1f), mesh.bounds.center);
        Assert.Equal(new Vector3(2f, 2f, 2f), mesh.bounds.size);
        Assert.Equal(new Vector3(0f, 0f, -1f), mesh.normals[0]);
        // Vertex 3 belongs to no triangle, so there is no face to give it a normal and it stays
        // zero.
        Assert.Equal(Vector3.zero, mesh.normals[3]);
    }

    [Fact]
    public void A_tight_sprite_trims_transparent_edges_and_a_full_one_does_not()
    {
        var texture = new Texture2D(8, 4);
        texture.SetPixel(2, 1, Color.white);
        texture.SetPixel(5, 2, Color.white);

        var tight = Sprite.Create(texture, new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f), 2f);
        var full = Sprite.Create(texture, new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f), 2f, SpriteMeshType.FullRect);

        // The two opaque pixels span columns 2 to 5 and rows 1 to 2. The pivot stays at the middle
        // of the requested rectangle, pixel (4, 2), so the left edge is (2 - 4) / 2 = -1 and the
        // bottom (1 - 2) / 2 = -0.5.
        Assert.Equal(new Rect(2, 1, 4, 2), tight.textureRect);
        Assert.Equal(new Vector3(-1f, -0.5f, 0f), tight.bounds.min);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), tight.bounds.max);
        Assert.Equal(new Vector3(4f, 2f, 0f), full.bounds.size);
        // This rectangle would end at x = 12 in a texture 8 pixels wide.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(4, 0, 8, 4), Vector2.zero));
    }
}
