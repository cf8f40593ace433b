namespace Nightstep.Engine.Animation;

/// <summary>One colour stop of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// Colour over a normalised time (colour over life of an effect, a fade): stops joined linearly, held at the
/// first and last stop outside their range. <see cref="Evaluate"/> does not allocate.
/// </summary>
public sealed class Gradient
{
    readonly GradientKey[] keys;

    /// <summary>A gradient through <paramref name="keys"/> (sorted by time here). Without keys it is white.</summary>
    public Gradient(params ReadOnlySpan<GradientKey> keys)
    {
        this.keys = keys.ToArray();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient FromTo(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    /// <summary>The stops in time order.</summary>
    public ReadOnlySpan<GradientKey> Keys => keys;

    /// <summary>The colour at <paramref name="time"/>, held at the first and last stop outside their range.</summary>
    public Color Evaluate(float time)
    {
        if (keys.Length == 0) return Color.White;
        if (!(time > keys[0].Time)) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
        }
        return keys[^1].Color;
    }
}
