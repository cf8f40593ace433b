using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Nightstep.Engine.Animation;

/// <summary>A bone's local pose: 40 bytes of floats, compared bit for bit as a whole.</summary>
internal struct BonePose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public static BonePose Of(Transform t) => new() { Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale };
}

[Flags]
internal enum PoseMask : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}

/// <summary>One clip bound to one rig: the bone each track drives, and the receivers of each event.</summary>
internal sealed class ClipBinding(AnimationClip clip, BoneTrack[] tracks, int[] trackBones, AnimationEvent[] events)
{
    public readonly AnimationClip Clip = clip;
    public readonly float Length = clip.Length;
    public readonly bool Loop = clip.Loop;
    public readonly BoneTrack[] Tracks = tracks;
    public readonly int[] TrackBones = trackBones;
    public readonly AnimationEvent[] Events = events;
    public EventReceiver[][] Receivers = [];

    // What does not move in this clip worked out once: every bone's pose with the properties keyed at one time only
    // in place over the default pose, and the tracks (and of each, the properties) whose samples depend on the time.
    public BonePose[] StillPose = [];
    public bool[] MovesBone = [];
    public int[] MovingTracks = [];
    public PoseMask[] MovingProperties = [];
    public int PreparedAtKeyEdits = -1;

    /// <summary>Works out the still pose and the moving tracks over the rig's <paramref name="defaults"/>.</summary>
    public void Prepare(BonePose[] defaults)
    {
        var still = (BonePose[])defaults.Clone();
        var movesBone = new bool[defaults.Length];
        var moving = new List<int>();
        var properties = new List<PoseMask>();
        for (var k = 0; k < Tracks.Length; k++)
        {
            var b = TrackBones[k];
            if (b < 0) continue;
            var track = Tracks[k];
            var movingHere = track.Moving;
            // A held property's sample is the same at any time.
            ref var pose = ref still[b];
            if (track.HasPosition && (movingHere & PoseMask.Position) == 0) pose.Position = track.SamplePosition(0f);
            if (track.HasRotation && (movingHere & PoseMask.Rotation) == 0) pose.Rotation = track.SampleRotation(0f);
            if (track.HasScale && (movingHere & PoseMask.Scale) == 0) pose.Scale = track.SampleScale(0f);
            if (movingHere == PoseMask.None) continue;
            movesBone[b] = true;
            moving.Add(k);
            properties.Add(movingHere);
        }
        StillPose = still;
        MovesBone = movesBone;
        MovingTracks = [.. moving];
        MovingProperties = [.. properties];
        PreparedAtKeyEdits = Clip.KeyEdits;
    }
}

/// <summary>
/// The bones an animator drives: every transform named by a track of any of its controller's clips, found by
/// path below the animator's object when it binds. Each bone remembers its default pose from the first
/// binding; properties that some clip animates but the playing clip does not go back to it. A pose is
/// sampled into a buffer, blended with a snapshot during a cross-fade, and written to the transforms.
/// </summary>
internal sealed class AnimatorRig
{
    readonly Dictionary<Transform, BonePose> defaultPoses = [];
    Transform?[] bones = [];
    BonePose[] defaults = [];
    BonePose[] output = [];
    BonePose[] snapshot = [];

    // What a write reads of each bone, side by side: the bone, the properties some clip animates, and its version
    // and the pose (as sampled, before normalising) when the last write left it. While nobody has edited the bone
    // since and the pose is the same again (a held key, a bone this clip leaves at its default), the bone already
    // has it and there is nothing to compare or write.
    BoneSlot[] slots = [];

    struct BoneSlot
    {
        public Transform? Bone;
        public BonePose Settled;
        public int SettledVersion;
        public PoseMask Mask;
    }

    // The clip whose still pose every bone it does not move was last left in (null after any other write): while
    // it plays on, such a bone nobody edited since needs no look at its pose.
    ClipBinding? settledClip;

    /// <summary>The binding of each state's clip (null for an empty state), by state index.</summary>
    public ClipBinding?[] StateClips { get; private set; } = [];

    public int BoneCount => bones.Length;

    /// <summary>Finds the bones of every clip of <paramref name="controller"/> below <paramref name="root"/>.</summary>
    public void Bind(Transform root, AnimatorController controller, Action<string> warn)
    {
        var boneIndex = new Dictionary<string, int>();
        var found = new List<Transform>();
        var foundMasks = new List<PoseMask>();
        var byClip = new Dictionary<AnimationClip, ClipBinding>();
        var states = controller.States;
        var stateClips = new ClipBinding?[states.Count];
        var mostTracks = 0;
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            if (clip is null) continue;
            if (!byClip.TryGetValue(clip, out var binding))
            {
                var tracks = new BoneTrack[clip.Tracks.Count];
                var trackBones = new int[tracks.Length];
                for (var k = 0; k < tracks.Length; k++)
                {
                    var track = tracks[k] = clip.Tracks[k];
                    track.Pack();
                    if (!boneIndex.TryGetValue(track.Path, out var b))
                    {
                        var bone = track.Path.Length == 0 ? root : root.Find(track.Path);
                        b = bone is null ? -1 : found.Count;
                        if (bone is null) warn($"clip '{clip.Name}' animates '{track.Path}', which is not below it; that track is skipped.");
                        else
                        {
                            found.Add(bone);
                            foundMasks.Add(PoseMask.None);
                        }
                        boneIndex[track.Path] = b;
                    }
                    trackBones[k] = b;
                    if (b < 0) continue;
                    foundMasks[b] |= (track.HasPosition ? PoseMask.Position : 0) | (track.HasRotation ? PoseMask.Rotation : 0) | (track.HasScale ? PoseMask.Scale : 0);
                }
                binding = new ClipBinding(clip, tracks, trackBones, [.. clip.Events]);
                mostTracks = Math.Max(mostTracks, tracks.Length);
                byClip[clip] = binding;
            }
            stateClips[s] = binding;
        }

        bones = [.. found];
        EulerBatch.ForThisThread.Reserve(mostTracks);
        defaults = new BonePose[bones.Length];
        output = new BonePose[bones.Length];
        snapshot = new BonePose[bones.Length];
        slots = new BoneSlot[bones.Length];
        for (var i = 0; i < slots.Length; i++) slots[i] = new BoneSlot { Bone = bones[i], Mask = foundMasks[i], SettledVersion = -1 };
        settledClip = null;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i]!;
            if (!defaultPoses.TryGetValue(bone, out var pose))
            {
                pose = BonePose.Of(bone);
                defaultPoses[bone] = pose;
            }
            defaults[i] = output[i] = pose;
        }
        foreach (var binding in byClip.Values) binding.Prepare(defaults);
        StateClips = stateClips;
    }

    /// <summary>Puts every bound bone back in its default pose (before binding again).</summary>
    public void RestoreDefaults()
    {
        Array.Copy(defaults, output, defaults.Length);
        Write();
    }

    /// <summary>Keeps the pose the bones have now, to blend from during a cross-fade.</summary>
    public void TakeSnapshot()
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            snapshot[i] = bone is null || bone.SceneObject.IsDestroyed ? output[i] : BonePose.Of(bone);
        }
    }

    /// <summary>
    /// Samples <paramref name="clip"/> at <paramref name="time"/> (seconds into the clip) over the default pose,
    /// blends it with the snapshot by <paramref name="weight"/> (1: the clip only) and writes it to the bones.
    /// </summary>
    public void Apply(ClipBinding? clip, float time, float weight)
    {
        if (clip is not null && clip.PreparedAtKeyEdits != clip.Clip.KeyEdits)
        {
            clip.Prepare(defaults); // keys added since binding
            settledClip = null;
        }
        if (clip is not null && weight >= 1f)
        {
            // The clip alone: the bones it moves are sampled, the others take its still pose straight from it.
            Sample(clip, time);
            Write(clip);
            return;
        }
        if (clip is null) Array.Copy(defaults, output, defaults.Length);
        else
        {
            Array.Copy(clip.StillPose, output, output.Length);
            Sample(clip, time);
        }
        if (weight < 1f)
        {
            for (var i = 0; i < output.Length; i++)
            {
                ref var pose = ref output[i];
                var from = snapshot[i];
                pose.Position = Vector3.Lerp(from.Position, pose.Position, weight);
                pose.Rotation = Quaternion.Slerp(from.Rotation, pose.Rotation, weight);
                pose.Scale = Vector3.Lerp(from.Scale, pose.Scale, weight);
            }
        }
        Write();
    }

    /// <summary>
    /// Samples the moving properties of <paramref name="clip"/> over its still pose into the output pose of the
    /// bones it moves; the rotations still to be made are made together.
    /// </summary>
    void Sample(ClipBinding clip, float time)
    {
        var tracks = clip.Tracks;
        var trackBones = clip.TrackBones;
        var moving = clip.MovingTracks;
        var properties = clip.MovingProperties;
        var still = clip.StillPose;
        var rotations = EulerBatch.ForThisThread;
        rotations.Clear();
        for (var m = 0; m < moving.Length; m++)
        {
            var k = moving[m];
            var track = tracks[k];
            var what = properties[m];
            var b = trackBones[k];
            ref var pose = ref output[b];
            pose = still[b];
            if ((what & PoseMask.Position) != 0) pose.Position = track.SamplePosition(time);
            if ((what & PoseMask.Rotation) != 0)
            {
                if (track.TryKnownRotation(time, out var known)) pose.Rotation = known;
                else rotations.Add(track.SampleAngles(time), k);
            }
            if ((what & PoseMask.Scale) != 0) pose.Scale = track.SampleScale(time);
        }
        if (rotations.Count == 0) return;
        rotations.Convert();
        for (var r = 0; r < rotations.Count; r++)
        {
            var k = rotations.Tag(r);
            var rotation = rotations.Result(r);
            output[trackBones[k]].Rotation = rotation;
            tracks[k].KeepRotation(time, rotation);
        }
    }

    /// <summary>Writes the output pose of every bone.</summary>
    void Write()
    {
        var slots = this.slots;
        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Bone is { } bone) Write(ref slot, bone, output[i]);
        }
        settledClip = null;
    }

    /// <summary>Writes the pose of <paramref name="clip"/> alone: the output pose of the bones it moves, its still pose for the others.</summary>
    void Write(ClipBinding clip)
    {
        var slots = this.slots;
        var still = clip.StillPose;
        var moves = clip.MovesBone;
        var stillSettled = ReferenceEquals(settledClip, clip);
        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Bone is not { } bone) continue;
            if (moves[i]) Write(ref slot, bone, output[i]);
            else if (!stillSettled || bone.Version != slot.SettledVersion) Write(ref slot, bone, still[i]);
        }
        settledClip = clip;
    }

    static void Write(ref BoneSlot slot, Transform bone, in BonePose pose)
    {
        // Most bones are where the last write left them: found so without reaching past the transform.
        if (bone.Version == slot.SettledVersion && Same(pose, slot.Settled)) return;
        if (bone.SceneObject.IsDestroyed) return;
        var mask = slot.Mask;
        if ((mask & PoseMask.Position) != 0 && bone.LocalPosition != pose.Position) bone.LocalPosition = pose.Position;
        // A transform keeps its rotation normalised: the sampled one is compared as it would be kept, so a
        // bone already there is not written again (and its subtree's world pose stays known).
        if ((mask & PoseMask.Rotation) != 0)
        {
            var rotation = Quaternion.Normalize(pose.Rotation);
            if (bone.LocalRotation != rotation) bone.SetNormalizedLocalRotation(rotation);
        }
        if ((mask & PoseMask.Scale) != 0 && bone.LocalScale != pose.Scale) bone.LocalScale = pose.Scale;
        slot.SettledVersion = bone.Version;
        slot.Settled = pose;
    }

    /// <summary>Bit for bit: the 40 bytes of a pose at once (each part on its own, should the pose ever hold more).</summary>
    static bool Same(in BonePose a, in BonePose b)
    {
        if (Unsafe.SizeOf<BonePose>() != 40)
            return BitwiseEquality.Same(a.Rotation, b.Rotation) && BitwiseEquality.Same(a.Position, b.Position) && BitwiseEquality.Same(a.Scale, b.Scale);
        ref var x = ref Unsafe.As<BonePose, byte>(ref Unsafe.AsRef(in a));
        ref var y = ref Unsafe.As<BonePose, byte>(ref Unsafe.AsRef(in b));
        return Vector256.LoadUnsafe(ref x) == Vector256.LoadUnsafe(ref y)
            && Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref x, 32)) == Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref y, 32));
    }
}
