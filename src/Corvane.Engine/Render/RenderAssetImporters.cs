/*
 * Registers one importer per asset kind, and each builds its engine object from the context's
 * payload and metadata. Sprites go through the texture importer first, while materials and meshes
 * share the JSON helpers at the bottom. Materials also ask the context for other assets, a shader
 * and textures, by name. Unreadable images, malformed JSON, missing references and badly grouped
 * numbers end in an AssetLoadException.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvane.Engine.Assets;

namespace Corvane.Engine.Render;

/// <summary>
/// Turns bundle payloads into textures, sprites, shaders, materials and meshes. Material JSON:
/// {"shader": name, "floats": {name: n}, "colors": {name: [r, g, b, a]}, "vectors": {name: [x, y, z, w]},
/// "textures": {name: texture asset}}, the shader being an asset of the bundles or a built-in shader's name.
/// Mesh JSON: {"vertices": [x, y, z, ...], "uv": [u, v, ...], "colors": [r, g, b, a, ...] (0..1),
/// "triangles": [i, ...]}; bounds and normals are recalculated.
/// </summary>
public static class RenderAssetImporters
{
    public static void Register(AssetImporterRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<Texture2D>(AssetKinds.Texture, ImportTexture);
        registry.Register<Sprite>(AssetKinds.Sprite, ImportSprite);
        registry.Register<Shader>(AssetKinds.Shader, c => Shader.Parse(c.Name, Encoding.UTF8.GetString(c.Payload)));
        registry.Register<Material>(AssetKinds.Material, ImportMaterial);
        registry.Register<Mesh>(AssetKinds.Mesh, ImportMesh);
    }

    /// <summary>
    /// The 2 by 2 size only serves to construct the object before LoadImage fills it from the
    /// payload. Pixels are marked non-readable only when the "readable" metadata is exactly
    /// "false"; a missing or different value leaves them readable.
    /// </summary>
    private static Texture2D ImportTexture(AssetImportContext c)
    {
        var texture = new Texture2D(2, 2) { name = c.Name };
        if (!texture.LoadImage(c.Payload, markNonReadable: c.GetMeta("readable") == "false"))
        {
            throw new AssetLoadException($"'{c.Name}' is not a PNG or JPEG image");
        }
        return texture;
    }

    /// <summary>
    /// Imports its own texture from the payload, then covers all of it with the sprite's rectangle,
    /// so the size must be read after the import. The pivot defaults to 0.5, 0.5, the middle, and
    /// any "meshType" other than "tight" gives a full rectangle.
    /// </summary>
    private static Sprite ImportSprite(AssetImportContext c)
    {
        var texture = ImportTexture(c);
        var pivot = new Vector2(c.GetMeta("pivotX", 0.5f), c.GetMeta("pivotY", 0.5f));
        var meshType = c.GetMeta("meshType") == "tight" ? SpriteMeshType.Tight : SpriteMeshType.FullRect;
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, c.GetMeta("pixelsPerUnit", Sprite.DefaultPixelsPerUnit), meshType);
        sprite.name = c.Name;
        return sprite;
    }

    private static Material ImportMaterial(AssetImportContext c)
    {
        // The elements read below belong to this document and are valid only until it is disposed,
        // so the material must be filled before returning.
        using var doc = Parse(c);
        var root = doc.RootElement;
        var shaderName = root.TryGetProperty("shader", out var s) ? s.GetString() : null;
        if (string.IsNullOrEmpty(shaderName))
        {
            throw new AssetLoadException($"material '{c.Name}' names no shader");
        }
        // The bundles are asked first, so a shader found there wins over a built-in one of the
        // same name.
        var shader = c.ResolveAsset(shaderName, null, typeof(Shader)) as Shader ?? Shader.Find(shaderName)
            ?? throw new AssetLoadException($"material '{c.Name}': shader '{shaderName}' is neither in the bundles nor built in");
        var material = new Material(shader) { name = c.Name };
        foreach (var (name, value) in Members(root, "floats"))
        {
            material.SetFloat(name, value.GetSingle());
        }
        foreach (var (name, value) in Members(root, "colors"))
        {
            // Three numbers make an opaque colour, as the missing alpha becomes 1; a vector's
            // missing fourth number becomes 0 instead.
            material.SetColor(name, Vector(value, 1f));
        }
        foreach (var (name, value) in Members(root, "vectors"))
        {
            material.SetVector(name, Vector(value, 0f));
        }
        foreach (var (name, value) in Members(root, "textures"))
        {
            var textureName = value.GetString() ?? "";
            // Unlike an absent "textures" section, a texture that is named but cannot be resolved
            // fails the whole material.
            var texture = c.ResolveAsset(textureName, null, typeof(Texture)) as Texture
                ?? throw new AssetLoadException($"material '{c.Name}': texture '{textureName}' for {name} is not in the bundles");
            material.SetTexture(name, texture);
        }
        return material;
    }

    private static Mesh ImportMesh(AssetImportContext c)
    {
        using var doc = Parse(c);
        var root = doc.RootElement;
        var v = Floats(root, "vertices");
        var uv = Floats(root, "uv");
        var colors = Floats(root, "colors");
        // Without this check the integer divisions below would silently drop leftovers: 7 vertex
        // numbers would give 2 vertices and lose the last number.
        if (v.Length % 3 != 0 || uv.Length % 2 != 0 || colors.Length % 4 != 0)
        {
            throw new AssetLoadException($"mesh '{c.Name}': vertices, uv or colors do not come in whole groups (3, 2, 4 numbers)");
        }
        var mesh = new Mesh { name = c.Name };
        try
        {
            // Vertex i starts at number i * 3, so vertex 1 takes numbers 3, 4 and 5.
            mesh.vertices = Enumerable.Range(0, v.Length / 3).Select(i => new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2])).ToArray();
            mesh.uv = Enumerable.Range(0, uv.Length / 2).Select(i => new Vector2(uv[i * 2], uv[i * 2 + 1])).ToArray();
            mesh.colors = Enumerable.Range(0, colors.Length / 4).Select(i => new Color(colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3])).ToArray();
            mesh.triangles = root.TryGetProperty("triangles", out var t) ? t.EnumerateArray().Select(e => e.GetInt32()).ToArray() : [];
        }
        catch (ArgumentException e)
        {
            // Rethrown so that the message names the mesh; the first exception is kept as the
            // inner one.
            throw new AssetLoadException($"mesh '{c.Name}': {e.Message}", e);
        }
        // Bounds and normals derive from the geometry, so they are recalculated only after it has
        // been assigned.
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Accepts comments and trailing commas, which strict JSON forbids. The caller owns the
    /// returned document and must dispose it.
    /// </summary>
    private static JsonDocument Parse(AssetImportContext c)
    {
        try
        {
            return JsonDocument.Parse(c.Payload, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetLoadException($"'{c.Name}' is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// An absent section, or one that is not an object, counts as empty, which makes the material's
    /// value sections optional.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value)> Members(JsonElement root, string property) =>
        root.TryGetProperty(property, out var o) && o.ValueKind == JsonValueKind.Object
            ? o.EnumerateObject().Select(p => (p.Name, p.Value)).ToArray()
            : [];

    /// <summary>
    /// An absent or non-array property gives an empty array, which passes the mesh's grouping check
    /// because 0 divides evenly.
    /// </summary>
    private static float[] Floats(JsonElement root, string property) =>
        root.TryGetProperty(property, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().Select(e => e.GetSingle()).ToArray() : [];

    /// <summary>
    /// With missingW 1, [1, 0.5, 0] becomes (1, 0.5, 0, 1); two or five numbers are refused.
    /// </summary>
    private static Vector4 Vector(JsonElement value, float missingW)
    {
        var n = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (n.Length < 3 || n.Length > 4)
        {
            // The invariant culture keeps a point as decimal mark, so decimals cannot be confused
            // with the commas between numbers.
            throw new AssetLoadException($"expected 3 or 4 numbers, got [{string.Join(", ", n.Select(x => x.ToString(CultureInfo.InvariantCulture)))}]");
        }
        return new Vector4(n[0], n[1], n[2], n.Length == 4 ? n[3] : missingW);
    }
}
