/*
 * Gives the GPU tests their pixel checks: Read copies a render target into a texture, Near
 * compares two colours, and White supplies a plain texel to draw with.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests;

/// <summary>Reads a render texture back the way painting code does: bind, read a rectangle into a texture.</summary>
internal static class Readback
{
    public static Texture2D Read(RenderTexture target)
    {
        // ReadPixels takes from the active target, so the caller's binding is swapped out and put
        // back.
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        var copy = new Texture2D(target.width, target.height);
        copy.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        RenderTexture.active = previous;
        return copy;
    }

    /// <summary>
    /// The tolerance is inclusive and per channel: with 2, 126 matches 128 but 125 does not.
    /// </summary>
    public static void Near(Color32 expected, Color32 actual, int tolerance = 2)
    {
        var ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
            && Math.Abs(expected.b - actual.b) <= tolerance && Math.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(ok, $"expected {expected} ± {tolerance}, got {actual}");
    }

    public static Texture2D White()
    {
        var t = new Texture2D(1, 1);
        t.SetPixel(0, 0, Color.white);
        t.Apply();
        return t;
    }
}
