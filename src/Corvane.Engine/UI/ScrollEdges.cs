namespace Corvane.Engine.UI;

/// <summary>What a scroll view does when its content is moved past the viewport's edges.</summary>
public enum ScrollEdges
{
    /// <summary>Nothing holds the content.</summary>
    Free,
    /// <summary>The content can be pulled past an edge against a growing resistance and springs back when let go.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
