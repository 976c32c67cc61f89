using nkast.Aether.Physics2D.Collision.Shapes;

namespace Corvane.Engine.Physics;

/// <summary>A disc of <see cref="radius"/> local units around the offset; an uneven scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [EditorField] private float m_Radius = 0.5f;

    public float radius
    {
        get => m_Radius;
        set => SetShape(ref m_Radius, value);
    }

    internal override void BuildShapes(List<Shape> into, Vector2 scale)
    {
        var r = MathF.Abs(m_Radius) * MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
        if (r < PhysicsWorld2D.MinExtent)
        {
            return;
        }
        into.Add(new CircleShape(r, 1f) { Position = new nkast.Aether.Physics2D.Common.Vector2(offset.x * scale.x, offset.y * scale.y) });
    }
}
