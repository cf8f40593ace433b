using System.Numerics;

namespace Nightstep.Engine.Animation;

/// <summary>
/// An authored curve of a value over time: keys joined by cubic Hermite segments. Keys without given
/// tangents get smooth slopes that never overshoot between two keys (a key that is higher or lower than
/// both neighbours is flat). Before the first key the curve holds the first value, after the last key the
/// last value. An empty curve is 0 everywhere. <see cref="Evaluate"/> does not allocate.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys = [];
    float[] inSlopes = [];
    float[] outSlopes = [];
    int count;

    public AnimationCurve()
    {
    }

    /// <summary>A curve through <paramref name="keys"/> (sorted by time here; a later key at the same time wins).</summary>
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys) => SetKeys(keys);

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, TangentMode.Linear), new Keyframe(t1, v1, TangentMode.Linear));

    /// <summary>A curve that leaves the first key and arrives at the second with zero slope (slow start, slow end).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    /// <summary>A flat curve.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value, 0f, 0f), new Keyframe(t1, value, 0f, 0f));

    /// <summary>Number of keys.</summary>
    public int Length => count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {count} keys.");
            return keys[index];
        }
    }

    /// <summary>The keys in time order. The view is invalidated by the next change to the curve.</summary>
    public ReadOnlySpan<Keyframe> Keys => keys.AsSpan(0, count);

    /// <summary>Time of the first key (0 when empty).</summary>
    public float StartTime => count == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float EndTime => count == 0 ? 0f : keys[count - 1].Time;

    /// <summary>Replaces every key.</summary>
    public void SetKeys(ReadOnlySpan<Keyframe> newKeys)
    {
        count = 0;
        EnsureCapacity(newKeys.Length);
        foreach (var key in newKeys) Insert(key);
        RecomputeSlopes();
    }

    /// <summary>Adds a key in time order and returns its index. A key already at that time is replaced.</summary>
    public int AddKey(Keyframe key)
    {
        EnsureCapacity(count + 1);
        var index = Insert(key);
        RecomputeSlopes();
        return index;
    }

    /// <summary>Adds a key with smooth tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> and returns the index it ends up at after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveAt(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        RemoveAt(index);
        RecomputeSlopes();
    }

    public void Clear() => count = 0;

    /// <summary>The curve's value at <paramref name="time"/>, held at the first and last key outside their range.</summary>
    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        var first = keys[0];
        if (!(time > first.Time)) return first.Value; // also NaN
        var last = keys[count - 1];
        if (time >= last.Time) return last.Value;

        var i = SegmentAt(time);
        var a = keys[i];
        var b = keys[i + 1];
        if (a.Mode == TangentMode.Constant) return a.Value;
        var h = b.Time - a.Time;
        if (h <= 0f) return b.Value;
        var s = (time - a.Time) / h;
        var s2 = s * s;
        var s3 = s2 * s;
        return a.Value * (2f * s3 - 3f * s2 + 1f)
             + outSlopes[i] * h * (s3 - 2f * s2 + s)
             + b.Value * (-2f * s3 + 3f * s2)
             + inSlopes[i + 1] * h * (s3 - s2);
    }

    internal float InSlope(int i) => inSlopes[i];
    internal float OutSlope(int i) => outSlopes[i];

    /// <summary>Index of the last key at or before <paramref name="time"/>, for a time strictly inside the range.</summary>
    int SegmentAt(float time)
    {
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    int Insert(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException($"A key needs a finite time and value (got {key.Time}, {key.Value}).", nameof(key));
        var index = count;
        while (index > 0 && keys[index - 1].Time > key.Time) index--;
        if (index > 0 && keys[index - 1].Time == key.Time)
        {
            keys[index - 1] = key;
            return index - 1;
        }
        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
        return index;
    }

    void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {count} keys.");
        Array.Copy(keys, index + 1, keys, index, count - index - 1);
        count--;
    }

    void EnsureCapacity(int needed)
    {
        if (keys.Length >= needed) return;
        var size = Math.Max(needed, Math.Max(4, keys.Length * 2));
        Array.Resize(ref keys, size);
        Array.Resize(ref inSlopes, size);
        Array.Resize(ref outSlopes, size);
    }

    void RecomputeSlopes()
    {
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            switch (key.Mode)
            {
                case TangentMode.Free:
                    inSlopes[i] = key.InTangent;
                    outSlopes[i] = key.OutTangent;
                    break;
                case TangentMode.Linear:
                    var left = i > 0 ? Secant(i - 1) : (i + 1 < count ? Secant(i) : 0f);
                    var right = i + 1 < count ? Secant(i) : left;
                    inSlopes[i] = left;
                    outSlopes[i] = right;
                    break;
                case TangentMode.Constant:
                    inSlopes[i] = outSlopes[i] = 0f;
                    break;
                default:
                    inSlopes[i] = outSlopes[i] = AutoSlope(i);
                    break;
            }
        }
    }

    float Secant(int i)
    {
        var h = keys[i + 1].Time - keys[i].Time;
        return h > 0f ? (keys[i + 1].Value - keys[i].Value) / h : 0f;
    }

    /// <summary>Monotone cubic slope (Fritsch–Carlson weighting inside, a clamped three-point estimate at the ends).</summary>
    float AutoSlope(int i)
    {
        if (count < 2) return 0f;
        if (i == 0 || i == count - 1)
        {
            if (count == 2) return Secant(0);
            // Ends: the slope of the end segment, corrected by the curvature of its neighbour.
            int near = i == 0 ? 0 : count - 2, next = i == 0 ? 1 : count - 3;
            float h0 = keys[near + 1].Time - keys[near].Time, h1 = keys[next + 1].Time - keys[next].Time;
            float dNear = Secant(near), dNext = Secant(next);
            var m = ((2f * h0 + h1) * dNear - h0 * dNext) / (h0 + h1);
            if (MathF.Sign(m) != MathF.Sign(dNear)) return 0f;
            if (MathF.Sign(dNear) != MathF.Sign(dNext) && MathF.Abs(m) > 3f * MathF.Abs(dNear)) return 3f * dNear;
            return m;
        }
        var dl = Secant(i - 1);
        var dr = Secant(i);
        if (dl * dr <= 0f) return 0f; // a peak, a valley or a flat side: stay flat so nothing overshoots
        var hl = keys[i].Time - keys[i - 1].Time;
        var hr = keys[i + 1].Time - keys[i].Time;
        var w1 = 2f * hr + hl;
        var w2 = hr + 2f * hl;
        return (w1 + w2) / (w1 / dl + w2 / dr);
    }
}
