/*
 * Checks, in a simulated level, that a slide lets a pistol bullet fly past the ninja and that a
 * later bullet hits once the slide is over. The constructor lays the floor, builds the joystick,
 * sets the ninja at X 0 and the guard at X 8, steps once and then starts the game. The test
 * presses keys through the host and compares positions and health between steps. Bullets come from
 * the right, so progress is read along X.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Left Shift while running slides, and the pistol guard's bullets fly through the sliding ninja.</summary>
public class SlideShotTests : CombatWorld
{
    readonly AIController guard;
    readonly Joystick stick;

    public SlideShotTests()
    {
        Floor(0f, width: 200f);
        stick = Host.Build(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            return MoveJoystick.Build(canvas.Transform);
        });
        SpawnNinja(Vector3.Zero);
        guard = SpawnGuard(WeaponTypes.pistol, new Vector3(8f, 0f, 0f), tuning: new() { DontPatrol = true });
        Host.Step();
        stick.SceneObject.SetActive(true);
        StartGame();
    }

    /// <summary>
    /// The guard shoots leftwards, so the smallest X belongs to the bullet furthest on its way.
    /// Null means that none was found.
    /// </summary>
    Bullet? Closest()
    {
        var found = new List<Bullet>();
        Host.Objects.FindAll(found);
        Bullet? best = null;
        foreach (var b in found)
        {
            if (best is null || b.Transform.Position.X < best.Transform.Position.X) best = b;
        }
        return best;
    }

    [Fact]
    public void Sliding_away_from_a_bullet_lets_it_pass_and_a_later_one_hits_the_ninja_standing_again()
    {
        Host.TapKey(Key.LeftShift);
        Assert.False(Ninja.sliding, "standing still, the key does nothing");

        // The wait condition below assigns this variable as it searches, so the loop after it
        // follows that same bullet.
        Bullet? bullet = null;
        Assert.True(Host.StepUntil(() => (bullet = Closest()) is { } b && b.Transform.Position.X - Ninja.Transform.Position.X < 3f, 8f), "a bullet closes in");
        Assert.Equal(100, NinjaHealth.currentHealth);

        // Run from it and slide at once.
        Host.HoldKey(Key.A);
        Host.TapKey(Key.LeftShift);
        Assert.True(Ninja.sliding);
        Assert.Equal(10f, Ninja.moveSpeed);
        var passed = false;
        for (var i = 0; i < 60 && Ninja.sliding; i++)
        {
            Host.Step();
            // The bullet must still be active: with the ninja at -2 it counts as past below -2.5.
            if (bullet!.SceneObject.ActiveSelf && bullet.Transform.Position.X < Ninja.Transform.Position.X - 0.5f) passed = true;
        }
        Assert.True(passed, "the bullet flew past the sliding ninja");
        Assert.Equal(100, NinjaHealth.currentHealth);

        Assert.True(Host.StepUntil(() => !Ninja.sliding, 2f));
        Assert.Equal(7f, Ninja.moveSpeed);
        Host.ReleaseKey(Key.A);
        Assert.True(Host.StepUntil(() => NinjaHealth.currentHealth < 100, 6f), "after the slide a bullet hits");
        Assert.True(Weapon(guard).attacking);
    }
}
