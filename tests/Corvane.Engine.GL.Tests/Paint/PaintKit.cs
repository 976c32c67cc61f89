using System.Reflection;
using Corvane.Engine.Render;

namespace Corvane.Engine.GL.Tests.Paint;

/// <summary>Small pieces the painting tests share: a scene object for one test, solid pictures, authored fields, and canvas pixels read back with y down.</summary>
internal static class PaintKit
{
    /// <summary>Runs <paramref name="test"/> on a new scene object, destroyed afterwards even when the test fails.</summary>
    public static void WithObject(string name, Action<SceneObject> test)
    {
        var o = new SceneObject(name);
        try
        {
            test(o);
        }
        finally
        {
            SceneObject.DestroyImmediate(o);
        }
    }

    public static Texture2D Solid(int width, int height, Color color)
    {
        var t = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, (Color32)color);
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>A picture whose left half is <paramref name="left"/> and right half <paramref name="right"/>.</summary>
    public static Texture2D Halves(int width, int height, Color left, Color right)
    {
        var t = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = i % width < width / 2 ? left : right;
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>Sets a field that templates set (a private authored field).</summary>
    public static void Author(object component, string field, object? value) =>
        (component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new MissingFieldException(component.GetType().Name, field)).SetValue(component, value);

    /// <summary>The painter's local point over canvas pixel (x, y), y counted down from the top, for a scene quad.</summary>
    public static Vector3 Local(float x, float y, int width, int height) => new((x - width / 2f) / 100f, (height / 2f - y) / 100f, 0f);

    /// <summary>The pixel of <paramref name="target"/> at (x, y) counted from its top-left corner, as the painters address it.</summary>
    public static Color32 Pixel(Texture2D readBack, int x, int y) => readBack.GetPixel32(x, readBack.height - 1 - y);
}
