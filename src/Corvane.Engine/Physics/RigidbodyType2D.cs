namespace Corvane.Engine.Physics;

/// <summary>How a <see cref="Rigidbody2D"/> moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by the simulation: gravity, forces, velocity and collisions.</summary>
    Dynamic = 0,

    /// <summary>Moved only by its velocity or its transform; pushes dynamic bodies, is not pushed.</summary>
    Kinematic = 1,

    /// <summary>Does not move by itself; its colliders still follow the transform.</summary>
    Static = 2,
}
