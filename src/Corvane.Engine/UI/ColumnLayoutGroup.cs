namespace Corvane.Engine.UI;

/// <summary>Arranges the children top to bottom.</summary>
public sealed class ColumnLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
