/*
 * Checks the state machine's declared names, the events on the attack clips, the built skeleton,
 * and whether swings, punches and shots reach where they should. The reach tests skip host frames:
 * they set the parameters, enter a state with Play, advance the Animator with Evaluate and measure
 * the pose. Their targets are not scene objects but distances to an axis ahead on +Z. One variant
 * number ties together the "random" parameter, VariantState and the index into SwordAttacks.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Tests.Player;

/// <summary>The humanoid rig and its state machine: the contract with the driver, the clips' events, and swings that reach.</summary>
public class CharacterRigTests : FrameworkFixture
{
    [Fact]
    public void The_state_machine_declares_exactly_the_drivers_parameters_and_states()
    {
        var c = CharacterAnimations.Controller;
        var parameters = c.Parameters.Select(p => $"{p.Name}:{p.Type}").Order();
        // The whole list is compared, so adding, removing or retyping a parameter means changing
        // it here. Both sides are sorted ordinally, which puts capitals before lower case whatever
        // the culture.
        Assert.Equal(new[]
        {
            "Attack:Bool", "Hit:Trigger", "Shoot:Bool", "Teleport:Bool", "ascending:Bool", "dead:Bool", "descending:Bool",
            "pistol:Bool", "punch:Bool", "random:Int", "speed:Float", "throw:Trigger", "unarmed:Bool", "walk:Bool",
        }.Order(StringComparer.Ordinal), parameters.Order(StringComparer.Ordinal));
        // These states are entered by name, so a rename in the machine would break the driver's
        // direct calls without a compile error.
        foreach (var state in new[] { "Attack", "Punch", "pistolShoot", "Slide", "Jump" }) Assert.NotNull(c.FindState(state));
        Assert.Equal("Idle", c.DefaultState!.Name);
        // Numbers 0 to 5 are what a visible ninja can draw, and each needs a state to play.
        Assert.Equal(6, Enumerable.Range(0, 6).Count(i => c.FindState(CharacterAnimations.VariantState(i)) is not null));
    }

    [Fact]
    public void Attack_clips_carry_their_events_in_order()
    {
        foreach (var clip in CharacterClips.SwordAttacks)
        {
            var names = clip.Events.Select(e => e.FunctionName).ToList();
            Assert.Contains("PlayHaptic", names);
            Assert.Equal("Random", names[^1]);
            Assert.True(clip.Events[^1].Time < clip.Length, $"{clip.Name}: Random fires before the loop wraps");
        }
        // The clips from index 4 on are the kicks, which carry an effect that must start before
        // the haptic event and end after it.
        foreach (var kick in CharacterClips.SwordAttacks.Skip(4))
        {
            // Building the dictionary throws on a repeated name, so a kick may carry each event
            // only once.
            var times = kick.Events.ToDictionary(e => e.FunctionName, e => e.Time);
            Assert.True(times["kickVfx"] < times["PlayHaptic"] && times["PlayHaptic"] < times["kickVfxEnd"], kick.Name);
        }
        Assert.Contains(CharacterClips.PistolShoot.Events, e => e.FunctionName == "SpawnBullet");
        var slide = CharacterClips.Slide.Events.Select(e => e.FunctionName).ToList();
        Assert.Equal(["SlideBegin", "SlideStart", "Disable"], slide);
    }

    [Fact]
    public void The_rig_has_its_named_bones_and_is_found_from_the_character()
    {
        var root = new SceneObject("Guard");
        var rig = CharacterRig.Build(root.Transform, CharacterLook.PistolGuard);
        Assert.Same(rig, CharacterRig.Find(root));
        Assert.Equal("Hand.R", rig.HandR.SceneObject.Name);
        // The clips address the hand by this path, which must lead from the rig's root to the very
        // transform that HandR holds.
        Assert.Same(rig.HandR, rig.Root.Transform.Find(CharacterClips.HandR));
        foreach (var bone in rig.Bones) Assert.NotNull(bone);
        Assert.Equal(14, rig.Bones.Count());
        Assert.All(rig.Renderers, r => Assert.False(r.IsDestroyed));
        // Feet on the ground, head under two units.
        var minY = rig.Renderers.Min(r => r.Transform.Position.Y - r.Transform.LossyScale.Y / 2f);
        // Half the world scale is taken as half the height, which suits parts one unit high before
        // scaling and standing upright.
        var maxY = rig.Renderers.Max(r => r.Transform.Position.Y + r.Transform.LossyScale.Y / 2f);
        Assert.InRange(minY, -0.08f, 0.05f);
        Assert.InRange(maxY, 1.7f, 2.05f);
    }

    public static TheoryData<int, float> SwingsAndDistances()
    {
        // Each pairing of a variant and a distance becomes its own case, so a failure names the
        // swing and the reach.
        var data = new TheoryData<int, float>();
        for (var v = 0; v < CharacterAnimations.SwordVariants; v++)
            foreach (var d in new[] { 0.9f, 1.3f, 1.7f })
                data.Add(v, d);
        return data;
    }

    /// <summary>
    /// A target's body, a capsule of radius 0.4 from the ground to 2 units up, stands <paramref name="distance"/>
    /// ahead; a hit volume 0.3 wide along the blade must enter it during the swing.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwingsAndDistances))]
    public void Every_sword_swing_carries_the_blade_through_a_target_in_reach(int variant, float distance)
    {
        var (rig, animator, blade) = Armed();
        // Play alone enters the state; the parameters are set to match it so that the machine has
        // no cause to leave, which the loop checks at each sample.
        animator.SetBool("Attack", true);
        animator.SetInteger("random", variant);
        var state = CharacterAnimations.VariantState(variant);
        var clip = CharacterClips.SwordAttacks[variant];
        animator.Play(state);
        var closest = float.MaxValue;
        var closestAt = 0f;
        // The pose is measured before time advances, and sampling stops short of the clip's
        // length, so the wrap into the next loop is not counted.
        for (var t = 0f; t < clip.Length; t += 1f / 120f)
        {
            Assert.Equal(state, animator.CurrentStateInfo.Name);
            var gap = BladeGap(blade, rig, distance);
            if (gap < closest) (closest, closestAt) = (gap, t);
            animator.Evaluate(1f / 120f);
        }
        // The limit is the target's radius of 0.4 plus half of the 0.3 wide hit volume, 0.55 in
        // all.
        Assert.True(closest < 0.4f + 0.15f, $"{clip.Name}: the blade comes within {closest:F2} of the axis of a target {distance} ahead (at {closestAt:F2} s)");
    }

    [Fact]
    public void The_punch_reaches_a_target_standing_where_an_unarmed_guard_stops()
    {
        var root = new SceneObject("Brawler");
        var rig = CharacterRig.Build(root.Transform, CharacterLook.FistGuard);
        var fist = CharacterProps.AddFistWraps(rig, Color.White);
        rig.Animator.SetBool("Attack", true);
        rig.Animator.SetBool("unarmed", true);
        rig.Animator.Play("Punch");
        var best = float.MaxValue;
        for (var t = 0f; t < CharacterClips.Punch.Length; t += 1f / 120f)
        {
            var p = fist.Transform.Position;
            // Only the horizontal distance to the axis counts; the height of the fist is not
            // tested.
            best = MathF.Min(best, new Vector2(p.X, p.Z - 1.2f).Length());
            rig.Animator.Evaluate(1f / 120f);
        }
        Assert.True(best < 0.4f + 0.2f, $"the fist comes within {best:F2} of a target 1.2 ahead");
    }

    [Fact]
    public void The_pistol_points_ahead_when_the_shot_is_fired()
    {
        var root = new SceneObject("Gunner");
        var rig = CharacterRig.Build(root.Transform, CharacterLook.PistolGuard);
        var muzzle = CharacterProps.AddPistol(rig);
        rig.Animator.SetBool("Attack", true);
        rig.Animator.SetBool("pistol", true);
        rig.Animator.Play("pistolShoot");
        // A single step from the start of the state to the moment of impact is enough, because
        // only that one pose is measured.
        rig.Animator.Evaluate(CharacterClips.ImpactTime(CharacterClips.PistolShoot));
        var aim = Vector3.Normalize(muzzle.Transform.Position - rig.HandR.Position);
        // The line from hand to muzzle must lie within about 18 degrees of straight ahead.
        Assert.True(Vector3.Dot(aim, Vector3.UnitZ) > 0.95f, $"aim {aim}");
        Assert.InRange(muzzle.Transform.Position.Y, 1.2f, 1.6f);
    }

    (CharacterRig Rig, Animator Animator, SceneObject Blade) Armed()
    {
        var root = new SceneObject("Swordsman");
        var rig = CharacterRig.Build(root.Transform, CharacterLook.Ninja);
        var blade = CharacterProps.AddKatana(rig);
        return (rig, rig.Animator, blade);
    }

    /// <summary>The smallest distance from the blade (hand to tip) to the axis of a target capsule standing <paramref name="ahead"/> units in front.</summary>
    static float BladeGap(SceneObject blade, CharacterRig rig, float ahead)
    {
        var t = blade.Transform;
        var from = t.Position;
        // The blade runs down its own negative Y axis, so the tip lies BladeLength plus 0.06 below
        // the origin.
        var to = t.TransformPoint(new Vector3(0f, -CharacterProps.BladeLength - 0.06f, 0f));
        var best = float.MaxValue;
        // Measures 21 evenly spaced points from hand to tip, both ends included.
        for (var i = 0; i <= 20; i++)
        {
            var p = Vector3.Lerp(from, to, i / 20f);
            // A capsule 2 units tall with radius 0.4 has its core line between heights 0.4 and
            // 1.6. Clamping picks the nearest point on that line, so a blade point at height 1.9
            // right above it is 0.3 away and inside the rounded top.
            var y = Math.Clamp(p.Y, 0.4f, 1.6f);
            best = MathF.Min(best, Vector3.Distance(p, new Vector3(0f, y, ahead)));
        }
        _ = rig;
        return best;
    }
}
