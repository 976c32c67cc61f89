namespace Corvane.Engine.Render;

/// <summary>A uniform a shader declares, with the value it has when no material sets it.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 DefaultValue);
