namespace Corvane.Engine.UI;

/// <summary>Text drawn in the rectangle with a font (raylib's own without one), a size in canvas units and an alignment.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    public UIFont? font;

    public float fontSize = 14f;

    public UIAlignment alignment = UIAlignment.UpperLeft;

    protected internal override void Populate(UIDrawList list)
    {
        if (text.Length > 0 && fontSize > 0f)
        {
            list.AddText(rectangle.rect, text, font, fontSize, alignment);
        }
    }
}
