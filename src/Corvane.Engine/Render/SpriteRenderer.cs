/*
 * Turns a sprite into one world-space quad: the sprite supplies corners already scaled to units
 * and measured from its pivot, and the object's matrix places them. Emit dereferences the sprite
 * unchecked, so CanDraw must be true before it is called. Nothing is cached here, so a changed
 * sprite, colour or flip shows at the next Emit.
 */
using SN = System.Numerics;

namespace Corvane.Engine.Render;

/// <summary>Draws a <see cref="Sprite"/> at its scene object, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    public Color color = Color.white;

    /// <summary>Mirrors the sprite about its pivot, left to right.</summary>
    public bool flipX;

    /// <summary>Mirrors the sprite about its pivot, top to bottom.</summary>
    public bool flipY;

    public override Bounds bounds
    {
        get
        {
            if (sprite is null)
            {
                return new Bounds(Transform.position, Vector3.zero);
            }
            // All four corners are needed, since under rotation any of them can be the extreme
            // one: a 2x2 sprite centred on its pivot and turned 45 degrees spans about ±1.41.
            var m = Transform.LocalToWorldMatrix;
            var a = (Vector3)SN.Vector3.Transform(new SN.Vector3(sprite.LocalMin.x, sprite.LocalMin.y, 0f), m);
            var b = (Vector3)SN.Vector3.Transform(new SN.Vector3(sprite.LocalMax.x, sprite.LocalMax.y, 0f), m);
            var c = (Vector3)SN.Vector3.Transform(new SN.Vector3(sprite.LocalMin.x, sprite.LocalMax.y, 0f), m);
            var d = (Vector3)SN.Vector3.Transform(new SN.Vector3(sprite.LocalMax.x, sprite.LocalMin.y, 0f), m);
            var result = new Bounds();
            result.SetMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
            return result;
        }
    }

    internal override Texture? MainTextureOverride => sprite?.texture;

    internal override bool CanDraw => sprite is not null;

    internal override void Emit(uint texture)
    {
        var s = sprite!;
        var m = Transform.LocalToWorldMatrix;
        float x0 = s.LocalMin.x, x1 = s.LocalMax.x, y0 = s.LocalMin.y, y1 = s.LocalMax.y;
        // Negating and swapping keeps x0 below x1, so the corner order holds: -0.2..0.8 becomes
        // -0.8..0.2.
        if (flipX)
        {
            (x0, x1) = (-x1, -x0);
        }
        if (flipY)
        {
            (y0, y1) = (-y1, -y0);
        }
        var uv = s.UvRect;
        float u0 = uv.x, u1 = uv.x + uv.width, v0 = uv.y, v1 = uv.y + uv.height;
        // The positions stay ordered after a flip, so swapping the texture coordinates is what
        // mirrors the picture.
        if (flipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (flipY)
        {
            (v0, v1) = (v1, v0);
        }
        Color32 c = color;
        Graphics.EmitQuad(texture,
            new Vertex(SN.Vector3.Transform(new SN.Vector3(x0, y1, 0f), m), new Vector2(u0, v1), c),
            new Vertex(SN.Vector3.Transform(new SN.Vector3(x1, y1, 0f), m), new Vector2(u1, v1), c),
            new Vertex(SN.Vector3.Transform(new SN.Vector3(x1, y0, 0f), m), new Vector2(u1, v0), c),
            new Vertex(SN.Vector3.Transform(new SN.Vector3(x0, y0, 0f), m), new Vector2(u0, v0), c));
    }
}
