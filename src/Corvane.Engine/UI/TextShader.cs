using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>The material <see cref="UIFont"/> glyphs are drawn with: the built-in shader "UI/DistanceFieldText".</summary>
internal static class TextShader
{
    private static Material? s_material;

    public static Material Material => s_material ??= new Material(BuiltinShaders.Find(BuiltinShaders.DistanceFieldTextName)!) { name = BuiltinShaders.DistanceFieldTextName };
}
