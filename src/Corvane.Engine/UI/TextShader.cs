using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>The material <see cref="UIFont"/> glyphs are drawn with: the distance-field shader shipped in the engine.</summary>
internal static class TextShader
{
    public const string ShaderName = "UI/DistanceFieldText";
    private const string ResourceName = "Corvane.Engine.UI.DistanceFieldText.glsl";

    private static readonly Lazy<Material> s_material = new(() =>
    {
        using var stream = typeof(TextShader).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the engine is built without its resource {ResourceName}");
        using var reader = new StreamReader(stream);
        return new Material(Shader.Parse(ShaderName, reader.ReadToEnd())) { name = ShaderName };
    });

    public static Material Material => s_material.Value;
}
