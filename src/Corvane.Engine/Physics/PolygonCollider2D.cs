using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Corvane.Engine.Physics;

/// <summary>
/// A simple polygon through <see cref="points"/> (local units, relative to the offset, either winding).
/// Concave outlines are split into convex pieces; fewer than three points give no shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [EditorField] private Vector2[] m_Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A copy of the outline; assigning copies the array in.</summary>
    public Vector2[] points
    {
        get => (Vector2[])m_Points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_Points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(List<Shape> into, Vector2 scale)
    {
        if (m_Points.Length < 3)
        {
            return;
        }
        var outline = new Vertices(m_Points.Length);
        foreach (var p in m_Points)
        {
            outline.Add(new AVec((p.x + offset.x) * scale.x, (p.y + offset.y) * scale.y));
        }
        if (MathF.Abs(outline.GetArea()) < PhysicsWorld2D.MinExtent * PhysicsWorld2D.MinExtent)
        {
            return;
        }
        if (!outline.IsCounterClockWise())
        {
            outline.Reverse();
        }
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            into.Add(new PolygonShape(outline, 1f));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit))
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetArea()) > PhysicsWorld2D.MinExtent * PhysicsWorld2D.MinExtent)
            {
                into.Add(new PolygonShape(piece, 1f));
            }
        }
    }
}
