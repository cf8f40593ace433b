/*
 * Tests melee damage at two levels: whole fights, where stepping the host lets animation and
 * physics carry the weapons into bodies, and single contacts, where trigger messages are sent by
 * hand to a Sword and a recording receiver. The constructor holds the ninja at the origin and
 * starts the game, so each test adds its guards or props to a running level. Many checks pair the
 * damage with the attacking flag, so that a missing hit is not mistaken for a guard that never
 * tried.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Platform;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Melee hits come from the hit volume touching the other side, once per entry; the clips' events reach their receivers.</summary>
public class MeleeTests : CombatWorld
{
    public MeleeTests()
    {
        Floor(0f);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        StartGame();
    }

    /// <summary>
    /// Turning the AIController off keeps the guard where it was placed, with no chase to shift the
    /// distance. Its weapon still attacks, as the tests that read the attacking flag show, so only
    /// the movement is taken out of the fight.
    /// </summary>
    AIController StandingGuard(WeaponTypes weapon, float x, float facingX = -1f)
    {
        var guard = SpawnGuard(weapon, new Vector3(x, 0f, 0f), facingX, tuning: new() { DontPatrol = true });
        guard.Enabled = false;
        Host.Step();
        return guard;
    }

    [Theory]
    [InlineData(WeaponTypes.sword)]
    [InlineData(WeaponTypes.unarmed)]
    public void A_swinging_guard_hurts_the_ninja_by_its_hit_volume_ten_at_a_time(WeaponTypes weapon)
    {
        // Behind the ninja's back, so the ninja does not cut it down first.
        var guard = StandingGuard(weapon, -1.3f, facingX: 1f);
        Host.StepSeconds(3f);
        Assert.True(Weapon(guard).attacking);
        // Between one and nine hits of 10 must have landed from a start of 100, and the remainder
        // check below rejects damage of another size.
        Assert.InRange(NinjaHealth.currentHealth, 10, 90);
        Assert.Equal(0, NinjaHealth.currentHealth % 10);
    }

    [Fact]
    public void A_blade_held_still_inside_the_ninja_hits_once_on_entry_and_never_again()
    {
        // The guard's stance holds the blade out ahead: at this distance it rests inside the ninja.
        var guard = StandingGuard(WeaponTypes.sword, -1.3f, facingX: 1f);
        // With the animator off, the blade stays in its stance, so its overlap with the ninja
        // begins once and does not end. The attack flags checked below are still set, so the
        // single loss of 10 comes from the lack of a new entry and not from a guard that stopped
        // attacking.
        RigOf(guard).Animator.Enabled = false;
        Host.StepSeconds(3f);
        Assert.True(Weapon(guard).attacking);
        Assert.True(RigOf(guard).Animator.GetBool("Attack"));
        Assert.Equal(90, NinjaHealth.currentHealth);
    }

    [Fact]
    public void A_guard_in_reach_whose_blade_never_meets_the_ninja_does_no_harm()
    {
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(-1.3f, 0f, 0f), facingX: 1f, tuning: new() { DontPatrol = true });
        guard.Enabled = false;
        // Without its collider the blade cannot touch anything, while the guard still goes through
        // its attack. Health staying at 100 shows that being in reach deals no damage by itself.
        Weapon(guard).weapons[0].GetComponent<Collider>()!.Enabled = false;
        Host.StepSeconds(3f);
        Assert.True(Weapon(guard).attacking);
        Assert.Equal(100, NinjaHealth.currentHealth);
    }

    [Fact]
    public void The_ninjas_sword_cuts_a_guard_in_reach_by_contact_and_kills_it_for_the_win()
    {
        var guard = StandingGuard(WeaponTypes.sword, 1.6f, facingX: 1f);
        // No input is given, as the ninja attacks by itself. This is the level's only guard, so
        // its death both pays the 100 coins and brings the enemy count to 0, which ends the game.
        Assert.True(Host.StepUntil(() => !Health(guard).IsAlive, 5f));
        Assert.Equal(100, StandardAssets.SA.SaveData.coins);
        Assert.Equal(0, Manager.enemyCount);
        Assert.False(StandardAssets.SA.IsGame);
    }

    [Theory]
    [InlineData(WeaponTypes.sword)]
    [InlineData(WeaponTypes.unarmed)]
    public void Flanked_by_two_guards_striking_in_turn_the_ninja_still_lands_its_cuts(WeaponTypes weapon)
    {
        // Each hit on the ninja cuts its swing short; two guards closing in from both sides used to hit often
        // enough, one after the other, that no swing ever landed.
        NinjaHealth.SetMaxHealth(10_000);
        // Unlike the guards of StandingGuard, these two keep their controllers on, so they walk in
        // from 3 units ahead and 4 units behind.
        var ahead = SpawnGuard(weapon, new Vector3(3f, 0f, 0f), facingX: -1f, tuning: new() { DontPatrol = true });
        var behind = SpawnGuard(weapon, new Vector3(-4f, 0f, 0f), facingX: 1f, tuning: new() { DontPatrol = true });
        Host.StepSeconds(3f);
        // Both guards must be attacking and the ninja must have been hit before its own cuts are
        // judged. Otherwise the kill below could succeed without any swing having been
        // interrupted.
        Assert.True(Weapon(ahead).attacking && Weapon(behind).attacking);
        Assert.True(NinjaHealth.currentHealth < 10_000, "the guards strike the ninja");

        Assert.True(Host.StepUntil(() => !Health(ahead).IsAlive, 12f), $"the guard ahead is down to {Health(ahead).currentHealth}");
        Assert.True(NinjaHealth.IsAlive);
    }

    [Fact]
    public void A_guards_blade_swung_through_another_guard_touches_it_not_at_all_and_still_cuts_the_ninja()
    {
        // Guards' volumes meet only the ninja: in a crowd, every swing passing through the neighbours was work
        // for the trigger pass and the event delivery, every step, for hits that never count.
        var striker = StandingGuard(WeaponTypes.sword, -1.3f, facingX: 1f);
        // Beside the ninja, a little behind it: the blade sweeps through both.
        var bystander = SpawnGuard(WeaponTypes.sword, new Vector3(0f, 0f, 0.3f), facingX: 1f, tuning: new() { DontPatrol = true });
        bystander.Enabled = false;
        // The counter sits on the bystander's own object and so hears the entries into its
        // collider. A count of zero means that no entry was delivered, which is stricter than an
        // entry that arrives and deals no damage.
        var touches = Host.Build(() => bystander.SceneObject.AddComponent<VolumeTouches>());
        Host.StepSeconds(3f);
        Assert.True(Weapon(striker).attacking);
        Assert.True(NinjaHealth.currentHealth < 100, "the blade still cuts the ninja");
        Assert.Equal(0, touches.Count);
    }

    /// <summary>Counts the hit volumes that enter its object's collider.</summary>
    sealed class VolumeTouches : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Component other)
        {
            if (other.GetComponent<Sword>() is not null) Count++;
        }
    }

    /// <summary>
    /// Each row is whether the volume is the ninja's, the victim's tag, and whether it is hurt. The
    /// Ground row has a working damage receiver like the others, so it is the tag that spares it.
    /// </summary>
    public static TheoryData<bool, string, bool> Sides => new()
    {
        { false, "Player", true },
        { false, "Enemy", false },
        { true, "Enemy", true },
        { true, "Player", false },
        { true, "Ground", false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_hit_volume_hurts_only_the_other_side(bool playerVolume, string victimTag, bool hurts)
    {
        var (sword, victim) = Host.Build(() =>
        {
            // The fraction is dropped by Dummy, which casts the amount to int: 15.7 takes 15 and
            // leaves 85.
            var s = new SceneObject("Blade").AddComponent<Sword>(b => { b.isPlayer = playerVolume; b.Damage = 15.7f; });
            var v = new SceneObject("Victim") { Tag = victimTag };
            var collider = v.AddComponent<BoxCollider>();
            v.AddComponent<Dummy>();
            return (s, collider);
        });
        Host.Step();
        // Sending the message directly skips the physics pass, so the outcome depends on the
        // volume's side and the victim's tag and not on positions.
        GameHost.SendTriggerEnter(sword, victim);
        Assert.Equal(hurts ? 85 : 100, victim.GetComponent<Dummy>()!.Health);
    }

    [Fact]
    public void One_entry_is_one_hit_staying_inside_deals_nothing_more_and_a_flaming_blade_sets_the_victim_burning()
    {
        var (sword, victim) = Host.Build(() =>
        {
            var s = new SceneObject("Blade").AddComponent<Sword>(b => { b.isPlayer = true; b.isFlame = true; b.Damage = 10f; });
            var v = new SceneObject("Victim") { Tag = "Enemy" };
            var collider = v.AddComponent<BoxCollider>();
            v.AddComponent<Dummy>();
            return (s, collider);
        });
        Host.Step();
        var dummy = victim.GetComponent<Dummy>()!;
        GameHost.SendTriggerEnter(sword, victim);
        // If staying inside also dealt damage, these two messages would bring the health to 70.
        // The list of burns must likewise hold one entry, not three.
        GameHost.SendTriggerStay(sword, victim);
        GameHost.SendTriggerStay(sword, victim);
        Assert.Equal(90, dummy.Health);
        Assert.Equal([true], dummy.Burns);
        // Leaving re-arms the volume, so the next entry is a new hit and takes the health from 90
        // to 80.
        GameHost.SendTriggerExit(sword, victim);
        GameHost.SendTriggerEnter(sword, victim);
        Assert.Equal(80, dummy.Health);
    }

    [Fact]
    public void A_dead_guards_limbs_hurt_no_one()
    {
        var guard = StandingGuard(WeaponTypes.unarmed, -1.3f, facingX: 1f);
        var fist = Weapon(guard).weapons[(int)WeaponTypes.unarmed].GetComponent<Sword>()!;
        Health(guard).TakeDamage(1000);
        // The entry is delivered after the guard's death, from a fist that would otherwise count
        // as touching the other side, so it is the death that makes it harmless.
        GameHost.SendTriggerEnter(fist, Ninja.characterController!);
        Assert.Equal(100, NinjaHealth.currentHealth);
    }

    [Fact]
    public void The_clips_events_reach_their_receivers_on_each_side()
    {
        var guard = StandingGuard(WeaponTypes.pistol, 6f);
        var guardEvents = RigOf(guard).Root.GetComponent<HumanoidAnimEvent>()!;
        var ninjaEvents = RigOf(Ninja).Root.GetComponent<HumanoidAnimEvent>()!;
        var haptics = (RecordingHaptics)PlatformServices.Haptics;

        // Haptics are switched on first, so the guard's silence comes from whose event it is and
        // not from this setting.
        GameManager.canPlayHaptic = true;
        guardEvents.PlayHaptic();
        Assert.Empty(haptics.Played);
        ninjaEvents.PlayHaptic();
        Assert.Equal([HapticKind.LightImpact], haptics.Played);

        // The ninja has no closest enemy here, and the event must still return without throwing.
        ninjaEvents.SpawnBullet();
        Assert.Null(Weapon(Ninja).ClosestEnemy);

        // 99 lies outside the 0 to 5 that the event produces, so it marks whether the value was
        // rewritten. The guard's event must leave the ninja's parameter alone, and the ninja's own
        // must replace it.
        RigOf(Ninja).Animator.SetInteger("random", 99);
        guardEvents.Random();
        Assert.Equal(99, RigOf(Ninja).Animator.GetInteger("random"));
        ninjaEvents.Random();
        Assert.InRange(RigOf(Ninja).Animator.GetInteger("random"), 0, 5);

        ninjaEvents.kickVfx();
        Assert.True(ninjaEvents.kickVFX!.IsEmitting);
        ninjaEvents.kickVfxEnd();
        Assert.False(ninjaEvents.kickVFX.IsEmitting);
    }

    /// <summary>A damage receiver that records what it is given.</summary>
    sealed class Dummy : Behaviour, IDamageable, IBurnable
    {
        public int Health = 100;
        /// <summary>
        /// Keeps each call in order, so a test can check how often burning was requested as well as
        /// the value passed.
        /// </summary>
        public List<bool> Burns { get; } = [];
        public void TakeDamage(float amount) => Health -= (int)amount;
        public void Heal(float amount) => Health += (int)amount;
        public void SetMaxHealth(float maxHealth) => Health = (int)maxHealth;
        public void RestoreHealth() => Health = 100;
        public void CanBurn(bool x) => Burns.Add(x);
    }
}
