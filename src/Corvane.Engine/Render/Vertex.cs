namespace Corvane.Engine.Render;

/// <summary>A corner as the batch takes it: position, texture coordinate, colour.</summary>
internal readonly record struct Vertex(Vector3 Position, Vector2 Uv, Color32 Color);
