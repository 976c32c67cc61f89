namespace Corvane.Engine.UI;

/// <summary>Space kept free inside the edges of a rectangle, in canvas units.</summary>
public struct RectPadding(float left, float right, float top, float bottom)
{
    public float left = left;
    public float right = right;
    public float top = top;
    public float bottom = bottom;

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}
