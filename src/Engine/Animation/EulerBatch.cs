using System.Numerics;
using System.Runtime.Intrinsics;

namespace Nightstep.Engine.Animation;

/// <summary>
/// Turns a pose's worth of Euler-angle rotations into quaternions together. Most of the cost of one rotation is the
/// sines and cosines of its three half angles, which <see cref="Rotation.Euler(Vector3)"/> takes in one four-lane
/// vector with a lane to spare; here the half angles of every rotation sit side by side and are taken eight lanes at
/// a time (a processor without eight-lane vectors makes each rotation alone). Each result is bit for bit <see cref="Rotation.Euler(Vector3)"/>'s: the same
/// half angles, the same lane-by-lane sine and cosine, the same products in the same order.
/// <para>The vector sine and cosine take another way through the whole vector when any lane is not finite or is
/// huge, and that way gives some ordinary lanes a different last bit; so a call whose lanes are not all well inside
/// the ordinary range leaves its rotations to be made alone, as <see cref="Rotation.Euler(Vector3)"/> makes them.</para>
/// </summary>
internal sealed class EulerBatch
{
    // Lanes per sine and cosine call; the arrays are whole multiples of it, so the last call needs no tail.
    static readonly int Width = Vector256<float>.Count;

    // Half angles far below where the vector sine and cosine leave their ordinary way (about 5e6 radians).
    const float OrdinaryHalfAngle = 1e5f;

    /// <summary>
    /// The batch of the thread playing animators: every rig fills and empties it within one sample, so one serves
    /// them all and its arrays stay in the cache from one character to the next.
    /// </summary>
    public static EulerBatch ForThisThread => forThisThread ??= new EulerBatch();

    [ThreadStatic] static EulerBatch? forThisThread;

    Vector3[] degrees = [];
    int[] tags = [];
    float[] halfAngles = [];
    float[] sines = [];
    float[] cosines = [];
    Quaternion[] results = [];
    int count;

    /// <summary>Rotations added since the last <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>Makes room for <paramref name="rotations"/> rotations, keeping those added (when a rig binds, not in play).</summary>
    public void Reserve(int rotations)
    {
        if (degrees.Length >= rotations) return;
        var lanes = (rotations * 3 + Width - 1) / Width * Width;
        Array.Resize(ref degrees, rotations);
        Array.Resize(ref tags, rotations);
        Array.Resize(ref results, rotations);
        Array.Resize(ref halfAngles, lanes);
        Array.Resize(ref sines, lanes);
        Array.Resize(ref cosines, lanes);
    }

    public void Clear() => count = 0;

    /// <summary>
    /// Adds a rotation of Euler <paramref name="angles"/> in degrees (about Z, then X, then Y); its result is
    /// <c>Result(Count - 1)</c> after <see cref="Convert"/>, and <paramref name="tag"/> (the caller's, to tell what it is for) <c>Tag(Count - 1)</c>.
    /// </summary>
    public void Add(Vector3 angles, int tag = 0)
    {
        if (count == degrees.Length) Reserve(Math.Max(count + 1, count * 2));
        degrees[count] = angles;
        tags[count] = tag;
        var at = count * 3;
        // As the rotation is made from yaw (y), pitch (x) and roll (z) in radians, each halved.
        halfAngles[at] = angles.Z * Rotation.Deg2Rad * 0.5f;
        halfAngles[at + 1] = angles.X * Rotation.Deg2Rad * 0.5f;
        halfAngles[at + 2] = angles.Y * Rotation.Deg2Rad * 0.5f;
        count++;
    }

    /// <summary>Makes every rotation added.</summary>
    public void Convert()
    {
        if (!Vector256.IsHardwareAccelerated)
        {
            for (var i = 0; i < count; i++) results[i] = Rotation.Euler(degrees[i]);
            return;
        }
        var lanes = count * 3;
        if (lanes == 0) return;
        // The lanes after the last rotation go through the last call too: left from a longer batch, an unusual one
        // would send its ordinary neighbours the other way.
        var end = (lanes + Width - 1) / Width * Width;
        Array.Clear(halfAngles, lanes, end - lanes);
        var unusual = SinCos(lanes);
        for (var i = 0; i < count; i++) results[i] = FromSinCos(i * 3);
        if (unusual) MakeUnusualAlone(lanes);
    }

    /// <summary>Rotation <paramref name="index"/> (in the order added), after <see cref="Convert"/>.</summary>
    public Quaternion Result(int index) => results[index];

    /// <summary>The tag rotation <paramref name="index"/> was added with.</summary>
    public int Tag(int index) => tags[index];

    /// <summary>Takes the sines and cosines of the first <paramref name="lanes"/> half angles; true when a call had an unusual lane.</summary>
    bool SinCos(int lanes)
    {
        ref var angles = ref halfAngles[0];
        ref var sin = ref sines[0];
        ref var cos = ref cosines[0];
        var bound = Vector256.Create(OrdinaryHalfAngle);
        var unusual = false;
        for (var i = 0; i < lanes; i += Width)
        {
            var v = Vector256.LoadUnsafe(ref angles, (nuint)i);
            unusual |= !Vector256.LessThanOrEqualAll(Vector256.Abs(v), bound); // NaN fails the test too
            var (s, c) = Vector256.SinCos(v);
            s.StoreUnsafe(ref sin, (nuint)i);
            c.StoreUnsafe(ref cos, (nuint)i);
        }
        return unusual;
    }

    /// <summary>The rotation whose roll, pitch and yaw sines and cosines start at lane <paramref name="at"/>.</summary>
    Quaternion FromSinCos(int at)
    {
        float sr = sines[at], cr = cosines[at];
        float sp = sines[at + 1], cp = cosines[at + 1];
        float sy = sines[at + 2], cy = cosines[at + 2];
        Quaternion q;
        q.X = cy * sp * cr + sy * cp * sr;
        q.Y = sy * cp * cr - cy * sp * sr;
        q.Z = cy * cp * sr - sy * sp * cr;
        q.W = cy * cp * cr + sy * sp * sr;
        return q;
    }

    /// <summary>Makes alone every rotation with a lane in a call that had an unusual lane (rare: angles no clip has).</summary>
    void MakeUnusualAlone(int lanes)
    {
        for (var start = 0; start < lanes; start += Width)
        {
            var ordinary = true;
            for (var l = start; l < start + Width; l++) ordinary &= MathF.Abs(halfAngles[l]) <= OrdinaryHalfAngle;
            if (ordinary) continue;
            var last = Math.Min(count - 1, (start + Width - 1) / 3);
            for (var i = start / 3; i <= last; i++) results[i] = Rotation.Euler(degrees[i]);
        }
    }
}
