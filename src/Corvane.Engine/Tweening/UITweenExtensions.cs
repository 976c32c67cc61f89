using Corvane.Engine.UI;

namespace Corvane.Engine.Tweening;

/// <summary>Tweens of UI rectangles, graphics and canvas groups; each one's target is the component it changes.</summary>
public static class UITweenExtensions
{
    public static PropertyTween<Vector2> MoveAnchoredTo(this UIRectangle rect, Vector2 to, float duration) =>
        Tweens.To(rect, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, duration);

    /// <summary>Moves the anchored x alone; y stays free for others to change meanwhile.</summary>
    public static PropertyTween<float> MoveAnchoredXTo(this UIRectangle rect, float to, float duration) =>
        Tweens.To(rect, () => rect.anchoredPosition.x, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.y), to, duration);

    public static PropertyTween<float> MoveAnchoredYTo(this UIRectangle rect, float to, float duration) =>
        Tweens.To(rect, () => rect.anchoredPosition.y, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.x, y), to, duration);

    public static PropertyTween<Vector2> SizeTo(this UIRectangle rect, Vector2 to, float duration) =>
        Tweens.To(rect, () => rect.sizeDelta, v => rect.sizeDelta = v, to, duration);

    /// <summary>Fades the alpha of the graphic's colour.</summary>
    public static PropertyTween<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.Alpha(graphic, () => graphic.color, c => graphic.color = c, alpha, duration);

    public static PropertyTween<Color> ColorTo(this Graphic graphic, Color to, float duration) =>
        Tweens.To(graphic, () => graphic.color, c => graphic.color = c, to, duration);

    /// <summary>Fades the group's opacity.</summary>
    public static PropertyTween<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(group, () => group.alpha, a => group.alpha = a, alpha, duration);
}
