using Corvane.Engine.Render;

namespace Corvane.Engine.Tweening;

/// <summary>Tweens of a transform's place, scale and rotation (the target is the transform) and of a sprite renderer's colour.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static PropertyTween<Vector3> MoveTo(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, () => transform.position, v => transform.position = v, to, duration);

    public static PropertyTween<Vector3> MoveLocalTo(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, () => transform.localPosition, v => transform.localPosition = v, to, duration);

    public static PropertyTween<Vector3> ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, () => transform.localScale, v => transform.localScale = v, to, duration);

    public static PropertyTween<Vector3> ScaleTo(this Transform transform, float to, float duration) =>
        transform.ScaleTo(new Vector3(to, to, to), duration);

    /// <summary>Turns the local rotation to the given Euler angles (degrees), the shortest way.</summary>
    public static PropertyTween<Quaternion> RotateLocalTo(this Transform transform, Vector3 eulerAngles, float duration) =>
        Tweens.To(transform, () => transform.localRotation, q => transform.localRotation = q, Quaternion.Euler(eulerAngles), duration);

    /// <summary>Fades the alpha of the renderer's colour; the target is the renderer.</summary>
    public static PropertyTween<float> FadeTo(this SpriteRenderer renderer, float alpha, float duration) =>
        Tweens.Alpha(renderer, () => renderer.color, c => renderer.color = c, alpha, duration);

    public static PropertyTween<Color> ColorTo(this SpriteRenderer renderer, Color to, float duration) =>
        Tweens.To(renderer, () => renderer.color, c => renderer.color = c, to, duration);

    /// <summary>Stops the tweens whose target is this component (see <see cref="TweenSystem.Kill"/>).</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tweens.Kill(target, complete);
}
