namespace Corvane.Engine.Render;

/// <summary>The GLSL type of a uniform a shader declares.</summary>
public enum ShaderPropertyType
{
    Float,
    Int,
    Vector2,
    Vector3,
    Vector4,
    Texture,
}
