/*
 * Feeds small hand-made payloads through the asset importers and checks the engine objects that
 * come out. Add writes a payload into a private temporary folder and records an index entry for
 * it; Resources then writes the index and opens the folder as built-in resources of the host's
 * engine. An entry added after that call would be missing from the index on disk, so the tests
 * call Add first. Loading by name and type then runs the matching importer.
 */
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Render;
using Corvane.Testing;

namespace Corvane.Engine.GL.Tests;

/// <summary>Media payloads of built-in resources and bundles become engine objects, without GL.</summary>
public sealed class AssetImportTests : HostedTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-import-" + Guid.NewGuid().ToString("N"));
    private readonly List<BundleAssetEntry> _entries = [];

    public AssetImportTests()
    {
        Directory.CreateDirectory(_folder);
        RenderAssetImporters.Register(AssetImporterRegistry.Of(Host.Engine));
    }

    private void Add(string name, string kind, byte[] payload, Dictionary<string, string>? meta = null)
    {
        // The kind serves as the file extension, so the texture and the sprite that are both named
        // pic get separate files.
        var file = $"{name}.{kind}";
        File.WriteAllBytes(Path.Combine(_folder, file), payload);
        _entries.Add(new BundleAssetEntry { Name = name, Kind = kind, Entry = file, Meta = meta });
    }

    private BuiltinResources Resources()
    {
        File.WriteAllBytes(Path.Combine(_folder, BundleFormat.ResourceIndexFile), new BundleTableOfContents { Assets = _entries }.ToJsonBytes());
        return BuiltinResources.Use(Host.Engine, _folder);
    }

    [Fact]
    public void Textures_sprites_shaders_materials_and_meshes_import_from_their_payloads()
    {
        var png = PngFile.Make(4, 2, (x, _) => new Color32((byte)(x * 60), 0, 0, 255));
        Add("pic", AssetKinds.Texture, png, new() { ["readable"] = "false" });
        Add("pic", AssetKinds.Sprite, png, new() { ["pivotX"] = "0", ["pivotY"] = "1", ["pixelsPerUnit"] = "2" });
        Add("paint", AssetKinds.Shader, Encoding.UTF8.GetBytes("#shader vertex\nvoid main() {}\n#shader fragment\nuniform float _Cutoff = 0.5;\nuniform sampler2D _MaskTex;\nvoid main() {}\n"));
        Add("pen", AssetKinds.Material, Encoding.UTF8.GetBytes("""
            { "shader": "paint", "floats": { "_Cutoff": 0.25 }, "colors": { "_Color": [1, 0, 0] },
              "vectors": { "_Rect": [1, 2, 3, 4] }, "textures": { "_MaskTex": "pic" } }
            """));
        Add("ui", AssetKinds.Material, Encoding.UTF8.GetBytes("""{ "shader": "UI/Default" }"""));
        Add("tri", AssetKinds.Mesh, Encoding.UTF8.GetBytes("""{ "vertices": [0,0,0, 0,1,0, 1,0,0], "uv": [0,0, 0,1, 1,0], "colors": [1,0,0,1, 0,1,0,1, 0,0,1,1], "triangles": [0,1,2] }"""));
        var resources = Resources();

        var texture = resources.Load<Texture2D>("pic")!;
        Assert.Equal((4, 2, false), (texture.width, texture.height, texture.isReadable));
        var sprite = resources.Load<Sprite>("pic")!;
        // The pivot in the metadata is a fraction of the picture: (0, 1) of 4 by 2 pixels is pixel
        // (0, 2). At 2 pixels per unit the sprite is 1 unit high and hangs below its pivot, so its
        // lowest y is -1.
        Assert.Equal((new Vector2(0f, 2f), 2f), (sprite.pivot, sprite.pixelsPerUnit));
        Assert.Equal(new Vector3(0f, -1f, 0f), sprite.bounds.min);
        var pen = resources.Load<Material>("pen")!;
        Assert.Equal("paint", pen.shader.name);
        // The payload's colour has three components; the missing alpha reads as 1.
        Assert.Equal((0.25f, new Color(1f, 0f, 0f, 1f), new Vector4(1f, 2f, 3f, 4f)), (pen.GetFloat("_Cutoff"), pen.color, pen.GetVector("_Rect")));
        // The texture name in the material must resolve to the instance already loaded, not to a
        // second import of the same file.
        Assert.Same(texture, pen.GetTexture("_MaskTex"));
        Assert.Same(Shader.Find("UI/Default"), resources.Load<Material>("ui")!.shader);
        var mesh = resources.Load<Mesh>("tri")!;
        Assert.Equal(new Color32(0, 255, 0, 255), mesh.colors32[1]);
        // The payload has no normals, so they come from the triangle: the edges (0, 1, 0) and (1,
        // 0, 0) have the cross product (0, 0, -1).
        Assert.Equal(new Vector3(0f, 0f, -1f), mesh.normals[0]);
    }

    /// <summary>
    /// In order: bytes that are no picture, a material without a shader, a shader name that cannot
    /// be found, a vertex list that is not a multiple of three, an index past the single vertex,
    /// and malformed JSON.
    /// </summary>
    [Theory]
    [InlineData(AssetKinds.Texture, "not an image")]
    [InlineData(AssetKinds.Material, """{ "floats": {} }""")]
    [InlineData(AssetKinds.Material, """{ "shader": "Nowhere/Shader" }""")]
    [InlineData(AssetKinds.Mesh, """{ "vertices": [0, 0] }""")]
    [InlineData(AssetKinds.Mesh, """{ "vertices": [0,0,0], "triangles": [0, 0, 1] }""")]
    [InlineData(AssetKinds.Mesh, "{ broken")]
    public void A_damaged_payload_fails_to_load_with_its_name(string kind, string payload)
    {
        Add("bad", kind, Encoding.UTF8.GetBytes(payload));

        var e = Assert.Throws<AssetLoadException>(() => Resources().Load("bad", typeof(object)));
        Assert.Contains("bad", e.Message);
    }

    public override void Dispose()
    {
        // The host goes down first, and only then is the folder its resources were opened from
        // deleted.
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
