namespace Corvane.Engine.Assets;

/// <summary>
/// The kind names of a bundle's table of contents, and the payload each kind carries. The content tool
/// writes these names; an importer registered under the name turns the payload into the engine object.
/// </summary>
public static class AssetKinds
{
    /// <summary>UTF-8 text (scripts, XML, CSV, JSON) → <see cref="TextAsset"/>.</summary>
    public const string Text = "text";

    /// <summary>Any bytes → <see cref="TextAsset"/> (read its bytes).</summary>
    public const string Bytes = "bytes";

    /// <summary>An object template as JSON with comments → a <see cref="SceneObject"/> template.</summary>
    public const string Template = "template";

    /// <summary>A scene as JSON with comments → <see cref="SceneAsset"/>.</summary>
    public const string Scene = "scene";

    /// <summary>A plain JSON record → <see cref="DataRecord"/>.</summary>
    public const string Record = "record";

    /// <summary>A folder's dependency lists as JSON → <see cref="BundleManifest"/>.</summary>
    public const string Manifest = "manifest";

    /// <summary>A PNG or JPEG image → a texture. Metadata: "readable" ("true"/"false").</summary>
    public const string Texture = "texture";

    /// <summary>
    /// A PNG or JPEG image → a sprite covering the whole texture. Metadata: "pivotX", "pivotY" (0..1, default 0.5),
    /// "pixelsPerUnit" (default 100). The same payload entry usually also appears as a texture.
    /// </summary>
    public const string Sprite = "sprite";

    /// <summary>A WAV or OGG file → an audio clip (the payload's first bytes tell which).</summary>
    public const string Audio = "audio";

    /// <summary>A material as JSON: {"shader": asset name, "floats": {}, "colors": {}, "vectors": {}, "textures": {}}.</summary>
    public const string Material = "material";

    /// <summary>GLSL source text (vertex and fragment stages in one file).</summary>
    public const string Shader = "shader";

    /// <summary>A UI font: its distance-field atlas as a PNG carrying the glyph metrics → <see cref="UI.UIFont"/>.</summary>
    public const string Font = "font";

    /// <summary>A mesh as JSON: {"vertices": [x,y,z,...], "uv": [u,v,...], "colors": [r,g,b,a,...], "triangles": [i,...]}.</summary>
    public const string Mesh = "mesh";
}
