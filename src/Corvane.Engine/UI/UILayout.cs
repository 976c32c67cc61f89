namespace Corvane.Engine.UI;

/// <summary>
/// Brings the UI of the current engine up to date: fits the root canvases to the screen, lets the layout
/// groups arrange their children and runs the rebuild of marked targets. The event system does this before
/// it handles the pointers, and the UI drawing before it draws; code that reads rectangles in between may call
/// <see cref="Update"/> itself.
/// </summary>
public static class UILayout
{
    /// <summary>Has <paramref name="target"/> rebuilt in the next layout pass.</summary>
    public static void MarkForRebuild(ILayoutRebuildTarget target) => UIRegistry.Of(Engine.Require()).RebuildQueue.Add(target);

    public static void Update() => UIRegistry.Of(Engine.Require()).Update();

    public static void Update(Engine engine) => UIRegistry.Of(engine).Update();
}
