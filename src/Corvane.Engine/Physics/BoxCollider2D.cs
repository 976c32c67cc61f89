/*
 * Turns a local size and offset into one scaled rectangle polygon for the 2D physics world.
 * Setting the size marks the shapes dirty, and BuildShapes produces them anew.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Corvane.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> local units centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [EditorField] private Vector2 m_Size = Vector2.one;

    public Vector2 size
    {
        get => m_Size;
        set => SetShape(ref m_Size, value);
    }

    internal override void BuildShapes(List<Shape> into, Vector2 scale)
    {
        var hx = MathF.Abs(m_Size.x * scale.x) * 0.5f;
        var hy = MathF.Abs(m_Size.y * scale.y) * 0.5f;
        if (hx < PhysicsWorld2D.MinExtent || hy < PhysicsWorld2D.MinExtent)
        {
            return;
        }
        // Unlike the half extents, the centre keeps the sign of the scale: offset 1 at scale -2
        // lands at -2, so mirroring moves the box across the origin.
        var centre = new nkast.Aether.Physics2D.Common.Vector2(offset.x * scale.x, offset.y * scale.y);
        into.Add(new PolygonShape(PolygonTools.CreateRectangle(hx, hy, centre, 0f), 1f));
    }
}
