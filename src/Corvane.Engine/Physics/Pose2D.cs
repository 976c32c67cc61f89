namespace Corvane.Engine.Physics;

/// <summary>
/// A transform's world pose seen in the x/y plane: position, z angle (radians), signed x/y scale and depth.
/// Read from the world matrix, so a mirror by a half turn about x or y shows as a negative scale.
/// </summary>
internal readonly record struct Pose2D(nkast.Aether.Physics2D.Common.Vector2 position, float angle, Vector2 scale, float depth)
{
    public static Pose2D Of(Transform transform)
    {
        var m = transform.LocalToWorldMatrix;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var angle = sx > 0f ? MathF.Atan2(m.M12, m.M11) : 0f;
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f)
        {
            sy = -sy;
        }
        return new Pose2D(new nkast.Aether.Physics2D.Common.Vector2(m.M41, m.M42), angle, new Vector2(sx, sy), m.M43);
    }
}
