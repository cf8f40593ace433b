using Nightstep.Engine.Animation;

namespace Nightstep.Engine.Tweening;

/// <summary>
/// The timing every tween shares: delay, duration, loops, ease, callbacks and its link to a scene object.
/// Time is absolute: <see cref="GoTo"/> puts the tween at a position (seconds since it began, its delay
/// included), so a sequence can place, rewind and replay the tweens it owns. Subclasses capture their start
/// value when the tween first starts (after its delay) and apply an eased progress.
/// Tweens are pooled by the <see cref="TweenRunner"/>; a retired tween bumps its generation so old
/// <see cref="TweenHandle"/>s stop working.
/// </summary>
internal abstract class TweenBase
{
    internal TweenRunner Runner = null!;
    internal int Generation;

    /// <summary>Playing or waiting to play; false once completed or killed (and the handle is stale).</summary>
    internal bool Alive;

    /// <summary>Held in the runner's list of running tweens (sequences' children leave it at the next frame).</summary>
    internal bool InActiveList;

    /// <summary>The sequence that owns and drives this tween; null for a tween the runner drives.</summary>
    internal SequenceTween? Parent;

    // Seconds, kept in double so a sequence's sums of float durations end exactly where its items end.
    internal double Duration;
    internal double Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? EaseCurve;
    internal bool Unscaled;
    internal bool Paused;
    internal SceneObject? LinkObject;
    internal Component? LinkComponent;
    internal Action? OnStartAction;
    internal Action? OnUpdateAction;
    internal Action? OnCompleteAction;

    double position;
    internal bool Started;
    internal bool Completed;

    /// <summary>Length of all loops after the delay (infinite for endless loops; 0 for an instant tween).</summary>
    internal double LoopedDuration => Duration <= 0d ? 0d : Loops < 0 ? double.PositiveInfinity : Duration * Loops;

    /// <summary>Delay plus all loops: the time a sequence reserves for this tween.</summary>
    internal double Span => Delay + LoopedDuration;

    internal double Position => position;

    /// <summary>Its linked object or component has been destroyed, so the tween must die without a word.</summary>
    internal bool IsLinkDead => (LinkObject is not null && LinkObject.IsDestroyed) || (LinkComponent is not null && LinkComponent.IsDestroyed);

    internal SceneObject? Context => LinkObject ?? (LinkComponent is { IsDestroyed: false } c ? c.SceneObject : null);

    /// <summary>Reads the value the tween starts from; called once, when it first starts.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 the start, 1 the end; may overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Drops references and values so the pooled object holds nothing.</summary>
    protected virtual void ResetValues()
    {
    }

    /// <summary>Moves the tween to <paramref name="to"/> seconds since it began, firing start, update and complete callbacks.</summary>
    internal void GoTo(double to)
    {
        var from = position;
        position = to;
        if (to < Delay)
        {
            if (!Started) return;
            Seek(Math.Max(from - Delay, 0d), 0d, false); // moved back before its start: show the start value
            Completed = false;
            return;
        }

        var firstPass = false;
        if (!Started)
        {
            Started = true;
            firstPass = true;
            from = Delay;
            Capture();
            OnStartAction?.Invoke();
            if (!Alive) return; // killed by its own start callback
        }

        var total = LoopedDuration;
        var t = Math.Min(to - Delay, total);
        Seek(Math.Clamp(from - Delay, 0d, total), t, firstPass);
        if (!Alive) return; // killed by a setter or, in a sequence, by one of its callbacks
        if (t >= total)
        {
            var justCompleted = !Completed;
            Completed = true;
            OnUpdateAction?.Invoke();
            if (justCompleted && Alive) OnCompleteAction?.Invoke();
        }
        else
        {
            Completed = false;
            OnUpdateAction?.Invoke();
        }
    }

    /// <summary>
    /// Renders the tween at loop time <paramref name="to"/> (seconds after the delay), coming from
    /// <paramref name="from"/>. <paramref name="includeFrom"/> is set on the first pass, when the start itself is new.
    /// </summary>
    protected virtual void Seek(double from, double to, bool includeFrom) => Apply(EasedAt(to));

    /// <summary>The eased progress at loop time <paramref name="t"/>, honouring loops and yoyo.</summary>
    protected float EasedAt(double t)
    {
        float ratio;
        if (Duration <= 0d || t >= LoopedDuration)
        {
            ratio = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;
        }
        else
        {
            var loop = Math.Floor(t / Duration);
            var local = t - loop * Duration;
            if (LoopType == LoopType.Yoyo && ((long)loop & 1) == 1) local = Duration - local;
            ratio = (float)(local / Duration);
        }
        return EaseCurve is not null ? EaseCurve.Evaluate(ratio) : Easing.Evaluate(Ease, ratio);
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops), firing what the way there fires.</summary>
    internal void JumpToEnd()
    {
        if (Loops < 0 && Duration > 0d)
        {
            var loopsDone = Math.Max(0d, Math.Floor((position - Delay) / Duration));
            Loops = (int)Math.Min(int.MaxValue, loopsDone + 1);
        }
        GoTo(Math.Max(position, Span));
    }

    /// <summary>Stops the tween for good: handles go stale at once; the runner returns it to the pool.</summary>
    internal virtual void Retire()
    {
        if (!Alive) return;
        Alive = false;
        Generation++;
    }

    /// <summary>Clears every setting for reuse (the generation survives).</summary>
    internal void ResetForPool()
    {
        Alive = false;
        Parent = null;
        Duration = 0d;
        Delay = 0d;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        EaseCurve = null;
        Unscaled = false;
        Paused = false;
        LinkObject = null;
        LinkComponent = null;
        OnStartAction = null;
        OnUpdateAction = null;
        OnCompleteAction = null;
        position = 0d;
        Started = false;
        Completed = false;
        ResetValues();
    }
}
