namespace Corvane.Engine.UI;

/// <summary>Arranges the children left to right.</summary>
public sealed class RowLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}
