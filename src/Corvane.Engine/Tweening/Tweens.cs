using SN = System.Numerics;

namespace Corvane.Engine.Tweening;

/// <summary>
/// Makes tweens of any value through a getter and a setter, and sequences, in the current engine (or the
/// engine of a component target). The typed shortcuts live in <see cref="TweenExtensions"/> and
/// <see cref="UITweenExtensions"/>.
/// </summary>
public static class Tweens
{
    public static PropertyTween<float> To(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Start(target, new PropertyTween<float>(target, getter, setter, to, duration, static (a, b, t) => a + (b - a) * t));

    public static PropertyTween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Start(target, new PropertyTween<Vector2>(target, getter, setter, to, duration, Vector2.LerpUnclamped));

    public static PropertyTween<Vector3> To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Start(target, new PropertyTween<Vector3>(target, getter, setter, to, duration, Vector3.LerpUnclamped));

    public static PropertyTween<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Start(target, new PropertyTween<Color>(target, getter, setter, to, duration, LerpColor));

    /// <summary>A rotation tween that turns the shortest way from the start rotation to <paramref name="to"/>.</summary>
    public static PropertyTween<Quaternion> To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Start(target, new PropertyTween<Quaternion>(target, getter, setter, to, duration, static (a, b, t) => SN.Quaternion.Slerp(a, b, t)));

    /// <summary>A tween of the alpha of a colour value, leaving its other channels alone.</summary>
    public static PropertyTween<float> Alpha(object? target, Func<Color> getter, Action<Color> setter, float to, float duration) =>
        To(target, () => getter().a, a =>
        {
            var c = getter();
            c.a = a;
            setter(c);
        }, to, duration);

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public static Sequence Sequence(object? target = null) => Start(target, new Sequence(target));

    /// <summary>Stops every tween of <paramref name="target"/> in the current engine (see <see cref="TweenSystem.Kill"/>).</summary>
    public static int Kill(object target, bool complete = false) =>
        TweenSystem.Find(EngineOf(target))?.Kill(target, complete) ?? 0;

    private static T Start<T>(object? target, T tween) where T : Tween => TweenSystem.For(EngineOf(target)).Add(tween);

    private static Engine EngineOf(object? target) => target switch
    {
        Component c => c.Engine,
        SceneObject o => o.Engine,
        _ => Engine.Require(),
    };

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
