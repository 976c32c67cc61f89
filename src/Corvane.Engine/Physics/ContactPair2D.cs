namespace Corvane.Engine.Physics;

/// <summary>Two colliders in contact during one step, the one enabled first as <see cref="First"/>; the normals point from it to the second.</summary>
internal sealed class ContactPair2D(Collider2D first, Collider2D second)
{
    public Collider2D First { get; } = first;
    public Collider2D Second { get; } = second;
    public List<Vector2> Points { get; } = [];
    public List<Vector2> Normals { get; } = [];
}
