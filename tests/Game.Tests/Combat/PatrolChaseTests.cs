/*
 * Steps guards through a running level and reads their position, waypoint index and walking state
 * to check patrol, chase, the ninja's death and the whirlwind. The constructor lays a ground floor
 * and an upper one. A test spawns its guards first and then calls Begin, which places and holds
 * the ninja and starts the game. Putting the ninja on the upper floor leaves the guards below to
 * their routes. Positions are mostly checked with a margin, since a guard halts at a stopping
 * distance and not on the point itself.
 */
using System.Numerics;
using Nightstep.Engine.Navigation;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Walking the route with waits, chasing and standing at the stopping distance, hiding, the ninja's death, the whirlwind.</summary>
public class PatrolChaseTests : CombatWorld
{
    public PatrolChaseTests()
    {
        Floor(0f);
        Floor(UpperFloor, x: 0f, width: 60f);
    }

    /// <summary>
    /// The guard starts midway between waypoint 0 at -4 and waypoint 1 at 4. With a patrol stopping
    /// distance of 1 it halts near -3 and 3, which is why the tests wait for -2.9 and 2.9.
    /// </summary>
    AIController Patroller(float wait = 1f) =>
        SpawnGuard(WeaponTypes.sword, new Vector3(0f, 0f, 0f), route: [new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f)], tuning: new() { StartWaitTime = wait });

    /// <summary>
    /// Call this after spawning the guards, so that its single step covers them and the ninja
    /// before the game starts.
    /// </summary>
    void Begin(Vector3 ninjaFeet)
    {
        SpawnNinja(ninjaFeet);
        Host.Step();
        HoldNinjaAt(ninjaFeet);
        StartGame();
    }

    [Fact]
    public void A_patrolling_guard_waits_at_each_waypoint_with_the_walk_off_then_heads_to_the_next_and_round_again()
    {
        var guard = Patroller(wait: 1f);
        Begin(new Vector3(0f, UpperFloor, 0f));

        Assert.True(Host.StepUntil(() => guard.Transform.Position.X <= -2.9f, 5f), "reaches waypoint 0 (within the patrol stopping distance of 1)");
        // The 0.2 seconds let the guard come to rest before its position is taken. With the 0.6
        // below, 0.8 of the 1-second wait has passed, so it must still be standing at the same
        // place.
        Host.StepSeconds(0.2f);
        var x = guard.Transform.Position.X;
        Assert.False(Walking(guard));
        Assert.Equal(0, guard.CurrentWaypointIndex);
        Host.StepSeconds(0.6f);
        Assert.Equal(x, guard.Transform.Position.X, 3);
        Assert.False(Walking(guard));

        Assert.True(Host.StepUntil(() => guard.CurrentWaypointIndex == 1, 1f), "after the wait it heads to waypoint 1");
        Assert.True(Walking(guard));
        Assert.True(Host.StepUntil(() => guard.Transform.Position.X >= 2.9f, 6f));
        // With two waypoints the index wraps from 1 to 0, and 2 seconds leave room for the
        // 1-second wait before it does.
        Assert.True(Host.StepUntil(() => guard.CurrentWaypointIndex == 0, 2f), "after the last waypoint it heads to waypoint 0");
        Assert.True(Host.StepUntil(() => guard.Transform.Position.X <= -2.9f, 6f));
    }

    [Fact]
    public void A_guard_whose_waypoint_moves_while_it_walks_there_goes_to_the_new_place()
    {
        var guard = Patroller(wait: 1f);
        Begin(new Vector3(0f, UpperFloor, 0f));
        Host.StepSeconds(0.5f);
        Assert.Equal(0, guard.CurrentWaypointIndex);
        Assert.True(guard.Transform.Position.X < -0.2f, "on its way to waypoint 0");

        // The waypoint is moved mid-walk, so a destination taken once at departure would leave the
        // guard near -3. Following the move, it halts about 1 short of -9, near -8.
        guard.waypoints[0]!.Position = new Vector3(-9f, 0f, 0f);
        Assert.True(Host.StepUntil(() => guard.Transform.Position.X <= -7.9f, 5f), $"it walks on to the moved waypoint (at {guard.Transform.Position.X})");
        Host.StepSeconds(0.5f);
        // Half a second is less than the wait, so the index must still be 0: the guard followed
        // its waypoint and did not skip to the next.
        Assert.Equal(0, guard.CurrentWaypointIndex);
        Assert.InRange(guard.Transform.Position.X, -8.1f, -7.5f);

        // Moved again while it waits there, the waypoint draws it along once more.
        guard.waypoints[0]!.Position = new Vector3(-2f, 0f, 0f);
        // It now comes from the left, so it halts on that side of -2, near -3.
        Assert.True(Host.StepUntil(() => guard.Transform.Position.X >= -3.1f, 5f), $"back along to the waypoint (at {guard.Transform.Position.X})");
        Assert.Equal(0, guard.CurrentWaypointIndex);
    }

    [Fact]
    public void The_wait_is_in_scaled_game_time()
    {
        var guard = Patroller(wait: 1f);
        Begin(new Vector3(0f, UpperFloor, 0f));
        Assert.True(Host.StepUntil(() => guard.Transform.Position.X <= -2.9f, 5f));
        Host.Step();
        Host.Clock.TimeScale = 0.25f;
        // Two seconds at a quarter of the speed are 0.5 seconds of game time, short of the
        // 1-second wait, whereas a wait in unscaled time would be over. Back at full speed, the
        // rest fits within the next second.
        Host.StepSeconds(2f);
        Assert.Equal(0, guard.CurrentWaypointIndex);
        Host.Clock.TimeScale = 1f;
        Assert.True(Host.StepUntil(() => guard.CurrentWaypointIndex == 1, 1f));
    }

    public static TheoryData<WeaponTypes, float> Stops => new()
    {
        { WeaponTypes.sword, AttackSystem.MeleeReach },
        { WeaponTypes.unarmed, AttackSystem.MeleeReach },
        { WeaponTypes.pistol, AttackSystem.PistolStoppingDistance },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_guard_chases_the_noticed_ninja_and_stands_at_its_stopping_distance_facing_it(WeaponTypes weapon, float stop)
    {
        // The guard faces away from the ninja and its route leads further off, so ending up beside
        // the ninja can only come from the chase.
        var guard = SpawnGuard(weapon, new Vector3(10f, 0f, 0f), facingX: 1f, route: [new Vector3(14f, 0f, 0f), new Vector3(18f, 0f, 0f)]);
        Begin(Vector3.Zero);
        Assert.Equal(stop, guard.StoppingDistance);

        Host.StepSeconds(6f);
        var gap = guard.Transform.Position.X - NinjaFeet.X;
        Assert.InRange(gap, stop - 0.1f, stop + 0.05f);
        Assert.True(guard.PlayerNoticed);
        Assert.True(Vector3.Dot(guard.Transform.Forward, -Vector3.UnitX) > 0.98f, "turned toward the ninja");
        Assert.True(guard.InReach, "its own approach brings it in reach");
        var x = guard.Transform.Position.X;
        Host.StepSeconds(1f);
        // An unchanged position a second later shows that the guard has settled and does not creep
        // or swing about its stopping distance.
        Assert.Equal(x, guard.Transform.Position.X, 2);
        Assert.True(guard.InReach, "and it stays in reach while the ninja stands");
    }

    [Fact]
    public void When_the_ninja_steps_back_out_of_reach_the_guard_follows_and_when_it_leaves_the_sphere_the_guard_returns_to_its_route()
    {
        // Tough enough to outlast the ninja's cuts while it stands in reach: this is about the chase.
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(6f, 0f, 0f), route: [new Vector3(8f, 0f, 0f), new Vector3(12f, 0f, 0f)], tuning: new() { ViewRadius = 8f, MaxHealth = 10_000 });
        Begin(Vector3.Zero);
        Host.StepSeconds(3f);
        Assert.InRange(guard.Transform.Position.X, 1.3f, 1.6f);

        HoldNinjaAt(new Vector3(-3f, 0f, 0f));
        Host.StepSeconds(3f);
        // The ninja moved from 0 to -3 and the guard keeps about the same gap, now 1.3 to 1.7
        // units.
        Assert.InRange(guard.Transform.Position.X, -1.7f, -1.3f);

        // This is far beyond the view radius of 8, so a single step is enough to lose the ninja.
        // The guard then heads for waypoint 0 at 8 and halts near 7.
        HoldNinjaAt(new Vector3(-25f, 0f, 0f));
        Host.Step();
        Assert.False(guard.PlayerNoticed);
        Assert.True(Host.StepUntil(() => guard.Transform.Position.X >= 7f, 6f), "back to waypoint 0");
    }

    [Fact]
    public void While_the_ninja_hides_a_patrolling_guard_patrols_past_it_but_a_stationary_guard_still_chases()
    {
        var patroller = Patroller(wait: 0.5f);
        var sentry = SpawnGuard(WeaponTypes.sword, new Vector3(8f, 0f, 0f), tuning: new() { DontPatrol = true });
        Begin(new Vector3(3f, 0f, 0f));
        // Only the event is raised, and the ninja itself is left as it was. The guards therefore
        // still find it, and what changes is how each kind of guard responds.
        PlayerScript.OnHide?.Invoke();

        Host.StepSeconds(0.5f);
        Assert.True(patroller.PlayerIsHiding);
        Assert.True(patroller.PlayerNoticed, "the sphere still finds it: the hide is a flag, not a layer, here");
        Assert.True(Host.StepUntil(() => patroller.Transform.Position.X <= -2.9f, 5f), "it walks its route away from the ninja");
        Host.StepSeconds(1.5f);
        // The sentry came from 8 toward the ninja at 3 and stands 1.3 to 1.6 units from it, so the
        // hide did not hold it back.
        Assert.InRange(sentry.Transform.Position.X, 4.3f, 4.6f);

        PlayerScript.OnHideEnd?.Invoke();
        Host.StepSeconds(4f);
        // Once the hide ends, the patroller returns from its route on the left and stops short of
        // the ninja at 3.
        Assert.InRange(patroller.Transform.Position.X, 1f, 1.6f);
    }

    [Fact]
    public void When_the_ninja_dies_every_guard_stops_at_once_and_for_good()
    {
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(8f, 0f, 0f));
        Begin(Vector3.Zero);
        Host.StepSeconds(0.5f);
        Assert.True(Walking(guard));

        NinjaHealth.TakeDamage(1000);
        Host.Step();
        var x = guard.Transform.Position.X;
        Assert.False(Walking(guard));
        // Switching the ninja's object back on and setting the game running again removes two
        // outside reasons for standing still. If the guard stays put now, it is because it keeps
        // to the stop that the death gave it.
        Ninja.SceneObject.SetActive(true);
        StandardAssets.SA.IsGame = true;
        Host.StepSeconds(2f);
        Assert.Equal(x, guard.Transform.Position.X, 1);
        Assert.False(Walking(guard));
        Assert.Equal(Vector3.Zero, guard.GetComponent<NavAgent>()!.Velocity);
    }

    [Fact]
    public void A_chasing_guard_is_held_on_the_depth_plane_but_stops_at_a_wall_ahead()
    {
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(8f, 0f, 0f), tuning: new() { DontPatrol = true });
        Begin(Vector3.Zero);
        Host.Step();
        guard.Transform.Position = new Vector3(guard.Transform.Position.X, 0f, 0.7f);
        Host.Step();
        // One step brings the guard from 0.7 back to exactly 0, with no gradual drift toward the
        // plane.
        Assert.Equal(0f, guard.Transform.Position.Z);

        // The ninja is to the left, so the wall stands 0.8 units ahead in the guard's path.
        Wall(guard.Transform.Position.X - 0.8f);
        Host.Step(2);
        Assert.False(Walking(guard));
    }

    [Fact]
    public void A_guard_fighting_in_reach_is_held_on_the_depth_plane_too()
    {
        // At 1.2 units the guard is already in reach and does not walk, so this covers holding the
        // plane apart from the chase movement.
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(1.2f, 0f, 0f), tuning: new() { DontPatrol = true });
        Begin(Vector3.Zero);
        Host.Step(3);
        Assert.True(guard.InReach);

        guard.Transform.Position = guard.Transform.Position with { Z = 0.5f };
        Host.Step();
        Assert.True(guard.InReach);
        Assert.Equal(0f, guard.Transform.Position.Z);
        Assert.False(Walking(guard));
    }

    [Fact]
    public void The_whirlwind_lifts_a_caught_guard_over_the_ninja_spins_it_round_and_drops_it_to_the_floor_where_it_let_go()
    {
        // Tough enough that the ninja's own cuts, as the guard spins past its blade, do not end the test.
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(2.5f, 0f, 0f), tuning: new() { DontPatrol = true, MaxHealth = 5000 });
        Begin(Vector3.Zero);
        Ninja.SceneObject.Layer = PlayerScript.ConcealedLayer;

        guard.SetCaught(true);
        Host.StepSeconds(2f);
        var ninja = Ninja.Transform.Position;
        var p = guard.Transform.Position;
        // Ranges are used because the guard keeps circling: it may be anywhere from 1.2 to 2.9
        // above the ninja and up to 3.2 to either side.
        Assert.InRange(p.Y - ninja.Y, 1.2f, 2.9f);
        Assert.InRange(MathF.Abs(p.X - ninja.X), 0f, 3.2f);
        Assert.True(guard.CatchTime > 0.9f);
        Assert.False(Walking(guard));

        guard.SetCaught(false);
        // CatchTime must survive the release unchanged, neither running on nor resetting, because
        // a second catch resumes from it. The release also drops the guard to the floor within one
        // step, at the X where it was let go.
        var reached = guard.CatchTime;
        var released = guard.Transform.Position;
        Host.Step();
        Assert.Equal(reached, guard.CatchTime);
        Assert.Equal(0f, guard.Transform.Position.Y, 3);
        Assert.Equal(released.X, guard.Transform.Position.X, 1);
        guard.SetCaught(true);
        Host.Step();
        Assert.True(guard.CatchTime > reached, "a second catch carries on along the curve");
    }

    [Fact]
    public void A_guard_without_a_route_stands_and_only_chases()
    {
        // Neither a route nor DontPatrol is given, yet the guard ends up with dontPatrol set. The
        // ninja is 32 units away, so there is nothing to chase and it must not move.
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(12f, 0f, 0f));
        Begin(new Vector3(-20f, 0f, 0f));
        Host.StepSeconds(2f);
        Assert.True(guard.dontPatrol);
        Assert.Equal(12f, guard.Transform.Position.X, 3);
    }
}
