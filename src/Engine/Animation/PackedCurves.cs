using System.Numerics;
using System.Runtime.Intrinsics;

namespace Nightstep.Engine.Animation;

/// <summary>
/// The three axis curves of one bone property, keyed together, packed for sampling: the key times, and for the three
/// axes side by side (the lanes of one vector) each key's values and each segment's end slopes times its length.
/// <see cref="Evaluate"/> gives each axis exactly as its own <see cref="AnimationCurve.Evaluate"/> does: the same
/// operations on the same numbers, in the same order, lane by lane, with one search for the segment, one set of
/// weights for the three, and two arrays to read instead of nine.
/// </summary>
internal sealed class PackedCurves
{
    readonly float[] times;
    readonly Vector128<float>[] values;
    readonly Segment[] segments;

    struct Segment
    {
        public Vector128<float> StartSlope; // the out slope at the segment's first key times its length
        public Vector128<float> EndSlope; // the in slope at its last key times its length
        public float Length;
        public bool Constant;
    }

    public PackedCurves(AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        var count = x.Length;
        times = new float[count];
        values = new Vector128<float>[count];
        segments = new Segment[Math.Max(0, count - 1)];
        ReadOnlySpan<Keyframe> kx = x.Keys, ky = y.Keys, kz = z.Keys;
        for (var i = 0; i < count; i++)
        {
            times[i] = kx[i].Time;
            values[i] = Vector128.Create(kx[i].Value, ky[i].Value, kz[i].Value, 0f);
        }
        for (var i = 0; i + 1 < count; i++)
        {
            var h = kx[i + 1].Time - kx[i].Time;
            segments[i] = new Segment
            {
                Length = h,
                Constant = kx[i].Mode == TangentMode.Constant,
                StartSlope = Vector128.Create(x.OutSlope(i) * h, y.OutSlope(i) * h, z.OutSlope(i) * h, 0f),
                EndSlope = Vector128.Create(x.InSlope(i + 1) * h, y.InSlope(i + 1) * h, z.InSlope(i + 1) * h, 0f),
            };
        }
    }

    public Vector3 Evaluate(float time)
    {
        var count = times.Length;
        if (count == 0) return Vector3.Zero;
        if (!(time > times[0])) return values[0].AsVector3(); // also NaN
        var last = count - 1;
        if (time >= times[last]) return values[last].AsVector3();

        var i = SegmentAt(time);
        ref readonly var segment = ref segments[i];
        if (segment.Constant) return values[i].AsVector3();
        var h = segment.Length;
        if (h <= 0f) return values[i + 1].AsVector3();
        var s = (time - times[i]) / h;
        var s2 = s * s;
        var s3 = s2 * s;
        var w0 = 2f * s3 - 3f * s2 + 1f;
        var w1 = s3 - 2f * s2 + s;
        var w2 = -2f * s3 + 3f * s2;
        var w3 = s3 - s2;
        return (values[i] * w0 + segment.StartSlope * w1 + values[i + 1] * w2 + segment.EndSlope * w3).AsVector3();
    }

    /// <summary>Index of the last key at or before <paramref name="time"/>, for a time strictly inside the range (as the curve finds it).</summary>
    int SegmentAt(float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }
}
