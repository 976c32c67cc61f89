/*
 * Sets a single coordinate by reading the whole vector property into a local, replacing one
 * component and assigning the vector back. The assignment is the step that passes the change to
 * the transform or rectangle, and it writes the other components back as they were just read: with
 * a position of (1, 5, 0), SetPosX(2) assigns (2, 5, 0). The methods share no state and can be
 * called in any order.
 */
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane.Shell.Sprites;

/// <summary>
/// Setters of one component of a transform's position or scale, or of a UI rectangle's anchored position or
/// size, so that scripts change one coordinate in one call (<c>t:SetPosX(2)</c>).
/// </summary>
public static class TransformExtension
{
    public static void SetPosX(this Transform t, float x)
    {
        var p = t.position;
        p.x = x;
        t.position = p;
    }

    public static void SetPosY(this Transform t, float y)
    {
        var p = t.position;
        p.y = y;
        t.position = p;
    }

    public static void SetPosZ(this Transform t, float z)
    {
        var p = t.position;
        p.z = z;
        t.position = p;
    }

    /// <summary>
    /// Reads and writes localPosition, while SetPosX does the same with position. Both ends must
    /// use the same property, or the two untouched components would be taken from the other one.
    /// </summary>
    public static void SetLocalPosX(this Transform t, float x)
    {
        var p = t.localPosition;
        p.x = x;
        t.localPosition = p;
    }

    public static void SetLocalPosY(this Transform t, float y)
    {
        var p = t.localPosition;
        p.y = y;
        t.localPosition = p;
    }

    public static void SetLocalPosZ(this Transform t, float z)
    {
        var p = t.localPosition;
        p.z = z;
        t.localPosition = p;
    }

    public static void SetLocalScaleX(this Transform t, float x)
    {
        var s = t.localScale;
        s.x = x;
        t.localScale = s;
    }

    public static void SetLocalScaleY(this Transform t, float y)
    {
        var s = t.localScale;
        s.y = y;
        t.localScale = s;
    }

    public static void SetLocalScaleZ(this Transform t, float z)
    {
        var s = t.localScale;
        s.z = z;
        t.localScale = s;
    }

    public static void SetAnchoredPosX(this UIRectangle r, float x)
    {
        var p = r.anchoredPosition;
        p.x = x;
        r.anchoredPosition = p;
    }

    public static void SetAnchoredPosY(this UIRectangle r, float y)
    {
        var p = r.anchoredPosition;
        p.y = y;
        r.anchoredPosition = p;
    }

    /// <summary>Sets the size delta's x (the width when the anchors meet).</summary>
    public static void SetWidth(this UIRectangle r, float width)
    {
        var s = r.sizeDelta;
        s.x = width;
        r.sizeDelta = s;
    }

    /// <summary>
    /// Changes the size delta's y and keeps its x, so, as with SetWidth, the value is the height
    /// itself when the anchors meet.
    /// </summary>
    public static void SetHeight(this UIRectangle r, float height)
    {
        var s = r.sizeDelta;
        s.y = height;
        r.sizeDelta = s;
    }
}
