namespace Corvane.Engine.Tweening;

/// <summary>Tweens of a transform's place, scale and rotation; each one's target is the transform.</summary>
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

    /// <summary>Stops the tweens whose target is this component (see <see cref="TweenSystem.Kill"/>).</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tweens.Kill(target, complete);
}
