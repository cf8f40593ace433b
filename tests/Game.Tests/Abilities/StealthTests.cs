/*
 * Plays the stealth ability against a patrolling guard and measures its effect on the sword. The
 * first test walks the ninja into view, hides it with Q, watches the guard return to its patrol
 * and then take up the chase once the hiding ends. The second reads the sword's damage before,
 * during and after one hide. Both clear stealthTutorial in the save before play, so that Q works
 * at once instead of meeting a cooldown.
 */
using Nightstep.Engine.Input;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Tests.Abilities;

public class StealthTests : AbilityGame
{
    [Fact]
    public void A_chasing_guard_loses_the_hidden_ninja_and_finds_it_again_when_the_stealth_ends()
    {
        // The first level's sword guard patrols between x 3 and 10 and notices the ninja within 7 units.
        PlayLevel(0, s => { TutorialFinished(s); s.stealthTutorial = 0; });
        var guard = Assert.Single(LivingGuards());
        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => guard.PlayerNoticed, 10f), "the guard never noticed the ninja");
        Host.ReleaseKey(Key.D);
        Host.StepSeconds(0.3f);
        // A chase shows in the guard's destination, which follows the ninja's X to within half a
        // unit.
        Assert.Equal(Ninja.Transform.Position.X, guard.navAgent!.Destination.X, 0.5);

        Host.TapKey(Key.Q);
        Assert.True(Ninja.isHiding);
        Assert.Equal(Nightstep.Game.Player.PlayerScript.ConcealedLayer, Ninja.SceneObject.Layer);
        var health = NinjaHealth.currentHealth;
        // The ninja backs off; the guard, though the ninja is in its range, goes back to its round.
        Host.HoldKey(Key.A);
        Host.StepSeconds(0.6f);
        Host.ReleaseKey(Key.A);
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            Assert.True(guard.PlayerIsHiding);
            // The destination must be exactly one of the two patrol ends in each of the 120
            // frames; a single frame of chasing fails the test.
            Assert.Contains(guard.navAgent.Destination.X, new[] { 3f, 10f });
        }
        Assert.Equal(health, NinjaHealth.currentHealth);

        Assert.True(Host.StepUntil(() => !Ninja.isHiding, 2f));
        Assert.Equal(Nightstep.Game.Player.PlayerScript.VisibleLayer, Ninja.SceneObject.Layer);
        Assert.False(guard.PlayerIsHiding);
        Host.HoldKey(Key.D);
        // Noticing alone is not enough: the destination must also have left the patrol ends for
        // the ninja.
        Assert.True(Host.StepUntil(() => guard.PlayerNoticed && MathF.Abs(guard.navAgent.Destination.X - Ninja.Transform.Position.X) < 0.5f, 5f),
            "the guard did not take up the chase again");
        Host.ReleaseKey(Key.D);
    }

    [Fact]
    public void A_hidden_ninja_cuts_harder_and_the_sword_stays_stronger_after_the_first_hide()
    {
        PlayLevel(1, s => { TutorialFinished(s); s.stealthTutorial = 0; });
        Assert.Equal(50f, Ninja.sword!.Damage);
        Host.TapKey(Key.Q);
        // Hiding multiplies the damage by four, from 50 to 200; its end halves that to 100, twice
        // the starting value.
        Assert.Equal(200f, Ninja.sword.Damage);
        Assert.True(Host.StepUntil(() => !Ninja.isHiding, 5f));
        Assert.Equal(100f, Ninja.sword.Damage);
    }
}
