using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Content.Art;

/// <summary>
/// A picture of several shapes painted in order over a background, from a "*.picture.json" file:
/// <c>{"width": 480, "height": 480, "background": "#rrggbb[aa]", "layers": [{"shape": "rect" | "circle" |
/// "roundrect" | "star", "x": 0, "y": 0, "width": 480, "height": 240, "radius": 12, "from": "#..", "to": "#..",
/// "direction": "vertical" | "horizontal", "line": 0}]}</c>. A layer's box is in pixels from the top-left corner and
/// may reach past the edges; its gradient runs across the box; translucent colours blend over what lies below.
/// A layer with a "line" width paints only the shape's rim, that many pixels wide, and one with "erase": true
/// clears what its shape covers to transparent (so that in a line drawing a shape in front hides the lines
/// behind it).
/// </summary>
public sealed class PictureRecipe
{
    public int Width { get; set; } = 64;
    public int Height { get; set; } = 64;
    public string Background { get; set; } = "#00000000";
    public List<Layer> Layers { get; set; } = [];

    public sealed class Layer
    {
        public string Shape { get; set; } = "rect";
        public int X { get; set; }
        public int Y { get; set; }
        public int Width { get; set; } = 16;
        public int Height { get; set; } = 16;
        public float Radius { get; set; } = 8;
        public string From { get; set; } = "#ffffff";
        public string To { get; set; } = "#ffffff";
        public string Direction { get; set; } = "vertical";
        public int Line { get; set; }
        public bool Erase { get; set; }
    }

    /// <exception cref="FormatException">The recipe is not valid.</exception>
    public static byte[] RenderPng(string json)
    {
        var r = ImageRecipe.Read<PictureRecipe>(json);
        return PngEncoder.Encode(r.Width, r.Height, r.Pixels());
    }

    /// <summary>The picture's 8-bit RGBA pixels, rows top to bottom.</summary>
    /// <exception cref="FormatException">The recipe is not valid.</exception>
    internal byte[] Pixels()
    {
        var r = this;
        ImageRecipe.CheckSize(r.Width, r.Height);
        var back = ImageRecipe.ParseColor(r.Background);
        var pixels = new byte[r.Width * r.Height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            back.CopyTo(pixels, i);
        }
        foreach (var layer in r.Layers)
        {
            Paint(pixels, r.Width, r.Height, layer);
        }
        return pixels;
    }

    private static void Paint(byte[] pixels, int width, int height, Layer layer)
    {
        if (layer.Width <= 0 || layer.Height <= 0)
        {
            throw new FormatException("a layer's width and height are at least 1");
        }
        if (layer.Line < 0)
        {
            throw new FormatException("a layer's line width is 0 (filled) or more");
        }
        var from = ImageRecipe.ParseColor(layer.From);
        var to = ImageRecipe.ParseColor(layer.To);
        var colour = new float[4];
        for (var ly = Math.Max(0, -layer.Y); ly < layer.Height && layer.Y + ly < height; ly++)
        {
            for (var lx = Math.Max(0, -layer.X); lx < layer.Width && layer.X + lx < width; lx++)
            {
                if (!ImageRecipe.Inside(layer.Shape, lx, ly, layer.Width, layer.Height, layer.Radius) || InsideRim(layer, lx, ly))
                {
                    continue;
                }
                var at = ((layer.Y + ly) * width + layer.X + lx) * 4;
                if (layer.Erase)
                {
                    Array.Clear(pixels, at, 4);
                    continue;
                }
                var t = ImageRecipe.GradientAt(layer.Direction, lx, ly, layer.Width, layer.Height);
                for (var c = 0; c < 4; c++)
                {
                    colour[c] = from[c] + (to[c] - from[c]) * t;
                }
                Blend(pixels, at, colour);
            }
        }
    }

    /// <summary>Whether a pixel of a line layer lies inside the shape shrunk by the line width, where the rim leaves it unpainted.</summary>
    private static bool InsideRim(Layer layer, int lx, int ly)
    {
        int line = layer.Line, w = layer.Width - 2 * line, h = layer.Height - 2 * line;
        return line > 0 && w > 0 && h > 0 && lx >= line && ly >= line && lx - line < w && ly - line < h
            && ImageRecipe.Inside(layer.Shape, lx - line, ly - line, w, h, Math.Max(0f, layer.Radius - line));
    }

    // Source over destination, on straight (not premultiplied) alpha.
    private static void Blend(byte[] pixels, int i, float[] source)
    {
        var sa = source[3] / 255f;
        var da = pixels[i + 3] / 255f;
        var outA = sa + da * (1 - sa);
        for (var c = 0; c < 3; c++)
        {
            var mixed = outA <= 0 ? 0 : (source[c] * sa + pixels[i + c] * da * (1 - sa)) / outA;
            pixels[i + c] = (byte)Math.Round(mixed);
        }
        pixels[i + 3] = (byte)Math.Round(outA * 255);
    }
}
