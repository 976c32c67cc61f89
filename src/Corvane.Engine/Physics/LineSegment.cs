namespace Corvane.Engine.Physics;

/// <summary>One line of a collider outline, in world space.</summary>
public readonly record struct LineSegment(Vector3 start, Vector3 end);
