namespace Corvane.Engine.UI;

/// <summary>Something that takes part in the layout pass after it was marked with <see cref="UILayout.MarkForRebuild"/>.</summary>
public interface ILayoutRebuildTarget
{
    /// <summary>Called once for each stage, in order, after the layout groups have arranged their children.</summary>
    void Rebuild(LayoutStage stage);
}
