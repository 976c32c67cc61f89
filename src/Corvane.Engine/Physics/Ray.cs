namespace Corvane.Engine.Physics;

/// <summary>A half-line in world space: an origin and a unit direction (the constructor normalises it).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.normalized;
    }

    public Vector3 origin { get; }

    /// <summary>Unit length, or zero when the given direction was zero.</summary>
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin} → {direction})";
}
