using System.Numerics;

namespace Nightstep.Engine.Animation;

/// <summary>How a track's keys are joined.</summary>
public enum KeyInterpolation : byte
{
    /// <summary>Smooth curves through the keys, without overshoot (<see cref="TangentMode.Auto"/>).</summary>
    Smooth,

    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>Each key holds until the next.</summary>
    Step,
}

/// <summary>
/// The keys of one bone of a clip: local position, local rotation (Euler degrees) and local scale over time,
/// each optional. The bone is named by its path of object names below the animator's object ("Body/ArmR";
/// an empty path is the animator's own object). Rotations are interpolated angle by angle, as written: from
/// 350 to 10 turns back 340°, so write -10 to turn 20° forward. Keys are added in any order.
/// </summary>
public sealed class BoneTrack
{
    readonly AnimationCurve?[] curves = new AnimationCurve?[9];

    // Position, rotation and scale curves packed for sampling, made on first use after the last key was added.
    readonly PackedCurves?[] packed = new PackedCurves?[3];

    // A property keyed at one time only holds that value at every time (a curve of one key gives its value
    // before and after it), so its sample, and the rotation it makes, are worked out once when it is keyed.
    PoseHeld held;
    Vector3 heldPosition;
    Quaternion heldRotation;
    Vector3 heldScale;

    [Flags]
    enum PoseHeld : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }

    // The last sample of each moving property, by the bits of its time: characters playing the same clip in
    // step (a crowd that started together) ask for the same time one after another, and get the same answer.
    long positionTimeBits = NoTime, rotationTimeBits = NoTime, scaleTimeBits = NoTime;
    Vector3 lastPosition;
    Quaternion lastRotation;
    Vector3 lastScale;
    const long NoTime = -1; // no time's bits: they are kept as an unsigned 32-bit number

    readonly AnimationClip clip;

    internal BoneTrack(AnimationClip clip, string path, KeyInterpolation interpolation)
    {
        this.clip = clip;
        Path = path;
        Interpolation = interpolation;
    }

    public string Path { get; }
    public KeyInterpolation Interpolation { get; }

    public bool HasPosition => curves[0] is not null;
    public bool HasRotation => curves[3] is not null;
    public bool HasScale => curves[6] is not null;

    /// <summary>The properties keyed at more than one time: those whose sample depends on the time.</summary>
    internal PoseMask Moving =>
        (HasPosition && (held & PoseHeld.Position) == 0 ? PoseMask.Position : 0)
        | (HasRotation && (held & PoseHeld.Rotation) == 0 ? PoseMask.Rotation : 0)
        | (HasScale && (held & PoseHeld.Scale) == 0 ? PoseMask.Scale : 0);

    /// <summary>Time of the last key of any property.</summary>
    public float EndTime
    {
        get
        {
            var end = 0f;
            foreach (var c in curves)
            {
                if (c is not null) end = MathF.Max(end, c.EndTime);
            }
            return end;
        }
    }

    /// <summary>The bone's local position at <paramref name="time"/>.</summary>
    public BoneTrack PositionKey(float time, Vector3 localPosition) => Key(0, time, localPosition);

    /// <summary>The bone's local rotation at <paramref name="time"/>, as Euler angles in degrees.</summary>
    public BoneTrack RotationKey(float time, Vector3 localEulerDegrees) => Key(3, time, localEulerDegrees);

    /// <summary>The bone's local scale at <paramref name="time"/>.</summary>
    public BoneTrack ScaleKey(float time, Vector3 localScale) => Key(6, time, localScale);

    static long TimeBits(float time) => (uint)BitConverter.SingleToInt32Bits(time);

    internal Vector3 SamplePosition(float time) =>
        (held & PoseHeld.Position) != 0 ? heldPosition : SampleKept(0, time, ref positionTimeBits, ref lastPosition);

    internal Vector3 SampleScale(float time) =>
        (held & PoseHeld.Scale) != 0 ? heldScale : SampleKept(6, time, ref scaleTimeBits, ref lastScale);

    internal Quaternion SampleRotation(float time)
    {
        if (TryKnownRotation(time, out var rotation)) return rotation;
        rotation = Rotation.Euler(SampleAngles(time));
        KeepRotation(time, rotation);
        return rotation;
    }

    /// <summary>The rotation at <paramref name="time"/> when it needs no sampling: keyed once, or asked for at the last sample's time.</summary>
    internal bool TryKnownRotation(float time, out Quaternion rotation)
    {
        if ((held & PoseHeld.Rotation) != 0)
        {
            rotation = heldRotation;
            return true;
        }
        rotation = lastRotation;
        return TimeBits(time) == rotationTimeBits;
    }

    /// <summary>The Euler angles (degrees) at <paramref name="time"/>, to be turned into a rotation by the caller.</summary>
    internal Vector3 SampleAngles(float time) => Sample(3, time);

    /// <summary>Remembers <paramref name="rotation"/>, made from <see cref="SampleAngles"/> at <paramref name="time"/>, as the last sample.</summary>
    internal void KeepRotation(float time, Quaternion rotation)
    {
        lastRotation = rotation;
        rotationTimeBits = TimeBits(time);
    }

    /// <summary>A property's sample at <paramref name="time"/>, worked out again only for another time than the last.</summary>
    Vector3 SampleKept(int first, float time, ref long keptTimeBits, ref Vector3 kept)
    {
        var bits = TimeBits(time);
        if (bits != keptTimeBits)
        {
            kept = Sample(first, time);
            keptTimeBits = bits;
        }
        return kept;
    }

    BoneTrack Key(int first, float time, Vector3 value)
    {
        if (!(time >= 0f) || !float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are finite seconds, 0 or more.");
        var mode = Interpolation switch
        {
            KeyInterpolation.Linear => TangentMode.Linear,
            KeyInterpolation.Step => TangentMode.Constant,
            _ => TangentMode.Auto,
        };
        for (var axis = 0; axis < 3; axis++)
        {
            var curve = curves[first + axis] ??= new AnimationCurve();
            curve.AddKey(new Keyframe(time, axis == 0 ? value.X : axis == 1 ? value.Y : value.Z, mode));
        }
        packed[first / 3] = null;
        clip.KeyEdits++;
        var flag = first == 0 ? PoseHeld.Position : first == 3 ? PoseHeld.Rotation : PoseHeld.Scale;
        held &= ~flag;
        positionTimeBits = rotationTimeBits = scaleTimeBits = NoTime;
        if (curves[first]!.Length == 1)
        {
            var sample = Sample(first, 0f);
            held |= flag;
            if (first == 0) heldPosition = sample;
            else if (first == 3) heldRotation = Rotation.Euler(sample);
            else heldScale = sample;
        }
        return this;
    }

    // Key keys the three axes of a property together, so they share their key times and modes.
    Vector3 Sample(int first, float time) => Packed(first).Evaluate(time);

    PackedCurves Packed(int first) => packed[first / 3] ??= new PackedCurves(curves[first]!, curves[first + 1]!, curves[first + 2]!);

    /// <summary>Packs the keyed properties for sampling now (when a rig binds), so a clip's first frame in play makes nothing.</summary>
    internal void Pack()
    {
        for (var first = 0; first < 9; first += 3)
        {
            if (curves[first] is not null) Packed(first);
        }
    }
}
