namespace Nightstep.Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks built with <see cref="Append"/>,
/// <see cref="Join"/>, <see cref="Insert"/>, <see cref="AppendInterval"/> and <see cref="AppendCallback"/>,
/// then played as one tween. Build it completely before its first frame; the tweens added are taken over by
/// the sequence (they no longer run by themselves). Converts to a <see cref="TweenHandle"/>, so a sequence can
/// sit inside another. A sequence plays linearly; ease its tweens instead. Its tweens follow the sequence's
/// time: their own time settings and pauses are ignored. A child whose object is destroyed is skipped while
/// the sequence plays on; link the sequence itself (<see cref="SetLink(SceneObject)"/>) to end it with an object.
/// </summary>
/// <example><code>
/// Tween.Sequence()
///     .AppendInterval(0.3f)
///     .Append(Tween.Move(icon.Transform, target, 0.4f).SetEase(Ease.InCubic))
///     .OnComplete(() => SceneObject.Destroy(icon));
/// </code></example>
public readonly struct Sequence
{
    readonly TweenHandle handle;

    internal Sequence(SequenceTween sequence) => handle = new TweenHandle(sequence);

    public static implicit operator TweenHandle(Sequence sequence) => sequence.handle;

    public TweenHandle Handle => handle;
    public bool IsActive => handle.IsActive;

    /// <summary>Length of one loop: the end of the last item.</summary>
    public float Duration => handle.Duration;

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(TweenHandle tween)
    {
        if (Building() is { } s) Adopt(s, tween, s.AppendTime);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting together with the tween added last.</summary>
    public Sequence Join(TweenHandle tween)
    {
        if (Building() is { } s) Adopt(s, tween, s.JoinTime);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, TweenHandle tween)
    {
        Tween.CheckSeconds(time, nameof(time));
        if (Building() is { } s) Adopt(s, tween, time);
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Tween.CheckSeconds(seconds, nameof(seconds));
        Building()?.ExtendBy(seconds);
        return this;
    }

    /// <summary>Moves everything already added <paramref name="seconds"/> later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Tween.CheckSeconds(seconds, nameof(seconds));
        Building()?.Prepend(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Building() is { } s) s.AddCallback(callback, s.AppendTime);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        Tween.CheckSeconds(time, nameof(time));
        ArgumentNullException.ThrowIfNull(callback);
        Building()?.AddCallback(callback, time);
        return this;
    }

    public Sequence SetDelay(float seconds) => new(handle.SetDelay(seconds));
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) => new(handle.SetLoops(loops, type));
    public Sequence SetUnscaledTime(bool unscaled = true) => new(handle.SetUnscaledTime(unscaled));
    public Sequence SetLink(SceneObject target) => new(handle.SetLink(target));
    public Sequence SetLink(Component target) => new(handle.SetLink(target));
    public Sequence OnStart(Action callback) => new(handle.OnStart(callback));
    public Sequence OnUpdate(Action callback) => new(handle.OnUpdate(callback));
    public Sequence OnComplete(Action callback) => new(handle.OnComplete(callback));
    public Sequence Pause() => new(handle.Pause());
    public Sequence Play() => new(handle.Play());
    public void Kill(bool complete = false) => handle.Kill(complete);
    public void Complete() => handle.Kill(complete: true);

    Sequence(TweenHandle same) => handle = same;

    SequenceTween? Building()
    {
        if (handle.Live is not SequenceTween s) return null;
        if (s.Started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        return s;
    }

    static void Adopt(SequenceTween sequence, TweenHandle handle, double start)
    {
        if (handle.Live is not { } tween) return; // a stale handle adds nothing
        if (ReferenceEquals(tween, sequence)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Parent is not null) throw new InvalidOperationException("That tween already belongs to a sequence.");
        if (!ReferenceEquals(tween.Runner, sequence.Runner)) throw new InvalidOperationException("That tween belongs to another runtime.");
        if (tween.Started) throw new InvalidOperationException("A tween that has started playing cannot join a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween that loops forever cannot join a sequence.");
        sequence.Add(tween, start);
    }
}
