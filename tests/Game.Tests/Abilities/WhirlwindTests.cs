/*
 * Drives the whirlwind ability through real key presses on spawned levels, stepping the host frame
 * by frame and reading the scene between steps. The first test follows one spin from approach to
 * release: guards are caught, lifted, swung and damaged while the ninja is swapped for the
 * whirlwind object and takes no damage. The other two cover endings that overlap something else, a
 * level won in mid-spin and a hide still running when the spin stops. All of them judge the spin
 * by the ninja's OnSkill flag, so the key tap must come before any check on it.
 */
using Nightstep.Engine.Input;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Abilities;

public class WhirlwindTests : AbilityGame
{
    [Fact]
    public void The_whirlwind_catches_spins_and_grinds_the_guards_around_the_ninja_which_takes_no_damage()
    {
        // The third level: four brawlers a few units apart.
        PlayLevel(2, s => { TutorialFinished(s); s.whirlwindTutorial = 0; });
        // Large enough that blows landing during the walk toward the guards cannot end the level
        // before the spin starts.
        NinjaHealth.SetMaxHealth(10_000);
        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => LivingGuards().Any(g => MathF.Abs(g.Transform.Position.X - Ninja.Transform.Position.X) < 2f), 10f), $"no brawler came close: ninja {Ninja.Transform.Position}, guards {string.Join(" ", LivingGuards().Select(g => g.Transform.Position))}");
        Host.ReleaseKey(Key.D);

        Host.TapKey(Key.E);
        Assert.True(Ninja.OnSkill);
        Assert.False(Ninja.playerModel!.ActiveSelf);
        Assert.False(Ninja.hpCavnas!.ActiveSelf);
        Assert.True(Ninja.whirlwind!.ActiveSelf);
        Assert.Equal(PlayerScript.ConcealedLayer, Ninja.SceneObject.Layer);

        Assert.True(Host.StepUntil(() => LivingGuards().Any(g => g.IsCaught), 1f), "no guard was caught");
        var caught = LivingGuards().First(g => g.IsCaught);
        var health = caught.GetComponent<DamageHandler>()!;
        var before = health.currentHealth;
        var startPlace = caught.Transform.Position;
        var steps = 0;
        // Health was read after the catch, so each step here should cost 5. One step of slack is
        // allowed: ten steps must take between 45 and 50. The loop also stops on release or death,
        // and the range follows the steps really run.
        for (var i = 0; i < 10 && caught.IsCaught && health.IsAlive; i++)
        {
            Host.Step();
            steps++;
        }
        // One physics step a frame at 60 frames a second: 5 damage a step while inside.
        Assert.InRange(before - health.currentHealth, 5 * (steps - 1), 5 * steps);
        // Carried: lifted off its floor and swung about the ninja.
        var highest = startPlace.Y;
        var farthestSwing = 0f;
        // The maxima are kept over up to 90 frames because a circling guard may be back near its
        // start when the loop ends.
        for (var i = 0; i < 90 && health.IsAlive; i++)
        {
            Host.Step();
            highest = MathF.Max(highest, caught.Transform.Position.Y);
            farthestSwing = MathF.Max(farthestSwing, MathF.Abs(caught.Transform.Position.Z));
        }
        Assert.True(highest > startPlace.Y + 0.5f, $"the caught guard was not lifted: it rose to {highest} from {startPlace.Y}");
        Assert.True(farthestSwing > 0.3f, $"the caught guard was not spun round the ninja (depth {farthestSwing})");

        // No hit reaches the ninja while it spins.
        var ninjaBefore = NinjaHealth.currentHealth;
        NinjaHealth.TakeDamage(500);
        Assert.Equal(ninjaBefore, NinjaHealth.currentHealth);

        var volume = Ninja.whirlwind.GetComponent<WhirlwindDamage>()!;
        Assert.True(Host.StepUntil(() => !Ninja.OnSkill, 5f));
        // The volume still lists the guard after the spin, so being in that list does not mean
        // being held; IsCaught tells that.
        Assert.Contains(caught.SceneObject, volume.enemies);
        Assert.All(All<AIController>(), g => Assert.False(g.IsCaught));
        Assert.True(Ninja.playerModel.ActiveSelf);
        Assert.True(Ninja.hpCavnas.ActiveSelf);
        Assert.Equal(PlayerScript.VisibleLayer, Ninja.SceneObject.Layer);
        Assert.True(LivingGuards().Count < 4, "the whirlwind killed no one in 4 s");
    }

    [Fact]
    public void A_level_won_while_the_whirlwind_spins_shows_the_ninja_again_and_lets_every_guard_go()
    {
        PlayLevel(2, s => { TutorialFinished(s); s.whirlwindTutorial = 0; });
        Host.TapKey(Key.E);
        Assert.True(Ninja.OnSkill);
        foreach (var guard in LivingGuards()) guard.GetComponent<DamageHandler>()!.TakeDamage(10_000);
        Assert.False(StandardAssets.SA.IsGame);
        // The win is registered at once by the last kill, but the whirlwind is only checked for
        // being cleared away after one more frame.
        Host.Step();

        Assert.False(Ninja.OnSkill);
        Assert.True(Ninja.playerModel!.ActiveSelf);
        Assert.False(Ninja.whirlwind!.ActiveSelf);
        Assert.False(Handler(Ability.Whirlwind).puObject!.ActiveSelf);
    }

    [Fact]
    public void A_whirlwind_ending_while_the_ninja_hides_leaves_it_concealed()
    {
        PlayLevel(6, s => { TutorialFinished(s); s.whirlwindTutorial = 0; s.stealthTutorial = 0; });
        NinjaHealth.SetMaxHealth(10_000);
        Host.TapKey(Key.E);
        Host.StepSeconds(2f);
        // Hiding starts two seconds into the spin so that it outlasts it. Both states use the
        // concealed layer, so the spin's end must not restore the visible one until hiding is
        // over.
        Host.TapKey(Key.Q);
        Assert.True(Host.StepUntil(() => !Ninja.OnSkill, 3f));
        Assert.True(Ninja.isHiding);
        Assert.Equal(PlayerScript.ConcealedLayer, Ninja.SceneObject.Layer);
        Assert.True(Host.StepUntil(() => !Ninja.isHiding, 3f));
        Assert.Equal(PlayerScript.VisibleLayer, Ninja.SceneObject.Layer);
    }
}
