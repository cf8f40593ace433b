/*
 * Checks how a DamageHandler turns fractional damage and healing into whole health, and what it
 * then shows through its bar, animator and effects. xUnit builds the class anew for each test
 * case, so the constructor's ninja and guard start fresh and no health change carries over. The
 * two stand 40 units apart and StartGame is not called here, so the tests change health by direct
 * calls. The guard's handler serves for the general rules, and NinjaHealth is used where the ninja
 * is treated differently.
 */
using System.Numerics;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Whole-number health: truncation of damage and healing, the bar, the hit reaction, and who ignores damage when.</summary>
public class HealthTests : CombatWorld
{
    readonly AIController guard;
    readonly DamageHandler health;

    public HealthTests()
    {
        Floor(0f);
        SpawnNinja(new Vector3(-20f, 0f, 0f));
        guard = SpawnGuard(WeaponTypes.sword, new Vector3(20f, 0f, 0f));
        health = Health(guard);
        Host.Step();
    }

    /// <summary>
    /// Each row is health before, damage, and health after. The amount loses its fraction before
    /// the subtraction: 10 hit by 9.9 loses 9 and keeps 1, where truncating the remainder of 0.1
    /// would give 0. The 0.5 hit removes nothing and must still show the bar and play the hit.
    /// </summary>
    public static TheoryData<int, float, int> Hits => new()
    {
        { 10, 9.9f, 1 },
        { 10, 0.5f, 10 },
        { 100, 50.999f, 50 },
        { 35, 20.2f, 15 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Damage_is_truncated_toward_zero_and_every_hit_shows_the_bar_and_plays_the_hit(int before, float amount, int after)
    {
        health.currentHealth = before;
        Assert.False(health.canvas!.ActiveSelf);

        health.TakeDamage(amount);

        Assert.Equal(after, health.currentHealth);
        Assert.True(health.canvas.ActiveSelf);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), health.levelText!.Value);
        Assert.Equal((float)after / health.maxHealth, health.fillImg!.FillAmount, 5);
        Assert.True(RigOf(guard).Animator.IsTriggerSet("Hit"));
        Assert.True(health.IsAlive);
    }

    /// <summary>
    /// With a maximum of 100, 90 plus 25 stops at the cap, 2.7 adds only 2, and 50 plus 50 lands
    /// exactly on the cap.
    /// </summary>
    public static TheoryData<int, float, int> Heals => new()
    {
        { 90, 25f, 100 },
        { 50, 2.7f, 52 },
        { 50, 50f, 100 },
    };

    [Theory]
    [MemberData(nameof(Heals))]
    public void Healing_is_capped_at_the_maximum_and_truncated(int before, float amount, int after)
    {
        health.currentHealth = before;
        health.Heal(amount);
        Assert.Equal(after, health.currentHealth);
        Assert.True(health.hpVFX!.IsPlaying);
    }

    [Fact]
    public void A_killing_blow_leaves_zero_never_a_negative_number()
    {
        health.currentHealth = 30;
        health.TakeDamage(100);
        Assert.Equal(0, health.currentHealth);
        Assert.Equal("0", health.levelText!.Value);
        Assert.Equal(0f, health.fillImg!.FillAmount);
        Assert.False(health.IsAlive);
    }

    [Fact]
    public void The_dead_ignore_damage_but_healing_still_changes_their_health()
    {
        health.TakeDamage(1000);
        health.TakeDamage(10);
        Assert.Equal(0, health.currentHealth);

        // Heal works on the dead, so 2.7 adds 2 to the 0. RestoreHealth refuses them even though
        // health is now above zero, so being dead cannot be read from the health number alone.
        health.Heal(2.7f);
        Assert.Equal(2, health.currentHealth);
        health.RestoreHealth();
        Assert.Equal(2, health.currentHealth);
    }

    [Fact]
    public void Set_max_health_adds_the_extra_health_and_fills_up_and_restore_fills_the_living()
    {
        // The extra health is set first because SetMaxHealth adds it in: 80 from 80.9, plus 25,
        // makes 105.
        health.SetExtraHp(25, 4);
        health.SetMaxHealth(80.9f);
        Assert.Equal(105, health.maxHealth);
        Assert.Equal(105, health.currentHealth);
        Assert.Equal(4, health.Level);

        health.TakeDamage(40);
        health.RestoreHealth();
        Assert.Equal(105, health.currentHealth);
    }

    [Fact]
    public void The_ninja_takes_no_damage_while_its_whirlwind_spins_and_the_guards_do()
    {
        Ninja.OnSkill = true;
        NinjaHealth.TakeDamage(50);
        // The guard takes the same blow as a control, showing that the skill exempts its user and
        // not everyone.
        health.TakeDamage(50);
        Assert.Equal(100, NinjaHealth.currentHealth);
        Assert.False(NinjaHealth.canvas!.ActiveSelf);
        Assert.Equal(50, health.currentHealth);

        Ninja.OnSkill = false;
        NinjaHealth.TakeDamage(50);
        Assert.Equal(50, NinjaHealth.currentHealth);
    }

    [Fact]
    public void A_sliding_ninja_loses_health_but_shows_no_hit_reaction()
    {
        Ninja.sliding = true;
        NinjaHealth.TakeDamage(10);
        Assert.Equal(90, NinjaHealth.currentHealth);
        Assert.False(RigOf(Ninja).Animator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void Under_the_fire_shield_every_hit_on_a_guard_flares_even_a_harmless_or_killing_one_and_never_on_the_ninja()
    {
        var flame = health.flameVFX!;
        health.TakeDamage(5);
        Assert.False(flame.IsPlaying);

        Ninja.fireShield = true;
        // Truncated to no damage at all, this hit still flares: the effect follows the hit, not
        // the health lost.
        health.TakeDamage(0.5f);
        Assert.True(flame.IsPlaying);

        // Clearing the running flare first means that the one seen afterwards can only come from
        // the killing blow.
        flame.Stop(clear: true);
        health.TakeDamage(1000);
        Assert.True(flame.IsPlaying);

        NinjaHealth.TakeDamage(10);
        Assert.Null(NinjaHealth.flameVFX);
    }

    [Fact]
    public void A_maximum_health_of_zero_is_refused_with_a_message_and_taken_as_one()
    {
        var handler = Host.Build(() => new Nightstep.Engine.SceneObject("Broken").AddComponent<DamageHandler>(d => { d.maxHealth = 0; d.isPlayer = true; }));
        Host.Step();
        Assert.Equal(1, handler.maxHealth);
        Assert.Contains(Host.LogCapture.Entries, e => e.Level == Nightstep.Engine.LogLevel.Error && e.Message.Contains("maximum health", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bar_is_hidden_until_the_first_hit_and_again_at_death()
    {
        Assert.False(health.canvas!.ActiveSelf);
        health.TakeDamage(10);
        Assert.True(health.canvas.ActiveSelf);
        // The killing blow is a hit too, but hiding the bar at death wins over showing it on a
        // hit.
        health.TakeDamage(1000);
        Assert.False(health.canvas.ActiveSelf);
    }
}
