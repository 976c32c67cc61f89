namespace Corvane.Engine.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter, from its value at the start to an end value.</summary>
public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private T _from = default!;

    /// <param name="interpolate">The value between start and end at eased progress 0..1; only ever called with progress below 1.</param>
    public PropertyTween(object? target, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> interpolate)
        : base(target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _interpolate = interpolate ?? throw new ArgumentNullException(nameof(interpolate));
        this.to = to;
    }

    public T to { get; }

    /// <summary>The value when the tween began; meaningful once it runs.</summary>
    public T from => _from;

    protected override void Begin() => _from = _getter();

    protected override void Evaluate(double activeTime, bool atEnd)
    {
        var p = Progress(activeTime, atEnd);
        // The end value is written as given, not recomputed, so a tween lands exactly on it.
        _setter(atEnd ? to : _interpolate(_from, to, p));
    }
}
