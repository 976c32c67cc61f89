namespace Corvane.Engine.UI;

/// <summary>The stages of a UI layout pass, in the order they run.</summary>
public enum LayoutStage
{
    Prelayout,
    Layout,
    PostLayout,
    PreRender,
    LatePreRender,
}
