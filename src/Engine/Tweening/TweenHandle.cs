using Nightstep.Engine.Animation;

namespace Nightstep.Engine.Tweening;

/// <summary>
/// A reference to one running tween, with fluent settings: <c>Tween.Move(t, to, 0.5f).SetEase(Ease.OutQuad).OnComplete(Done)</c>.
/// Tween objects are pooled, so a handle carries the generation it was made for: once its tween completes
/// or is killed, every call on the handle does nothing (and <see cref="IsActive"/> is false), even after the
/// object has been reused for another tween. Settings are meant to be made right after creation; a tween
/// inside a sequence must be set up before it is added.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenBase? tween;
    readonly int generation;

    internal TweenHandle(TweenBase tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    internal TweenBase? Live => tween is not null && tween.Generation == generation && tween.Alive ? tween : null;

    /// <summary>The tween is playing, paused or waiting for its delay; false once it completed or was killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => (float)(Live?.Duration ?? 0d);

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public float Elapsed => (float)(Live?.Position ?? 0d);

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t)
        {
            t.Ease = ease;
            t.EaseCurve = null;
        }
        return this;
    }

    /// <summary>Eases by an authored curve over 0..1 (its value at 0 is the start, at 1 the end).</summary>
    public TweenHandle SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } t) t.EaseCurve = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the delay is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Tween.CheckSeconds(seconds, nameof(seconds));
        if (Unplaced() is { } t) t.Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever), restarting or going back and forth.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a positive count, or -1 for endless.");
        if (Unplaced() is { } t)
        {
            t.Loops = loops;
            t.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time, so a time scale of 0 (a pause, slow motion) does not hold it back.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } t) t.Unscaled = unscaled;
        return this;
    }

    /// <summary>Kills the tween silently when <paramref name="target"/> is destroyed.</summary>
    public TweenHandle SetLink(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } t) t.LinkObject = target;
        return this;
    }

    /// <summary>Kills the tween silently when <paramref name="target"/> (or its object) is destroyed.</summary>
    public TweenHandle SetLink(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } t) t.LinkComponent = target;
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween reads its start value.</summary>
    public TweenHandle OnStart(Action callback)
    {
        if (Live is { } t) t.OnStartAction = callback;
        return this;
    }

    /// <summary>Called after every step of the tween, the last one included.</summary>
    public TweenHandle OnUpdate(Action callback)
    {
        if (Live is { } t) t.OnUpdateAction = callback;
        return this;
    }

    /// <summary>Called once, when the last loop ends (not when the tween is killed without completing).</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } t) t.OnCompleteAction = callback;
        return this;
    }

    /// <summary>Holds the tween where it is (for a tween the runner drives; a sequence's children follow their sequence).</summary>
    public TweenHandle Pause()
    {
        if (Live is { } t) t.Paused = true;
        return this;
    }

    /// <summary>Lets a paused tween go on from where it was held.</summary>
    public TweenHandle Play()
    {
        if (Live is { } t) t.Paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and fires its
    /// completion (the end of the current loop for endless loops); without, it stops where it is, silently.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } t) return;
        if (complete) TweenRunner.Finish(t);
        else t.Retire();
    }

    /// <summary>Jumps to the end and completes: <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    TweenBase? Unplaced()
    {
        var t = Live;
        if (t?.Parent is not null) throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
        return t;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && generation == other.generation;
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(tween, generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
