namespace Corvane.Engine.UI;

/// <summary>Clips the drawing of the UI below this object to its rectangle, and the pointer hits too.</summary>
public sealed class RectMask : Component
{
    /// <summary>Whether a screen point lies inside every enabled mask on <paramref name="t"/>'s ancestors (and <paramref name="t"/> itself).</summary>
    internal static bool Contains(Transform t, Canvas canvas, Vector2 screenPoint)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p is UIRectangle r && p.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                var local = r.InverseTransformPoint(canvas.ScreenToWorld(screenPoint));
                if (!r.rect.Contains(new Vector2(local.x, local.y)))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>The screen area the masks above <paramref name="t"/> leave visible, or null without masks.</summary>
    internal static Rect? ClipFor(Transform t, Canvas canvas)
    {
        Rect? clip = null;
        var corners = new Vector3[4];
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p is UIRectangle r && p.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                r.GetWorldCorners(corners);
                var bounds = ScreenBounds(corners, canvas);
                clip = clip is { } c ? Intersect(c, bounds) : bounds;
            }
        }
        return clip;
    }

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

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
