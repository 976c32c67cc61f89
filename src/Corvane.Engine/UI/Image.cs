using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>A sprite (or plain colour without one) drawn over the rectangle, whole or sliced into nine parts.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>The parts of the sprite, in its pixels, that keep their size when sliced: left, bottom, right, top.</summary>
    public Vector4 border;

    public ImageType type = ImageType.Simple;

    /// <summary>Sliced images without this leave the centre part out.</summary>
    public bool drawCenter = true;

    /// <summary>Sizes the rectangle to the sprite's pixels (at 100 pixels per canvas unit for a sprite of 100 pixels per unit).</summary>
    public void SizeToSprite()
    {
        if (sprite is null)
        {
            return;
        }
        var r = sprite.rect;
        var units = UnitsPerPixel(sprite);
        rectangle.anchorMax = rectangle.anchorMin;
        rectangle.sizeDelta = new Vector2(r.width * units, r.height * units);
    }

    protected internal override void Populate(UIDrawList list)
    {
        var rect = rectangle.rect;
        var texture = sprite?.texture;
        var uv = sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        if (type != ImageType.Sliced || sprite is null || texture is null || border.Equals(Vector4.zero))
        {
            list.AddQuad(rect, uv, texture);
            return;
        }
        var b = border;
        var units = UnitsPerPixel(sprite);
        // Borders shrink together when the rectangle is smaller than both of them.
        var shrinkX = MathF.Min(1f, rect.width / MathF.Max((b.x + b.z) * units, 1e-5f));
        var shrinkY = MathF.Min(1f, rect.height / MathF.Max((b.y + b.w) * units, 1e-5f));
        float[] xs = [rect.xMin, rect.xMin + b.x * units * shrinkX, rect.xMax - b.z * units * shrinkX, rect.xMax];
        float[] ys = [rect.yMin, rect.yMin + b.y * units * shrinkY, rect.yMax - b.w * units * shrinkY, rect.yMax];
        float[] us = [uv.xMin, uv.xMin + b.x / texture.width, uv.xMax - b.z / texture.width, uv.xMax];
        float[] vs = [uv.yMin, uv.yMin + b.y / texture.height, uv.yMax - b.w / texture.height, uv.yMax];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !drawCenter)
                {
                    continue;
                }
                var part = Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                if (part.width <= 0f || part.height <= 0f)
                {
                    continue;
                }
                list.AddQuad(part, Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]), texture);
            }
        }
    }

    private static float UnitsPerPixel(Sprite s) => s.pixelsPerUnit > 0f ? 100f / s.pixelsPerUnit : 1f;
}
