/*
 * Checks which pose an animator gives its bones and which time it reports while clips play, loop,
 * fade, freeze or are restarted. Tests put clips on a TestRig and move time in one of two ways:
 * host.Step runs whole frames through the clock, while Animator.Evaluate advances one animator
 * directly by the seconds given. They then read the bones' local transforms and CurrentStateInfo.
 * Most expected values are simple fractions of a clip, but the strictest test rebuilds the pose
 * from separate curves and compares it exactly.
 */
using System.Numerics;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Animation;

public class AnimationPlaybackTests : IDisposable
{
    /// <summary>
    /// The field is set before a test body runs, so the host is there before the first rig is
    /// built, and xUnit gives each test case a new one.
    /// </summary>
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Despite the name it adds a state per clip. The first parameter makes at least one clip
    /// compulsory, and that clip's state is the one the animator starts in; the others are reached
    /// by Play or CrossFade.
    /// </summary>
    static AnimatorController OneState(AnimationClip clip, params AnimationClip[] more)
    {
        var c = new AnimatorController("Test");
        c.AddState(clip.Name, clip);
        foreach (var m in more) c.AddState(m.Name, m);
        return c;
    }

    [Fact]
    public void A_clip_is_sampled_at_its_keys_and_between_them()
    {
        var clip = new AnimationClip("wave", length: 1f);
        clip.Track("Body/ArmR", KeyInterpolation.Linear)
            .RotationKey(0f, Vector3.Zero).RotationKey(0.5f, new Vector3(0, 0, 90)).RotationKey(1f, new Vector3(0, 0, 30));
        // No interpolation is given here, so these keys are smooth, unlike the linear ones on the
        // arm.
        clip.Track("Body").PositionKey(0f, new Vector3(0, 1, 0)).PositionKey(0.5f, new Vector3(0, 2, 0)).PositionKey(1f, new Vector3(0, 1, 0));
        clip.Track("Body/Head").ScaleKey(0f, Vector3.One).ScaleKey(1f, new Vector3(2));
        var rig = new TestRig(OneState(clip));

        host.Step(); // start shows time 0, then one frame
        // Play with a start position poses the bones during the call, so the values can be read
        // without another frame.
        rig.Animator.Play("wave", 0.25f);
        Assert.Equal(45f, Clips.ArmAngle(rig), 2); // linear half-way between the first two keys, at once
        // Two smooth keys with nothing around them give a straight line: a quarter of the way from
        // 1 to 2 is 1.25.
        Assert.Equal(1.25f, rig.Head.LocalScale.X, 4);

        rig.Animator.Play("wave", 0.5f);
        Assert.Equal(90f, Clips.ArmAngle(rig), 2);
        Assert.Equal(2f, rig.Body.LocalPosition.Y, 4); // on a smooth key: exactly its value

        rig.Animator.Play("wave", 0.75f);
        // Half-way between the keys at 0.5 s and 1 s: 90 to 30 degrees gives 60.
        Assert.Equal(60f, Clips.ArmAngle(rig), 2);
        // The same three keys in a curve of their own, with its default tangents, give the value
        // between smooth keys, where a straight line would not do as the expected result.
        var smooth = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f));
        Assert.Equal(smooth.Evaluate(0.75f), rig.Body.LocalPosition.Y, 4);
    }

    /// <summary>One property of a bone keyed on each axis as its own curve, to check the clip's sampling against.</summary>
    sealed class AxisCurves(TangentMode mode, params (float Time, Vector3 Value)[] keys)
    {
        /// <summary>
        /// The three curves share their key times and mode and differ only in the component they
        /// take, so At can put a vector together from independent results.
        /// </summary>
        readonly AnimationCurve x = new([.. keys.Select(k => new Keyframe(k.Time, k.Value.X, mode))]);
        readonly AnimationCurve y = new([.. keys.Select(k => new Keyframe(k.Time, k.Value.Y, mode))]);
        readonly AnimationCurve z = new([.. keys.Select(k => new Keyframe(k.Time, k.Value.Z, mode))]);
        /// <summary>
        /// Kept so that the test can key the clip from the very values the curves were built from;
        /// the two cannot drift apart.
        /// </summary>
        public readonly (float Time, Vector3 Value)[] Keys = keys;

        public Vector3 At(float t) => new(x.Evaluate(t), y.Evaluate(t), z.Evaluate(t));
    }

    /// <summary>
    /// Over two turns of a looping clip, a fade into another and a while in that one, every bone holds exactly what
    /// its keys give when each axis is evaluated as a curve of its own (smooth, linear and stepped keys, unevenly
    /// spaced, with negative and past-360 angles), blended as the fade goes.
    /// </summary>
    [Fact]
    public void Bones_hold_exactly_what_their_curves_give_through_a_clip_and_a_fade()
    {
        // The tangent mode of each reference has to match the interpolation of the track keyed
        // from it below: Auto goes with the default, Linear with Linear and Constant with Step.
        // First and last keys are equal, so the pose does not jump where the loop closes.
        var armRotation = new AxisCurves(TangentMode.Auto, (0f, new(10, -20, 5)), (0.13f, new(-75, 40, 90)), (0.5f, new(30, 370, -45)), (0.61f, new(-5, 0, 200)), (1.2f, new(10, -20, 5)));
        var bodyPosition = new AxisCurves(TangentMode.Linear, (0f, new(0, 1, 0)), (0.3f, new(0.2f, 1.1f, -0.05f)), (1.2f, new(0, 1, 0)));
        var headScale = new AxisCurves(TangentMode.Constant, (0f, Vector3.One), (0.4f, new(1.2f, 0.9f, 1f)), (0.9f, Vector3.One));
        var leftArm = new AxisCurves(TangentMode.Auto, (0f, new(0, 0, 60)), (0.25f, new(20, 0, -30)), (0.5f, new(0, 0, 60)));
        var sway = new AnimationClip("sway", 1.2f, loop: true);
        var armTrack = sway.Track("Body/ArmR");
        foreach (var (t, v) in armRotation.Keys) armTrack.RotationKey(t, v);
        var bodyTrack = sway.Track("Body", KeyInterpolation.Linear);
        foreach (var (t, v) in bodyPosition.Keys) bodyTrack.PositionKey(t, v);
        var headTrack = sway.Track("Body/Head", KeyInterpolation.Step);
        foreach (var (t, v) in headScale.Keys) headTrack.ScaleKey(t, v);
        var wave = new AnimationClip("wave", 0.5f, loop: true);
        var leftTrack = wave.Track("Body/ArmL");
        foreach (var (t, v) in leftArm.Keys) leftTrack.RotationKey(t, v);

        var rig = new TestRig(OneState(sway, wave));
        var animator = rig.Animator;
        const float dt = 1f / 60f, fade = 0.3f;
        // Evaluating 0 s starts the default state without moving time, so the animator and the sum
        // below both begin at 0.
        animator.Evaluate(0f);
        // Summed in double and cut to float only after the remainder. The comparisons below allow
        // no tolerance, so the sum must round just as the animator's own time does; a float sum
        // would drift away from it.
        double time = 0;
        for (var frame = 1; frame <= 150; frame++) // 2.5 s: two turns and a bit
        {
            animator.Evaluate(dt);
            time += dt;
            // 1.2f widened to double is slightly more than 1.2, and it is the float length the
            // clip was given. Writing 1.2 here would shift the result after the first turn. At
            // frame 150 the time is 2.5 s, so t is about 0.1.
            var t = (float)(time % 1.2f);
            // The angles are interpolated first and turned into a quaternion afterwards, so a key
            // at 370 degrees is approached the long way round, which a blend between two
            // quaternions would lose.
            Assert.Equal(Quaternion.Normalize(Rotation.Euler(armRotation.At(t))), rig.ArmR.LocalRotation);
            Assert.Equal(bodyPosition.At(t), rig.Body.LocalPosition);
            Assert.Equal(headScale.At(t), rig.Head.LocalScale);
        }

        // Taken before the fade starts, because the fade blends from this fixed pose: the old clip
        // does not play on underneath.
        var from = (Arm: rig.ArmL.LocalRotation, Right: rig.ArmR.LocalRotation, Body: rig.Body.LocalPosition);
        animator.CrossFade("wave", fade);
        double waveTime = 0;
        var elapsed = 0f;
        for (var frame = 1; frame <= 60; frame++)
        {
            animator.Evaluate(dt);
            waveTime += dt;
            elapsed += dt;
            // The fade takes 0.3 s, about 18 frames: at frame 9 the weight is about 0.5, and from
            // the end of the fade on it stays at 1. Meanwhile waveTime runs on, so the target of
            // the blend moves too.
            var weight = MathF.Min(1f, elapsed / fade);
            var target = Rotation.Euler(leftArm.At((float)(waveTime % 0.5)));
            // At full weight the target is used as it is, since a Slerp with weight 1 can differ
            // from it in the last bits and the comparison is exact.
            var left = weight < 1f ? Quaternion.Slerp(from.Arm, target, weight) : target;
            Assert.Equal(Quaternion.Normalize(left), rig.ArmL.LocalRotation);
            // Unkeyed by the new clip, the right arm and the body blend back to their defaults.
            var right = weight < 1f ? Quaternion.Slerp(from.Right, Quaternion.Identity, weight) : Quaternion.Identity;
            Assert.Equal(Quaternion.Normalize(right), rig.ArmR.LocalRotation);
            var body = weight < 1f ? Vector3.Lerp(from.Body, new Vector3(0, 1, 0), weight) : new Vector3(0, 1, 0);
            Assert.Equal(body, rig.Body.LocalPosition);
        }
    }

    [Fact]
    public void A_looping_clip_starts_over_and_one_that_ends_holds_its_last_pose()
    {
        var loop = Clips.Swing("loop", 1f, 80f, loop: true);
        var once = Clips.Swing("once", 1f, 80f, loop: false);
        var looping = new TestRig(OneState(loop), "A");
        var ending = new TestRig(OneState(once), "B");
        // A quarter into its second pass the loop is at 20 of 80 degrees, and the other clip stays
        // at 80. The normalised time is 1.25 for both, as it counts on past 1 even when the pose
        // is held.
        host.Step(75); // 1.25 s
        Assert.Equal(20f, Clips.ArmAngle(looping), 1);
        Assert.Equal(80f, Clips.ArmAngle(ending), 1);
        Assert.Equal(1.25f, looping.Animator.CurrentStateInfo.NormalizedTime, 2);
        Assert.Equal(1.25f, ending.Animator.CurrentStateInfo.NormalizedTime, 2);
    }

    [Fact]
    public void Properties_the_playing_clip_leaves_alone_return_to_their_default_and_others_are_never_touched()
    {
        // A single key holds its value for the whole clip, so Play("raise") shows 70 degrees at
        // once.
        var raise = new AnimationClip("raise", 0.5f);
        raise.Track("Body/ArmL").RotationKey(0f, new Vector3(0, 0, 70));
        var rest = Clips.Swing("rest", 1f, 10f, loop: true);
        // Rest comes first and is where the animator starts. Since raise belongs to the same
        // controller, its left arm is a bone the animator looks after even while rest plays; the
        // head's position is keyed by neither.
        var c = OneState(rest, raise);
        var rig = new TestRig(c);
        rig.Head.LocalPosition = new Vector3(0, 0.8f, 0);
        host.Step();

        rig.Animator.Play("raise");
        Assert.Equal(70f, Rotation.ToEuler(rig.ArmL.LocalRotation).Z, 1);
        rig.Head.LocalPosition = new Vector3(0, 5, 0); // a game script moves a part no clip animates
        rig.Animator.Play("rest");
        host.Step();
        Assert.Equal(Quaternion.Identity, rig.ArmL.LocalRotation); // back to its default pose
        Assert.Equal(new Vector3(0, 5, 0), rig.Head.LocalPosition);
    }

    /// <summary>
    /// Keys added to a clip that an animator already plays show from its next frame: a rotation held by one key that
    /// gets a second starts to move, and a moving one given another key follows the new curve.
    /// </summary>
    [Fact]
    public void Keys_added_to_a_playing_clip_show_in_the_next_frame()
    {
        // At 0.25 s the arm has one key and stands still. After the second key, 0.5 s lies
        // half-way from 20 to 60 degrees, which is 40. The body's new key falls between two
        // existing ones and is hit exactly, giving 3.
        var pose = new AnimationClip("pose", 1f, loop: true);
        var arm = pose.Track("Body/ArmR", KeyInterpolation.Linear).RotationKey(0f, new Vector3(0, 0, 20));
        var body = pose.Track("Body", KeyInterpolation.Linear).PositionKey(0f, new Vector3(0, 1, 0)).PositionKey(1f, new Vector3(0, 2, 0));
        var rig = new TestRig(OneState(pose));
        rig.Animator.Evaluate(0.25f);
        Assert.Equal(20f, Clips.ArmAngle(rig), 3);

        // The track is changed while the animator is bound to the clip, and nothing tells the
        // animator: no Rebind or Play follows.
        arm.RotationKey(1f, new Vector3(0, 0, 60));
        body.PositionKey(0.5f, new Vector3(0, 3, 0));
        rig.Animator.Evaluate(0.25f);
        Assert.Equal(Quaternion.Normalize(Rotation.Euler(0, 0, 40)), rig.ArmR.LocalRotation);
        Assert.Equal(3f, rig.Body.LocalPosition.Y, 5);
    }

    /// <summary>
    /// Game code writes a bone between frames: a bone the clip holds still, one it moves, one it leaves at its
    /// default, and one written with the value it already has. The next frame puts back exactly what the clip gives.
    /// </summary>
    public static TheoryData<string, string, bool> BoneEdits => new()
    {
        { "held by a single key", "ArmL", false },
        { "moved by the clip", "ArmR", false },
        { "left at its default", "Head", false },
        { "held, written with what it has", "ArmL", true },
    };

    [Theory]
    [MemberData(nameof(BoneEdits))]
    public void A_bone_game_code_edits_between_frames_gets_the_clips_pose_again(string what, string bone, bool sameValue)
    {
        var clip = new AnimationClip("pose", 1f, loop: true);
        clip.Track("Body/ArmL").RotationKey(0f, new Vector3(0, 0, 70)).PositionKey(0f, new Vector3(-0.5f, 0.4f, 0));
        clip.Track("Body/ArmR").RotationKey(0f, Vector3.Zero).RotationKey(1f, new Vector3(0, 0, 90));
        // This clip is never played. It makes the head's rotation a property the controller
        // animates, so the playing clip leaves it at its default and a script's change is undone;
        // without it the head would keep the edit.
        var other = new AnimationClip("nod", 1f);
        other.Track("Body/Head").RotationKey(0f, new Vector3(20, 0, 0));
        var rig = new TestRig(OneState(clip, other));
        var twin = new TestRig(OneState(clip, other), "Twin"); // plays the same frames, left alone
        host.Step(30);
        var target = rig.Root.Transform.Find("Body/" + bone)!;
        var expected = twin.Root.Transform.Find("Body/" + bone)!;
        // Both rigs must agree before the edit, or the comparison after it would say nothing about
        // the edit.
        Assert.Equal(expected.LocalRotation, target.LocalRotation);

        // Not an empty statement: it runs the property's setter with the value the bone already
        // has.
        if (sameValue) target.LocalRotation = target.LocalRotation;
        else
        {
            target.LocalPosition += new Vector3(0.3f, 0, 0);
            target.LocalRotation = Rotation.Euler(0, 45, 0);
        }
        host.Step();
        // Compared bit for bit with the untouched twin, so a pose that is merely close does not
        // pass.
        Assert.True(BitwiseEquality.Same(expected.LocalRotation, target.LocalRotation), $"{what}: turned {target.LocalRotation}, the clip gives {expected.LocalRotation}");
        if (bone == "ArmL") Assert.Equal(expected.LocalPosition, target.LocalPosition); // the only position a clip keys
    }

    [Fact]
    public void Play_switches_at_once_and_restarts_the_state()
    {
        var c = OneState(Clips.Swing("idle", 1f, 10f, loop: true), Clips.Swing("Slide", 1f, -60f, loop: false));
        var rig = new TestRig(c);
        host.Step(30);
        rig.Animator.Play("Slide");
        Assert.True(rig.Animator.CurrentStateInfo.IsName("Slide"));
        Assert.Equal(0f, rig.Animator.CurrentStateInfo.NormalizedTime);
        Assert.Equal(0f, Clips.ArmAngle(rig), 3);
        Assert.False(rig.Animator.IsInTransition);
        host.Step(30);
        // The state is already playing, half-way through, and Play still takes it back to 0; the
        // hash finds the same state as the name does.
        rig.Animator.Play(Animator.StringToHash("Slide"));
        Assert.Equal(0f, rig.Animator.CurrentStateInfo.NormalizedTime);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_it_leaves()
    {
        var c = new AnimatorController("Fade");
        c.AddBool("go");
        var hold = new AnimationClip("hold", 1f, loop: true);
        hold.Track("Body/ArmR").RotationKey(0f, new Vector3(0, 0, 80));
        var down = new AnimationClip("down", 1f, loop: true);
        down.Track("Body/ArmR").RotationKey(0f, Vector3.Zero);
        // C# evaluates the receiver first, so Hold is added before the inner AddState adds Down.
        // That makes Hold the first state and the one the rig starts in.
        c.AddState("Hold", hold).AddTransition(c.AddState("Down", down)).When("go", true).WithDuration(0.2f);
        var rig = new TestRig(c);
        host.Step();
        rig.Animator.SetBool("go", true);
        host.Step(); // the transition starts: still the old pose
        Assert.True(rig.Animator.IsInTransition);
        host.Step(6); // 0.1 s of 0.2 s
        Assert.Equal(40f, Clips.ArmAngle(rig), 1);
        // 13 frames are just over the 0.2 s of the fade, one more than the 12 it needs, so
        // rounding in the summed time cannot leave it unfinished.
        host.Step(7);
        Assert.Equal(0f, Clips.ArmAngle(rig), 2);
        Assert.False(rig.Animator.IsInTransition);
    }

    [Fact]
    public void Time_scale_0_freezes_scaled_animators_and_not_unscaled_ones()
    {
        var scaled = new TestRig(OneState(Clips.Swing("spin", 1f, 90f, loop: true)), "Scaled");
        var real = new TestRig(OneState(Clips.Swing("spin", 1f, 90f, loop: true)), "Real");
        real.Animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        // Both animators run 12 frames, 0.2 s, before the clock is frozen. The 24 frozen frames
        // add 0.4 s to the unscaled one alone, which makes 0.6.
        host.Step(12);
        var frozenAngle = Clips.ArmAngle(scaled);
        var frozenTime = scaled.Animator.CurrentStateInfo.NormalizedTime;

        host.Clock.TimeScale = 0f;
        host.Step(24);
        Assert.Equal(frozenAngle, Clips.ArmAngle(scaled));
        Assert.Equal(frozenTime, scaled.Animator.CurrentStateInfo.NormalizedTime);
        Assert.Equal(0.6f, real.Animator.CurrentStateInfo.NormalizedTime, 3);

        host.Clock.TimeScale = 0.5f;
        // At half speed 24 frames count as 0.2 s, added to the 0.2 s from before the freeze: 0.4.
        host.Step(24);
        Assert.Equal(0.4f, scaled.Animator.CurrentStateInfo.NormalizedTime, 3);
    }

    [Fact]
    public void A_disabled_animator_keeps_its_pose_and_goes_on_from_there()
    {
        var rig = new TestRig(OneState(Clips.Swing("spin", 1f, 90f, loop: true)));
        host.Step(30);
        rig.Animator.Enabled = false;
        var angle = Clips.ArmAngle(rig);
        host.Step(30);
        Assert.Equal(angle, Clips.ArmAngle(rig));
        rig.Animator.Enabled = true;
        // 30 frames before and 6 after the pause make 0.6 s; the 30 frames while disabled are not
        // caught up.
        host.Step(6);
        Assert.Equal(0.6f, rig.Animator.CurrentStateInfo.NormalizedTime, 3);
    }

    [Fact]
    public void An_animator_authored_disabled_leaves_the_rig_alone_until_it_is_enabled()
    {
        var open = Clips.Swing("open", 1f, 90f, loop: false);
        var gate = new SceneObject("Gate");
        // The names matter: clips find bones by their path below the animator's object, and the
        // clip from Clips.Swing turns "Body/ArmR".
        var door = new SceneObject("Body", gate.Transform);
        new SceneObject("ArmR", door.Transform);
        // Enabled is cleared in the initialiser, before the component joins the object, so the
        // animator has not run a single frame.
        var animator = gate.AddComponent(new Animator { Controller = OneState(open), Enabled = false });
        host.Step(30);
        // The default value means no state has been entered, not that the default state stands at
        // time 0.
        Assert.Equal(default, animator.CurrentStateInfo);
        Assert.Equal(Quaternion.Identity, door.Transform.Find("ArmR")!.LocalRotation);

        animator.Enabled = true;
        host.Step(30); // starts at the default state on its first frame: 0.5 s in after 30 frames
        Assert.Equal("open", animator.CurrentStateInfo.Name);
        Assert.Equal(45f, Rotation.ToEuler(door.Transform.Find("ArmR")!.LocalRotation).Z, 1);
    }

    [Fact]
    public void Rebind_and_evaluate_0_go_back_to_the_default_state_pose_and_parameters()
    {
        var c = new AnimatorController("Reset");
        c.AddBool("walk").AddFloat("speed", 1f);
        var idle = c.AddState("Idle", Clips.Swing("idle", 1f, 10f, loop: true));
        var walkClip = Clips.Swing("walk", 1f, 60f, loop: true);
        // The rig has no sword yet. The missing path gives a warning when binding, and the rest of
        // the clip still plays.
        walkClip.Track("Body/Sword").PositionKey(0f, new Vector3(0, 3, 0));
        idle.AddTransition(c.AddState("Walk", walkClip)).When("walk", true);
        var rig = new TestRig(c);
        host.Step();
        rig.Animator.SetBool("walk", true);
        rig.Animator.SetFloat("speed", 1.5f);
        host.Step(30);
        Assert.Equal("Walk", rig.State);
        Assert.Contains(host.LogCapture.Messages(LogLevel.Warning), m => m.Contains("'Body/Sword'"));

        var sword = new SceneObject("Sword", rig.Body).Transform; // a weapon hung on later
        // Rebind puts the bones back to their default pose at once and looks up the paths again.
        // The state, its time and the parameters are checked after Evaluate(0f), which enters the
        // default state without moving time.
        rig.Animator.Rebind();
        Assert.Equal(Quaternion.Identity, rig.ArmR.LocalRotation); // default pose
        rig.Animator.Evaluate(0f);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(0f, rig.Animator.CurrentStateInfo.NormalizedTime);
        Assert.False(rig.Animator.GetBool("walk"));
        // Back to the value declared with AddFloat, not to zero.
        Assert.Equal(1f, rig.Animator.GetFloat("speed"));

        rig.Animator.Play("Walk");
        Assert.Equal(new Vector3(0, 3, 0), sword.LocalPosition); // found by the new binding
    }

    [Fact]
    public void Bones_follow_a_clip_with_each_frame_and_carry_what_hangs_on_them()
    {
        var clip = new AnimationClip("swing", 0.5f);
        clip.Track("Body/ArmR", KeyInterpolation.Linear).RotationKey(0f, Vector3.Zero).RotationKey(0.5f, new Vector3(0, 0, -90));
        var rig = new TestRig(OneState(clip));
        var sword = new SceneObject("sword", rig.ArmR);
        sword.Transform.LocalPosition = new Vector3(0, 1, 0); // the blade sticks up from the hand
        host.Step(30);
        // A world position, so it includes the arm's turn although the clip keys nothing on the
        // sword. The shoulder is at (0.5, 1.4, 0), and the blade's length of 1 along X gives 1.5.
        var tip = sword.Transform.Position;
        // The arm has turned 90° clockwise about Z: the blade now points along +X from the shoulder.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1.4f, 0), tip) < 1e-3f, $"{tip}");
    }
}
