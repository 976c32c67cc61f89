namespace Corvane.Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks on one time line: <see cref="Then(Tween)"/> starts a tween when everything
/// before it has ended, <see cref="With"/> starts it together with the last appended one, <see cref="At"/>
/// at a given time. The tweens in a sequence are driven by it alone (their own delays still count); killing
/// the sequence stops them. A sequence ignores its ease: its parts keep their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween Tween)> _items = [];
    private readonly List<(double At, Action Callback, bool Done)> _callbacks = [];
    private double _end;
    private double _lastStart;

    internal Sequence(object? target)
        : base(target, 0f)
    {
    }

    public override double TotalDuration => delay + _end;

    protected override double ActiveDuration => _end;

    public Sequence Then(Tween tween)
    {
        _lastStart = _end;
        return At(_end, tween);
    }

    public Sequence With(Tween tween) => At(_lastStart, tween);

    /// <exception cref="InvalidOperationException">The tween already belongs to a sequence, or has run.</exception>
    public Sequence At(double atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Owner is not null || tween == this)
        {
            throw new InvalidOperationException($"{nameof(At)}: the tween already belongs to a sequence");
        }
        if (State != TweenState.Waiting || tween.State != TweenState.Waiting)
        {
            throw new InvalidOperationException($"{nameof(At)}: only tweens that have not started can be sequenced");
        }
        tween.Owner = this;
        if (tween.Engine is { } engine)
        {
            TweenSystem.Find(engine)?.Detach(tween);
        }
        _items.Add((atTime, tween));
        _end = Math.Max(_end, atTime + tween.TotalDuration);
        return this;
    }

    public Sequence ThenWait(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _lastStart = _end;
        _end += seconds;
        return this;
    }

    public Sequence ThenCall(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add((_end, callback, false));
        return this;
    }

    protected override void Begin()
    {
    }

    protected override void Evaluate(double activeTime, bool atEnd)
    {
        var time = atEnd ? double.MaxValue : activeTime;
        foreach (var (start, tween) in _items)
        {
            if (time >= start - TimeTolerance)
            {
                tween.GoTo(atEnd ? double.MaxValue : time - start);
            }
        }
        for (var i = 0; i < _callbacks.Count; i++)
        {
            var (at, callback, done) = _callbacks[i];
            if (!done && time >= at - TimeTolerance)
            {
                _callbacks[i] = (at, callback, true);
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    (Engine ?? Corvane.Engine.Engine.Current)?.Log.Exception(e);
                }
            }
        }
    }

    internal IEnumerable<Tween> Parts => _items.Select(i => i.Tween);
}
