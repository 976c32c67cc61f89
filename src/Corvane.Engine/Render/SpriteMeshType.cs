namespace Corvane.Engine.Render;

public enum SpriteMeshType
{
    /// <summary>One quad covering the sprite's whole rectangle.</summary>
    FullRect = 0,
    /// <summary>A quad trimmed to the pixels that are not fully transparent (needs a readable texture).</summary>
    Tight = 1,
}
