using Corvane.Engine.Render;

namespace Corvane.Engine.Hosting;

/// <summary>What the host's overlays draw with: translucent boxes and lines of text in screen pixels.</summary>
internal static class OverlayDrawing
{
    private static Texture2D? s_backdrop;

    private static Texture2D Backdrop
    {
        get
        {
            if (s_backdrop is null)
            {
                s_backdrop = new Texture2D(1, 1);
                s_backdrop.SetPixel(0, 0, Color.white);
            }
            return s_backdrop;
        }
    }

    /// <summary>A filled box, pixels from the screen's top-left corner.</summary>
    public static void Box(Engine engine, float x, float y, float width, float height, Color32 color)
    {
        Graphics.PushProjection();
        Graphics.LoadPixelProjection(0f, engine.Screen.Width, engine.Screen.Height, 0f);
        Graphics.DrawTexture(new Rect(x, y, width, height), Backdrop, new Rect(0f, 0f, 1f, 1f), null, color);
        Graphics.PopProjection();
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> pixels at
    /// <paramref name="size"/> (at spaces where it can, else mid-word), keeping its own line breaks.
    /// </summary>
    public static IEnumerable<string> Wrap(string text, int size, float width)
    {
        foreach (var paragraph in text.Replace("\t", "    ", StringComparison.Ordinal).Split('\n'))
        {
            var rest = paragraph.TrimEnd('\r');
            while (rest.Length > 0 && Graphics.MeasureText(rest, size) > width)
            {
                var cut = rest.Length - 1;
                while (cut > 1 && Graphics.MeasureText(rest[..cut], size) > width)
                {
                    cut--;
                }
                var space = rest.LastIndexOf(' ', cut - 1, cut);
                if (space > cut / 2)
                {
                    cut = space + 1;
                }
                yield return rest[..cut].TrimEnd();
                rest = rest[cut..];
            }
            yield return rest;
        }
    }
}
