namespace Corvane.Engine.UI;

/// <summary>Clips the drawing of the UI below this object to its rectangle; the pointer misses what lies outside it.</summary>
public sealed class RectMask : Component
{
    /// <summary>The screen area that world corners on <paramref name="canvas"/> span.</summary>
    internal static Rect ScreenBounds(Vector3[] corners, Canvas canvas)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in corners)
        {
            var s = canvas.WorldToScreen(corner);
            xMin = MathF.Min(xMin, s.x);
            yMin = MathF.Min(yMin, s.y);
            xMax = MathF.Max(xMax, s.x);
            yMax = MathF.Max(yMax, s.y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
