using Corvane.Engine.Render;

namespace Corvane.Engine.UI;

/// <summary>A texture drawn over the rectangle, the part given by <see cref="uvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The area of the texture shown, in texture coordinates (v up).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UIDrawList list) => list.AddQuad(rectangle.rect, uvRect, texture);
}
