/*
 * Plays out gates on a single floor at height 0, with the ninja and a guard on opposite sides of a
 * gate at x 0. Each test first shows what the closed gate holds back, then opens it with its
 * button and waits for the same thing to get through. The navigation graph, the guard's position
 * and the ninja's health serve as evidence.
 */
using System.Numerics;
using Nightstep.Engine.Navigation;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Gates: a closed gate stops the ninja, the guards' paths and bullets; its button opens it for good.</summary>
public class GateTests : HazardWorld
{
    public GateTests() => Floor(0f);

    /// <summary>
    /// Counts the navigation segments at floor height. A closed gate cuts the floor into two and an
    /// open one leaves a single stretch, so the count tells whether a guard's path can cross.
    /// </summary>
    int GroundStretches() => NavigationWorld.Current.Graph.Segments.Count(s => MathF.Abs(s.Y) < 0.1f);

    [Fact]
    public void A_closed_gate_stops_the_ninja_and_a_chasing_guard_and_both_pass_once_the_button_is_pressed()
    {
        var (gate, button) = SpawnGate(0f, -8f);
        // The view radius of 12 covers the 9 units to the ninja, so the gate is what keeps the
        // guard away, not a failure to notice.
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(6f, 0f, 0f), tuning: new() { DontPatrol = true, ViewRadius = 12f });
        SpawnNinja(new Vector3(-3f, 0f, 0f));
        Host.Step();
        StartGame();
        Host.StepSeconds(0.3f);
        Assert.Equal(2, GroundStretches());

        Walk(4f, 2f);
        Assert.InRange(Ninja.Transform.Position.X, -1.2f, -0.6f);
        Host.StepSeconds(3f);
        Assert.True(guard.PlayerNoticed, "the guard sees the ninja through the bars");
        Assert.True(guard.Transform.Position.X > 0.3f, $"the guard stays behind the gate (at {guard.Transform.Position.X})");
        Assert.Equal(100, NinjaHealth.currentHealth);

        // Back to the button, which opens the gate for good.
        Walk(-6f, 2f);
        Assert.True(button.IsGreen);
        Assert.False(gate.IsClosed);
        Assert.False(gate.redLight!.ActiveSelf);
        Assert.True(gate.greenLight!.ActiveSelf);
        Assert.True(gate.animator!.Enabled, "the opening plays");
        // The gate reports itself open at once, but the floor stretches are counted after a
        // further step.
        Host.Step();
        Assert.Equal(1, GroundStretches());

        Assert.True(Host.StepUntil(() => guard.Transform.Position.X < -1f, 8f), "the guard comes through the open gate");
        // With the guard dead, the ninja's walk depends on the gate alone.
        Health(guard).TakeDamage(1000f);
        Walk(6f, 3f);
        Assert.True(Ninja.Transform.Position.X > 2f, $"the ninja walks through (at {Ninja.Transform.Position.X})");
        // Pressing the button again must not close the gate.
        button.Switch();
        Assert.False(gate.IsClosed);
    }

    [Fact]
    public void A_patrolling_guard_held_at_a_closed_gate_walks_on_to_its_waypoint_once_the_gate_opens()
    {
        // The waypoint stays where it is: only the floors change under the guard's path.
        var (gate, button) = SpawnGate(0f, -20f);
        // The first waypoint lies beyond the gate, so an index still at 0 after the wait means the
        // guard has kept its goal rather than turned to the second one.
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(5f, 0f, 0f), route: [new Vector3(-6f, 0f, 0f), new Vector3(8f, 0f, 0f)]);
        SpawnNinja(new Vector3(-25f, 0f, 0f));
        Host.Step();
        HoldNinjaAt(new Vector3(-25f, 0f, 0f));
        StartGame();

        Host.StepSeconds(4f);
        Assert.True(guard.Transform.Position.X > 0.3f, $"the guard stays behind the gate (at {guard.Transform.Position.X})");
        Assert.Equal(0, guard.CurrentWaypointIndex);

        button.Switch();
        Assert.False(gate.IsClosed);
        Assert.True(Host.StepUntil(() => guard.Transform.Position.X < -4.9f, 6f), $"through the gate to its waypoint (at {guard.Transform.Position.X})");
    }

    [Fact]
    public void A_closed_gate_catches_bullets_and_an_open_one_lets_them_through()
    {
        var (gate, button) = SpawnGate(0f, -8f);
        var guard = SpawnGuard(WeaponTypes.pistol, new Vector3(4f, 0f, 0f), tuning: new() { DontPatrol = true, ViewRadius = 12f });
        SpawnNinja(new Vector3(-2f, 0f, 0f));
        Host.Step();
        HoldNinjaAt(new Vector3(-2f, 0f, 0f));
        StartGame();

        Host.StepSeconds(6f);
        // The guard must be attacking, or the ninja's full health would prove nothing about the
        // gate stopping bullets.
        Assert.True(Weapon(guard).attacking, "the guard shoots at the ninja behind the gate");
        Assert.Equal(100, NinjaHealth.currentHealth);

        // The button is switched directly because the ninja is held in place as a target, 6 units
        // from the guard.
        button.Switch();
        Assert.True(Host.StepUntil(() => NinjaHealth.currentHealth < 100, 5f), "shots reach the ninja once the gate is open");
        Assert.False(gate.IsClosed);
    }
}
