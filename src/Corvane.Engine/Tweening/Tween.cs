namespace Corvane.Engine.Tweening;

/// <summary>
/// Something that changes over time in the engine's tween phase: after a delay it runs for its duration and
/// then completes, calling its completion callbacks once. The start value is taken when the delay has passed.
/// A tween created during a frame takes its first step in the next frame. When its target (a component or a
/// scene object) is destroyed, the tween ends quietly: no more changes, no callback.
/// </summary>
public abstract class Tween
{
    // Frame lengths are floats that do not add up exactly; this much short of the end counts as the end.
    internal const double TimeTolerance = 1e-5;

    private readonly List<Action> _onComplete = [];
    private double _elapsed;
    private bool _begun;

    protected Tween(object? target, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        this.target = target;
        this.duration = duration;
        ease = TweenSystem.DefaultEase;
    }

    /// <summary>What the tween changes; <see cref="TweenSystem.Kill"/> finds tweens by it.</summary>
    public object? target { get; }

    /// <summary>Seconds from the end of the delay to the end value.</summary>
    public float duration { get; }

    public float delay { get; private set; }

    public Ease ease { get; private set; }

    /// <summary>Runs on unscaled time (it ignores the time scale).</summary>
    public bool unscaledTime { get; private set; }

    public TweenState State { get; private set; }

    public bool IsActive => State is TweenState.Waiting or TweenState.Running;

    /// <summary>The sequence that drives this tween, or null.</summary>
    public Sequence? Owner { get; internal set; }

    internal Engine? Engine { get; set; }

    internal int CreatedFrame { get; set; } = -1;

    /// <summary>Delay plus duration.</summary>
    public virtual double TotalDuration => delay + duration;

    public Tween WithDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        delay = seconds;
        return this;
    }

    public Tween WithEase(Ease value)
    {
        ease = value;
        return this;
    }

    public Tween WithUnscaledTime(bool value = true)
    {
        unscaledTime = value;
        return this;
    }

    /// <summary>Adds a callback that runs once when the tween reaches its end (also when killed with completion).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete.Add(callback);
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callbacks; without, values stay where they are and no callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && TargetAlive())
        {
            GoTo(double.MaxValue);
            if (IsActive)
            {
                Finish();
            }
            return;
        }
        State = TweenState.Killed;
    }

    /// <summary>Moves the tween on by <paramref name="seconds"/>; false once it has ended.</summary>
    internal bool Advance(double seconds)
    {
        if (IsActive)
        {
            GoTo(_elapsed + seconds);
        }
        return IsActive;
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds after its creation (delay included); time only moves forward.</summary>
    internal void GoTo(double time)
    {
        if (!IsActive)
        {
            return;
        }
        _elapsed = Math.Max(_elapsed, time);
        if (!TargetAlive())
        {
            State = TweenState.Killed;
            return;
        }
        var active = _elapsed - delay;
        if (active < -TimeTolerance)
        {
            return;
        }
        if (!_begun)
        {
            _begun = true;
            State = TweenState.Running;
            if (!Guarded(Begin))
            {
                return;
            }
        }
        var done = active >= ActiveDuration - TimeTolerance;
        try
        {
            Evaluate(done ? ActiveDuration : Math.Max(active, 0), done);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        if (!IsActive)
        {
            return;
        }
        if (done)
        {
            Finish();
        }
    }

    /// <summary>Seconds the tween runs after its delay.</summary>
    protected virtual double ActiveDuration => duration;

    /// <summary>Takes the start value; runs once, when the delay has passed.</summary>
    protected abstract void Begin();

    /// <summary>Shows the state at <paramref name="activeTime"/> seconds after the delay; <paramref name="atEnd"/> on the last call.</summary>
    protected abstract void Evaluate(double activeTime, bool atEnd);

    /// <summary>Eased progress 0..1 at a moment of the active time.</summary>
    protected float Progress(double activeTime, bool atEnd) =>
        atEnd || duration <= 0f ? 1f : Easing.Evaluate(ease, (float)(activeTime / duration));

    protected virtual bool TargetAlive() => target switch
    {
        Component c => !c.IsDestroyed,
        SceneObject o => !o.IsDestroyed,
        _ => true,
    };

    private void Finish()
    {
        State = TweenState.Complete;
        foreach (var callback in _onComplete.ToArray())
        {
            Guarded(callback);
        }
    }

    private bool Guarded(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    /// <summary>Logs what a setter or callback threw; a tween that has not completed stops there.</summary>
    private void Fail(Exception e)
    {
        (Engine ?? Corvane.Engine.Engine.Current)?.Log.Exception(e);
        if (State != TweenState.Complete)
        {
            State = TweenState.Killed;
        }
    }
}
