namespace Corvane.Engine.UI;

/// <summary>The stages of a UI layout pass, in the order they run.</summary>
public enum LayoutStage
{
    BeforeLayout,
    Layout,
    /// <summary>After the layout groups placed their children: positions can be read.</summary>
    PostLayout,
    BeforeDraw,
}
