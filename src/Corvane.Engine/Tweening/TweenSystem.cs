namespace Corvane.Engine.Tweening;

/// <summary>
/// Runs the tweens of one engine in its tween phase (after the tasks of the frame, before the after-frame
/// hooks). The first tween made for an engine adds this system to it, so hosts need not.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _running = [];

    /// <summary>The easing a new tween gets.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>
    /// The tween system of <paramref name="engine"/>. Made on first use and joined to the engine's systems at
    /// the start of the next frame: the first tween may be made inside another system's hook, while the
    /// engine goes through its systems.
    /// </summary>
    public static TweenSystem For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Find(engine) is { } existing)
        {
            return existing;
        }
        var made = new TweenSystem { Engine = engine };
        engine.SetService(made);
        engine.Post(() =>
        {
            if (engine.GetSystem<TweenSystem>() is null)
            {
                engine.AddSystem(made);
            }
            engine.SetService<TweenSystem>(null);
        });
        return made;
    }

    /// <summary>The tween system of <paramref name="engine"/> if one was made, joined or not.</summary>
    internal static TweenSystem? Find(Engine engine) => engine.GetSystem<TweenSystem>() ?? engine.GetService<TweenSystem>();

    /// <summary>Tweens (and sequences) that have not ended, not counting the parts of sequences.</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>Puts a new tween in the running set; its first step is in the next frame's tween phase.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Engine is not null)
        {
            throw new InvalidOperationException($"{nameof(Add)}: the tween is already running");
        }
        tween.Engine = Engine;
        tween.CreatedFrame = Engine.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// Stops every tween whose target is <paramref name="target"/>, inside sequences too. With
    /// <paramref name="complete"/> each jumps to its end and runs its completion callbacks; without, values stay
    /// where they are. Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var matches = new List<Tween>();
        foreach (var t in _tweens)
        {
            Collect(t, target, matches);
        }
        foreach (var t in matches)
        {
            t.Kill(complete);
        }
        return matches.Count;
    }

    /// <summary>Stops every tween of this engine.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
        {
            t.Kill(complete);
        }
    }

    /// <summary>Whether a tween that has not ended changes <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        var matches = new List<Tween>();
        foreach (var t in _tweens)
        {
            Collect(t, target, matches);
        }
        return matches.Count > 0;
    }

    internal void Detach(Tween tween) => _tweens.Remove(tween);

    protected internal override void OnTweens()
    {
        var time = Engine.Time;
        _running.Clear();
        _running.AddRange(_tweens);
        foreach (var t in _running)
        {
            if (t.IsActive && t.CreatedFrame != time.FrameCount)
            {
                t.Advance(t.unscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
            }
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    private static void Collect(Tween tween, object target, List<Tween> into)
    {
        if (!tween.IsActive)
        {
            return;
        }
        if (Equals(tween.target, target))
        {
            into.Add(tween);
        }
        if (tween is Sequence s)
        {
            foreach (var part in s.Parts)
            {
                Collect(part, target, into);
            }
        }
    }
}
