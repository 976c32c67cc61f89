namespace Corvane.Engine.Render;

/// <summary>What the vertices between <see cref="Graphics.Begin"/> and <see cref="Graphics.End"/> make.</summary>
public enum PrimitiveMode
{
    Triangles = 4,
    TriangleStrip = 5,
    /// <summary>Every four vertices make a quad: two triangles (0, 1, 2) and (2, 3, 0).</summary>
    Quads = 7,
}
