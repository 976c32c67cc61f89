namespace Corvane.Engine.Physics;

/// <summary>Where two 3D colliders overlap: a world point and the normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal);
