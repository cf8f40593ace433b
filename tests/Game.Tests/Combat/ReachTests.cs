/*
 * Checks the weapon component's target search and the animator's "Attack" flag for guards and the
 * ninja. The constructor holds the ninja at the origin and starts play; tests then put a guard at
 * a measured distance with its AI off, so that only the weapon decides. State is changed between
 * steps, and the results are read from attacking, ClosestEnemy and the animator after the next
 * step.
 */
using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Combat;

/// <summary>When the weapon component attacks: a living target in reach straight ahead, never while hiding, dead, airborne or sliding.</summary>
public class ReachTests : CombatWorld
{
    public ReachTests()
    {
        Floor(0f);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        StartGame();
    }

    /// <summary>A guard whose AI is switched off (it stands where it is put) and whose reach ray starts <paramref name="gap"/> before the ninja's capsule.</summary>
    AIController GuardFacingNinja(WeaponTypes weapon, float gap) => Standing(weapon, NinjaTemplate.CapsuleRadius + gap, facingX: -1f);

    AIController Standing(WeaponTypes weapon, float x, float facingX)
    {
        var guard = SpawnGuard(weapon, new Vector3(x, 0f, 0f), facingX, tuning: new() { DontPatrol = true });
        // With the AI on, the guard could walk or turn and spoil the measured gap; its weapon
        // component still runs, and the two steps let it find a target.
        guard.Enabled = false;
        Host.Step(2);
        return guard;
    }

    /// <summary>
    /// Each pair of gaps brackets a reach: sword and unarmed attack at 1.4 but not at 1.6, the
    /// pistol at 6.9 but not at 7.1. The gap is counted from the capsule's surface, so a sword
    /// guard at 1.4 stands at CapsuleRadius + 1.4.
    /// </summary>
    public static TheoryData<WeaponTypes, float, bool> Reaches => new()
    {
        { WeaponTypes.sword, 1.4f, true },
        { WeaponTypes.sword, 1.6f, false },
        { WeaponTypes.unarmed, 1.4f, true },
        { WeaponTypes.unarmed, 1.6f, false },
        { WeaponTypes.pistol, 6.9f, true },
        { WeaponTypes.pistol, 7.1f, false },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_guard_attacks_a_ninja_straight_ahead_within_its_weapons_reach(WeaponTypes weapon, float gap, bool attacks)
    {
        var guard = GuardFacingNinja(weapon, gap);
        var weaponSystem = Weapon(guard);
        Assert.Equal(attacks, weaponSystem.attacking);
        Assert.Equal(attacks, RigOf(guard).Animator.GetBool("Attack"));
        Assert.Equal(attacks ? Ninja.SceneObject : null, weaponSystem.ClosestEnemy);
        // The ray starts one unit above the guard's position, whether or not it finds anything.
        Assert.Equal(guard.Transform.Position + Vector3.UnitY, weaponSystem.EndPoint);
    }

    [Fact]
    public void A_guard_facing_away_does_not_attack_and_stops_as_soon_as_the_target_leaves_the_ray()
    {
        var guard = GuardFacingNinja(WeaponTypes.sword, 1f);
        Assert.True(Weapon(guard).attacking);
        // The guard stands on the ninja's +x side, so a yaw of 90 degrees turns its forward to +x,
        // away from the ninja.
        guard.Transform.WorldRotation = Nightstep.Engine.Rotation.Euler(0f, 90f, 0f);
        Host.Step();
        Assert.False(Weapon(guard).attacking);
        Assert.False(RigOf(guard).Animator.GetBool("Attack"));
    }

    [Fact]
    public void While_the_ninja_hides_every_guards_attack_is_stopped_every_frame_even_in_reach()
    {
        var guard = GuardFacingNinja(WeaponTypes.sword, 1f);
        PlayerScript.OnHide?.Invoke();
        for (var i = 0; i < 5; i++)
        {
            // The flag is forced on before every step, so the test fails if hiding clears it only
            // once when the event is raised.
            RigOf(guard).Animator.SetBool("Attack", true);
            Host.Step();
            Assert.False(RigOf(guard).Animator.GetBool("Attack"));
        }
        PlayerScript.OnHideEnd?.Invoke();
        Host.Step();
        Assert.True(RigOf(guard).Animator.GetBool("Attack"));
    }

    [Fact]
    public void A_dead_guard_never_attacks_again()
    {
        var guard = GuardFacingNinja(WeaponTypes.sword, 1f);
        Health(guard).TakeDamage(1000);
        Host.Step(3);
        Assert.False(RigOf(guard).Animator.GetBool("Attack"));
    }

    [Fact]
    public void The_ninja_strikes_a_guard_ahead_only_while_grounded_and_not_sliding()
    {
        // The guard is ahead of the ninja but faces away with its AI off, so only the ninja has a
        // target.
        var guard = Standing(WeaponTypes.sword, 1.6f, facingX: 1f);
        var ninjaWeapon = Weapon(Ninja);
        Assert.True(Ninja.groundedPlayer);
        Assert.True(ninjaWeapon.attacking);
        Assert.Same(guard.SceneObject, ninjaWeapon.ClosestEnemy);

        Ninja.sliding = true;
        Host.Step();
        Assert.False(ninjaWeapon.attacking);
        // Sliding blocks the attack but not the search: the guard remains the closest enemy.
        Assert.Same(guard.SceneObject, ninjaWeapon.ClosestEnemy);
        Ninja.sliding = false;

        // Lifting the feet 2.5 above the floor takes away the ground, which must stop the attack
        // and clear the animator flag.
        HoldNinjaAt(new Vector3(0f, 2.5f, 0f));
        Host.Step(2);
        Assert.False(Ninja.groundedPlayer);
        Assert.False(ninjaWeapon.attacking);
        Assert.False(RigOf(Ninja).Animator.GetBool("Attack"));
    }

    [Fact]
    public void The_ninjas_reach_turns_with_its_model()
    {
        var guard = Standing(WeaponTypes.sword, -1.6f, facingX: 1f);
        Assert.False(Weapon(Ninja).attacking);

        // Only the model child turns, not the ninja's root, so the guard behind at -1.6 is found
        // only if the ray follows the model.
        Ninja.model!.LocalRotation = Nightstep.Engine.Rotation.LookRotation(-Vector3.UnitX);
        Host.Step();
        Assert.True(Weapon(Ninja).attacking);
        Assert.Same(guard.SceneObject, Weapon(Ninja).ClosestEnemy);
    }

    [Fact]
    public void The_ninjas_reach_sees_only_opponents_not_walls()
    {
        Wall(1.2f);
        Host.Step(2);
        Assert.False(Weapon(Ninja).attacking);
        Assert.Equal(CombatLayers.NinjaReachMask, Weapon(Ninja).layerMask);
        // The wall at 1.2 lies within this 1.5 ray, so a miss shows that the mask itself leaves
        // walls out.
        Assert.False(Physics.Raycast(Weapon(Ninja).EndPoint, Vector3.UnitX, 1.5f, Weapon(Ninja).layerMask));
    }
}
