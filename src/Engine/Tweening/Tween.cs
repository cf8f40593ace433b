using System.Numerics;

namespace Nightstep.Engine.Tweening;

/// <summary>
/// Makes tweens on the current runtime's <see cref="TweenRunner"/>. A tween starts at the next tween step of
/// the frame (after routines, before <c>OnLateFrame</c>), reads its start value when its delay is over, and
/// runs on scaled time unless told otherwise. The default ease is <see cref="Ease.OutQuad"/>. Tweens of a
/// transform are linked to its object and die silently with it; other tweens can be linked with
/// <see cref="TweenHandle.SetLink(SceneObject)"/>; a tween linked to nothing outlives scene switches. Making a
/// tween may allocate the caller's delegates; running tweens allocate nothing.
/// </summary>
/// <example><code>
/// Tween.Move(transform, target, 0.5f).SetEase(Ease.OutQuad).OnComplete(Arrived);
/// Tween.To(() => fill.Amount, v => fill.Amount = v, 1f, 0.3f);
/// Tween.Counter(oldCoins, newCoins, 1f, v => coinText.Text = v.ToString());
/// Tween.Rotate(block.Transform, new Vector3(0, 0, 90), 3f);
/// Tween.DelayedCall(2f, ShowPanel).SetUnscaledTime();
/// </code></example>
public static class Tween
{
    // ---- values through a getter and a setter ----

    /// <summary>Drives a number from its value when the tween starts (read through <paramref name="getter"/>) to <paramref name="end"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value<float, FloatLerp>(getter, setter, default, false, end, duration);

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value<Vector2, Vector2Lerp>(getter, setter, default, false, end, duration);

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value<Vector3, Vector3Lerp>(getter, setter, default, false, end, duration);

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value<Color, ColorLerp>(getter, setter, default, false, end, duration);

    /// <summary>Drives a number from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle FromTo(Action<float> setter, float from, float to, float duration) =>
        Value<float, FloatLerp>(null, setter, from, true, to, duration);

    public static TweenHandle FromTo(Action<Vector2> setter, Vector2 from, Vector2 to, float duration) =>
        Value<Vector2, Vector2Lerp>(null, setter, from, true, to, duration);

    public static TweenHandle FromTo(Action<Vector3> setter, Vector3 from, Vector3 to, float duration) =>
        Value<Vector3, Vector3Lerp>(null, setter, from, true, to, duration);

    public static TweenHandle FromTo(Action<Color> setter, Color from, Color to, float duration) =>
        Value<Color, ColorLerp>(null, setter, from, true, to, duration);

    /// <summary>
    /// Counts whole numbers from <paramref name="from"/> to <paramref name="to"/> (a coin text counting up),
    /// ending on exactly <paramref name="to"/>. <paramref name="setter"/> runs only when the number changes.
    /// </summary>
    public static TweenHandle Counter(int from, int to, float duration, Action<int> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make<CounterTween>(duration);
        t.From = from;
        t.To = to;
        t.Setter = setter;
        return new TweenHandle(t);
    }

    // ---- transforms ----

    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static TweenHandle Move(Transform transform, Vector3 target, float duration) =>
        Transformed(transform, TransformProperty.Position, target, duration, RotateMode.Shortest);

    /// <summary>Moves the local position (relative to the parent) to <paramref name="target"/>.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 target, float duration) =>
        Transformed(transform, TransformProperty.LocalPosition, target, duration, RotateMode.Shortest);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 target, float duration) =>
        Transformed(transform, TransformProperty.LocalScale, target, duration, RotateMode.Shortest);

    /// <summary>Scales the local scale to <paramref name="target"/> on every axis.</summary>
    public static TweenHandle Scale(Transform transform, float target, float duration) =>
        Scale(transform, new Vector3(target), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/>, by default the shortest way.</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Transformed(transform, TransformProperty.Rotation, eulerDegrees, duration, mode);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/>, by default the shortest way.</summary>
    public static TweenHandle RotateLocal(Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Transformed(transform, TransformProperty.LocalRotation, eulerDegrees, duration, mode);

    // ---- timing ----

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (scaled time unless set otherwise).</summary>
    public static TweenHandle DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Make<IntervalTween>(seconds);
        t.OnCompleteAction = callback;
        return new TweenHandle(t);
    }

    /// <summary>An empty sequence to fill with <c>Append</c>, <c>Join</c>, <c>AppendInterval</c> and <c>AppendCallback</c>.</summary>
    public static Sequence Sequence()
    {
        var s = TweenRunner.Current.Start<SequenceTween>();
        return new Sequence(s);
    }

    // ---- killing ----

    /// <summary>Kills every tween linked to <paramref name="target"/> (a transform's tweens are linked to its object).</summary>
    public static int Kill(SceneObject target, bool complete = false) => TweenRunner.Current.Kill(target, complete);

    /// <summary>Kills every tween linked to <paramref name="target"/>.</summary>
    public static int Kill(Component target, bool complete = false) => TweenRunner.Current.Kill(target, complete);

    /// <summary>Kills every tween of the current runtime.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.Current.KillAll(complete);

    // ---- helpers ----

    static TweenHandle Value<T, TLerp>(Func<T>? getter, Action<T> setter, T from, bool hasFrom, T to, float duration)
        where T : struct
        where TLerp : struct, ILerp<T>
    {
        if (!hasFrom) ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make<ValueTween<T, TLerp>>(duration);
        t.Getter = getter;
        t.Setter = setter;
        t.Start = from;
        t.HasStart = hasFrom;
        t.End = to;
        return new TweenHandle(t);
    }

    static TweenHandle Transformed(Transform transform, TransformProperty property, Vector3 end, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Make<TransformTween>(duration);
        t.Target = transform;
        t.Property = property;
        t.End = end;
        t.RotateMode = mode;
        t.LinkObject = transform.SceneObject;
        return new TweenHandle(t);
    }

    static T Make<T>(float duration) where T : TweenBase, new()
    {
        CheckSeconds(duration, nameof(duration));
        var t = TweenRunner.Current.Start<T>();
        t.Duration = duration;
        return t;
    }

    internal static void CheckSeconds(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "Times are finite numbers of seconds, 0 or more.");
    }
}
