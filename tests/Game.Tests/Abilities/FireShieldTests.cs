/*
 * Plays the shipped game headless to check how a guard burns. One test lets the fire shield ignite
 * a guard that comes near; the others switch Flame.CanBurn directly on a guard. They step the host
 * while canBurn holds, then compare the elapsed clock time and the health lost, counted in ticks
 * of GuardTemplates.BurnDamage.
 */
using Nightstep.Engine.Input;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Tests.Abilities;

public class FireShieldTests : AbilityGame
{
    [Fact]
    public void Under_the_fire_shield_a_guard_that_comes_close_is_scorched_flares_and_burns_for_two_seconds()
    {
        // The fourth level: sword guards of 150 health. The ninja's own blade is blunted, so only fire hurts them.
        PlayLevel(3, s => { TutorialFinished(s); s.fireTutorial = 0; });
        // The ninja's blade does no damage here, so it needs enough health to outlast the guards
        // for the whole scene.
        NinjaHealth.SetMaxHealth(10_000);
        Ninja.sword!.Damage = 0f;
        Host.TapKey(Key.F);
        Assert.True(Ninja.fireShield);
        Assert.True(Ninja.fireballObject!.ActiveSelf);

        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => LivingGuards().Any(g => g.GetComponent<Flame>()!.canBurn), 4f), "no guard caught fire");
        Host.ReleaseKey(Key.D);
        var guard = LivingGuards().First(g => g.GetComponent<Flame>()!.canBurn);
        var health = guard.GetComponent<DamageHandler>()!;
        // Read before the first burn tick, which comes half a second after ignition, so only the
        // touch damage, cut to a whole number, is missing from 150.
        Assert.True(150 - (int)NinjaAbilityVolumes.ShieldTouchDamage == health.currentHealth, $"health {health.currentHealth}, max {health.maxHealth}");
        Assert.True(health.flameVFX!.IsPlaying);

        // Three burn ticks, half a second apart, then the burn is out 2 s after the touch.
        var ignited = Host.Runtime.Clock.Time;
        var ticks = new List<double>();
        var last = health.currentHealth;
        // The 3 s limit ends the loop even if the burn never stops; the final range check then
        // fails instead of the test hanging.
        while (guard.GetComponent<Flame>()!.canBurn && Host.Runtime.Clock.Time - ignited < 3)
        {
            Host.Step();
            // Health is compared after each step, so a drop is timed to the step that shows it. It
            // must equal one BurnDamage, so two ticks in one step or a blow from elsewhere would
            // fail.
            if (health.currentHealth != last)
            {
                Assert.Equal(GuardTemplates.BurnDamage, last - health.currentHealth);
                ticks.Add(Host.Runtime.Clock.Time - ignited);
                last = health.currentHealth;
            }
        }
        Assert.Equal(3, ticks.Count);
        // The upper limits grow by 0.05 s a tick (0.55, 1.1, 1.65), leaving room for lateness that
        // adds up from one wait to the next.
        Assert.InRange(ticks[0], 0.5, 0.55);
        Assert.InRange(ticks[1], 1.0, 1.1);
        Assert.InRange(ticks[2], 1.5, 1.65);
        Assert.InRange(Host.Runtime.Clock.Time - ignited, 1.98, 2.05);

        // After the shield, damage no longer sets guards aflame.
        Assert.True(Host.StepUntil(() => !Ninja.fireShield, 3f));
        Assert.False(Ninja.fireballObject.ActiveSelf);
        Host.StepSeconds(1.5f);
        Assert.False(health.flameVFX.IsPlaying);
        // The effect is checked as stopped just before this hit, so a flame seen afterwards could
        // only come from the damage.
        health.TakeDamage(1);
        Assert.False(health.flameVFX.IsPlaying);
    }

    /// <summary>
    /// Ticks fall at about 0.5, 1.0 and 1.5 s, so a full burn does three. Put out at 1.2 s, it has
    /// done only those at 0.5 and 1.0, hence two.
    /// </summary>
    public static TheoryData<string, double, double> Burns => new()
    {
        // what happens after the first ignition, when the burn ends (s after it), the damage it does (in ticks)
        { "nothing", 2.0, 3 },
        { "a second strike at 1 s", 2.0, 3 },
        { "put out at 1.2 s", 1.2, 2 },
    };

    [Theory, MemberData(nameof(Burns))]
    public void A_burn_ends_two_seconds_after_the_first_strike_and_is_never_made_longer(string after, double endsAt, double ticks)
    {
        PlayLevel(6, TutorialFinished);
        var guard = LivingGuards()[0];
        var flame = guard.GetComponent<Flame>()!;
        var health = guard.GetComponent<DamageHandler>()!;
        // The sums below start from 1000, so they rely on this call filling the current health as
        // well as raising the maximum.
        health.SetMaxHealth(1000);
        var start = Host.Runtime.Clock.Time;
        flame.CanBurn(true);
        while (flame.canBurn && Host.Runtime.Clock.Time - start < 4)
        {
            var t = Host.Runtime.Clock.Time - start;
            // The row's text picks the action, and "nothing" matches neither test. The window is
            // 0.02 s wide because steps need not land exactly on 1.0 or 1.2.
            if (after.StartsWith("a second") && t is >= 1.0 and < 1.02) flame.CanBurn(true);
            if (after.StartsWith("put out") && t is >= 1.2 and < 1.22) flame.CanBurn(false);
            Host.Step();
        }
        Assert.InRange(Host.Runtime.Clock.Time - start, endsAt - 0.02, endsAt + 0.04);
        Assert.True(1000 - ticks * GuardTemplates.BurnDamage == health.currentHealth, $"health {health.currentHealth}");
    }

    /// <summary>Burnt, left to go out, and burnt again later: the second burn does as much as the first, as long.</summary>
    [Fact]
    public void A_guard_burnt_again_after_its_burn_went_out_burns_the_same_again()
    {
        PlayLevel(6, TutorialFinished);
        var guard = LivingGuards()[0];
        var flame = guard.GetComponent<Flame>()!;
        var health = guard.GetComponent<DamageHandler>()!;
        health.SetMaxHealth(1000);
        for (var burn = 1; burn <= 2; burn++)
        {
            var start = Host.Runtime.Clock.Time;
            flame.CanBurn(true);
            while (flame.canBurn && Host.Runtime.Clock.Time - start < 4) Host.Step();
            Assert.InRange(Host.Runtime.Clock.Time - start, 1.98, 2.04);
            // Damage adds up over both burns: 3 ticks are gone after the first and 6 after the
            // second.
            Assert.True(1000 - burn * 3 * GuardTemplates.BurnDamage == health.currentHealth, $"after burn {burn}: health {health.currentHealth}");
            // This wait spans more than two tick intervals, so a tick that outlived the burn would
            // show as lost health, and the next burn starts from rest.
            Host.StepSeconds(1.3f);
            Assert.True(1000 - burn * 3 * GuardTemplates.BurnDamage == health.currentHealth, $"out after burn {burn}: health {health.currentHealth}");
        }
    }
}
