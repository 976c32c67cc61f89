namespace Corvane.Engine.Physics;

/// <summary>Where two 2D colliders touch: a world point and the contact normal, pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 point, Vector2 normal);
