using Corvane.Engine.Render;

namespace Corvane.Device;

/// <summary>
/// The pictures the simulated phone pretends to have: the more-games service's downloaded button face and
/// app icons, and the photos in the album. Painted in code and written as PNG files.
/// </summary>
public static class GeneratedPictures
{
    public const int IconSize = 128;
    public const int ButtonSize = 170;
    public const int PhotoWidth = 480;
    public const int PhotoHeight = 360;

    private static readonly (byte R, byte G, byte B)[] Palette =
    [
        (0xef, 0x47, 0x6f), (0x11, 0x8a, 0xb2), (0x06, 0xd6, 0xa0), (0xff, 0xd1, 0x66),
        (0x83, 0x38, 0xec), (0xfb, 0x56, 0x07), (0x3a, 0x86, 0xff), (0x2a, 0x9d, 0x8f),
    ];

    /// <summary>App icon <paramref name="index"/>: a rounded square in the index's colours with a white mark.</summary>
    public static byte[] Icon(int index)
    {
        var (top, bottom) = (Palette[index % Palette.Length], Palette[(index + 3) % Palette.Length]);
        var marks = index % 3;
        return Paint(IconSize, IconSize, (x, y) =>
        {
            var inside = RoundRect(x, y, IconSize, IconSize, 28f);
            if (inside <= 0f)
            {
                return (0, 0, 0, 0f);
            }
            float cx = x - IconSize / 2f, cy = y - IconSize / 2f;
            var mark = marks switch
            {
                0 => MathF.Sqrt(cx * cx + cy * cy) < 30f,
                1 => MathF.Abs(cx) + MathF.Abs(cy) < 36f,
                _ => MathF.Abs(cx) < 30f && MathF.Abs(cy) < 12f || MathF.Abs(cy) < 30f && MathF.Abs(cx) < 12f,
            };
            return mark ? (255, 255, 255, inside) : Blend(top, bottom, y / (float)IconSize, inside);
        });
    }

    /// <summary>The button face: a ring in warm colours around a white middle where the icon shows.</summary>
    public static byte[] Button() => Paint(ButtonSize, ButtonSize, (x, y) =>
    {
        float cx = x - ButtonSize / 2f + 0.5f, cy = y - ButtonSize / 2f + 0.5f;
        var r = MathF.Sqrt(cx * cx + cy * cy);
        var outer = Math.Clamp(ButtonSize / 2f - r, 0f, 1f);
        if (outer <= 0f)
        {
            return (0, 0, 0, 0f);
        }
        return r < 58f
            ? (255, 255, 255, 1f)
            : Blend((0xff, 0xbe, 0x0b), (0xfb, 0x56, 0x07), y / (float)ButtonSize, outer);
    });

    /// <summary>Album photo <paramref name="index"/>: a landscape of sky, sun and hills in the index's colours.</summary>
    public static byte[] Photo(int index)
    {
        var sky = Palette[(index + 6) % Palette.Length];
        var hill = Palette[(index + 2) % Palette.Length];
        var sunX = PhotoWidth * (0.25f + 0.25f * (index % 3));
        return Paint(PhotoWidth, PhotoHeight, (x, y) =>
        {
            var height = PhotoHeight * (0.35f + 0.08f * MathF.Sin(x / 60f + index));
            if (PhotoHeight - y < height)
            {
                return Blend(hill, (20, 40, 30), (y - (PhotoHeight - height)) / height, 1f);
            }
            float sx = x - sunX, sy = y - PhotoHeight * 0.3f;
            return sx * sx + sy * sy < 40f * 40f
                ? (255, 236, 160, 1f)
                : Blend((255, 255, 255), sky, 1f - y / (float)PhotoHeight, 1f);
        });
    }

    /// <summary>Writes the picture whole or not at all: into a part file first, then renamed into place.</summary>
    public static void Write(string path, byte[] png)
    {
        var part = path + ".part";
        File.WriteAllBytes(part, png);
        File.Move(part, path, overwrite: true);
    }

    /// <summary>PNG bytes of a picture whose pixel (x, y from the top-left) <paramref name="pixel"/> gives, alpha 0..1.</summary>
    private static byte[] Paint(int width, int height, Func<int, int, (int R, int G, int B, float A)> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = row + x * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)(Math.Clamp(a, 0f, 1f) * 255f));
            }
        }
        var texture = new Texture2D(width, height, TextureFormat.RGBA32);
        texture.LoadRawTextureData(rgba);
        return texture.EncodeToPNG();
    }

    private static (int, int, int, float) Blend((byte R, byte G, byte B) from, (byte R, byte G, byte B) to, float t, float alpha)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ((int)(from.R + (to.R - from.R) * t), (int)(from.G + (to.G - from.G) * t), (int)(from.B + (to.B - from.B) * t), alpha);
    }

    /// <summary>Coverage (0..1) of a rounded rectangle filling the picture, with the corners' radius.</summary>
    private static float RoundRect(int x, int y, int width, int height, float radius)
    {
        var px = Math.Clamp(x + 0.5f, radius, width - radius);
        var py = Math.Clamp(y + 0.5f, radius, height - radius);
        float dx = x + 0.5f - px, dy = y + 0.5f - py;
        return Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
    }
}
