/*
 * Places the ninja around a stationary guard, steps the host and reads what the guard noticed. The
 * constructor builds two floors and both characters, then starts play; xUnit creates a new
 * instance for each test case, so no noticed state carries over. The host must be stepped between
 * a move or layer change and the assertion, because the guard looks during a step.
 */
using System.Numerics;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Combat;

/// <summary>What a guard notices: anything on its player mask inside the sphere and on its floor, by height alone.</summary>
public class PerceptionTests : CombatWorld
{
    readonly AIController guard;

    public PerceptionTests()
    {
        Floor(0f);
        Floor(UpperFloor);
        // Thirty units away is well outside the guard's view radius of 10, so nothing is noticed
        // until a test moves the ninja.
        SpawnNinja(new Vector3(-30f, 0f, 0f));
        // A stationary guard facing +x, so "behind" is -x.
        guard = SpawnGuard(WeaponTypes.sword, Vector3.Zero, facingX: 1f, tuning: new() { DontPatrol = true, ViewRadius = 10f });
        Host.Step();
        StartGame();
    }

    /// <summary>Where the ninja's feet stand relative to the guard's feet, and whether it is noticed.</summary>
    public static TheoryData<string, float, float, bool> Places => new()
    {
        { "ahead on the floor", 6f, 0f, true },
        { "behind its back", -6f, 0f, true },
        { "1.9 above", 3f, 1.9f, true },
        { "2.0 above", 3f, 2f, false },
        { "1.9 below", 3f, -1.9f, true },
        { "2.0 below", 3f, -2f, false },
        { "just inside the sphere", 9.8f, 0f, true },
        { "outside the sphere", 10.6f, 0f, false },
        { "on the floor above", 2f, UpperFloor, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_ninja_is_noticed_only_inside_the_sphere_on_the_guards_floor(string where, float dx, float feetHeight, bool noticed)
    {
        Ninja.canPlayerMove = false;
        // The transform of a standing ninja sits StandHeight above its feet, so a row with feet at
        // 1.9 puts the transform at 1.9 + StandHeight.
        Ninja.Transform.Position = new Vector3(dx, feetHeight + NinjaTemplate.StandHeight, 0f);
        Host.Step();
        Assert.True(guard.PlayerNoticed == noticed, where);
        if (noticed) Assert.Same(Ninja.SceneObject, guard.NoticedPlayer);
    }

    [Fact]
    public void A_wall_between_them_hides_nothing()
    {
        Wall(3f);
        HoldNinjaAt(new Vector3(6f, 0f, 0f));
        Host.Step();
        Assert.True(guard.PlayerNoticed);
    }

    [Fact]
    public void A_ninja_on_the_concealed_layer_is_not_noticed_even_next_to_the_guard()
    {
        HoldNinjaAt(new Vector3(2f, 0f, 0f));
        Ninja.SceneObject.Layer = PlayerScript.ConcealedLayer;
        Host.Step();
        Assert.False(guard.PlayerNoticed);

        // Only the layer changes back, not the position, which shows that the layer alone hid the
        // ninja.
        Ninja.SceneObject.Layer = PlayerScript.VisibleLayer;
        Host.Step();
        Assert.True(guard.PlayerNoticed);
    }

    [Fact]
    public void Nothing_is_noticed_or_done_before_the_level_is_played()
    {
        StandardAssets.SA.IsGame = false;
        HoldNinjaAt(new Vector3(3f, 0f, 0f));
        // Three units ahead would be noticed in play, so an unchanged position also shows that the
        // guard has not begun a chase.
        var at = guard.Transform.Position;
        Host.StepSeconds(1f);
        Assert.False(guard.PlayerNoticed);
        Assert.Equal(at, guard.Transform.Position);
    }
}
