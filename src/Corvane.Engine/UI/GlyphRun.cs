using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>Emits the glyph quads of one line of <see cref="UIFont"/> text into the batch, after <see cref="TextShader"/>'s material is applied.</summary>
internal static class GlyphRun
{
    /// <param name="pen">Where the line starts on its baseline, in the target's coordinates.</param>
    /// <param name="across">One unit along the line.</param>
    /// <param name="down">One unit from the baseline towards the descenders.</param>
    /// <param name="size">The font size in those units.</param>
    public static void Emit(UIFont font, string text, Vector2 pen, Vector2 across, Vector2 down, float size, Color32 color)
    {
        var texture = font.atlas.GpuId();
        var x = 0f;
        foreach (var ch in text)
        {
            var g = font.Glyph(ch);
            if (g.plane.width > 0f && g.plane.height > 0f)
            {
                var left = pen + across * ((x + g.plane.xMin) * size);
                var right = pen + across * ((x + g.plane.xMax) * size);
                var up = down * (-g.plane.yMax * size);
                var low = down * (-g.plane.yMin * size);
                Graphics.EmitQuad(texture,
                    new Vertex(left + low, new Vector2(g.uv.xMin, g.uv.yMin), color),
                    new Vertex(left + up, new Vector2(g.uv.xMin, g.uv.yMax), color),
                    new Vertex(right + up, new Vector2(g.uv.xMax, g.uv.yMax), color),
                    new Vertex(right + low, new Vector2(g.uv.xMax, g.uv.yMin), color));
            }
            x += g.advance;
        }
    }
}
