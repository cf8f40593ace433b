using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Tests.Combat;

/// <summary>
/// The guards' shortcut around their looks and reach rays on the player layer: wherever it answers "nothing", the
/// physics world finds nothing either, with the ninja's capsule brushing the ray or the sphere from every side; it
/// answers for a ninja plainly away, and leaves a mask with any other layer to the physics world.
/// </summary>
public class PlayerLayerShortcutTests : CombatWorld
{
    static readonly int Mask = CombatLayers.GuardReachMask;
    static readonly Vector3 Origin = new(0f, 1f, 0f);

    public PlayerLayerShortcutTests()
    {
        Floor(0f);
        Floor(UpperFloor);
        SpawnNinja(new Vector3(-30f, 0f, 0f));
        Host.Step();
        StartGame();
    }

    /// <summary>The ninja's feet at <paramref name="feet"/>, its capsule placed there in the physics world at once.</summary>
    void Place(Vector3 feet)
    {
        HoldNinjaAt(feet);
        Physics.SyncTransforms();
    }

    /// <summary>Feet all around a probe reaching <paramref name="reach"/> along +x from about the origin: before, beside, across and past its end, above and below.</summary>
    static IEnumerable<Vector3> FeetAround(float reach)
    {
        for (var x = -reach - 2f; x <= reach + 2f; x += 0.02f)
        {
            foreach (var y in (float[])[-3.5f, -2.6f, -1f, 0f, 0.9f, 1.6f])
                foreach (var z in (float[])[0f, 0.9f])
                    yield return new Vector3(x, y, z);
        }
    }

    public static TheoryData<float> Reaches => [AttackSystem.MeleeReach, AttackSystem.PistolReach, GuardTemplates.BlockingRayLength];

    [Theory, MemberData(nameof(Reaches))]
    public void Where_it_says_a_ray_finds_nothing_the_ray_finds_nothing(float reach)
    {
        foreach (var feet in FeetAround(reach))
        {
            Place(feet);
            if (PlayerLayerShortcut.RayFindsNothing(Mask, Origin, Vector3.UnitX, reach))
                Assert.False(Physics.Raycast(Origin, Vector3.UnitX, reach, Mask), $"the ray hits the ninja standing at {feet}");
        }
    }

    public static TheoryData<float> Radii => [3f, 10f];

    [Theory, MemberData(nameof(Radii))]
    public void Where_it_says_a_sphere_finds_nothing_the_sphere_finds_nothing(float radius)
    {
        var found = new List<Collider>();
        foreach (var feet in FeetAround(radius))
        {
            Place(feet);
            Assert.True(PlayerLayerShortcut.CapsuleBox(Mask, out var capsule));
            if (PlayerLayerShortcut.Apart(Vector3.Zero, radius, capsule))
                Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, radius, found, Mask));
        }
    }

    [Fact]
    public void It_answers_for_a_ninja_plainly_away_and_leaves_the_rest_to_the_physics_world()
    {
        Place(new Vector3(5f, 0f, 0f));
        Assert.True(PlayerLayerShortcut.RayFindsNothing(Mask, Origin, Vector3.UnitX, AttackSystem.MeleeReach));
        Assert.False(PlayerLayerShortcut.RayFindsNothing(Mask, Origin, Vector3.UnitX, AttackSystem.PistolReach));

        Place(new Vector3(1f, UpperFloor, 0f));
        Assert.True(PlayerLayerShortcut.RayFindsNothing(Mask, Origin, Vector3.UnitX, AttackSystem.PistolReach));
        // A mask with another layer finds more than the ninja: the floor under the ray's end here.
        var withFloors = Mask | LayerMask.Of(CombatLayers.Default);
        Assert.False(PlayerLayerShortcut.RayFindsNothing(withFloors, Origin, -Vector3.UnitY, 2f));
        Assert.True(Physics.Raycast(Origin, -Vector3.UnitY, 2f, withFloors));
        Assert.False(PlayerLayerShortcut.CapsuleBox(withFloors, out _));
    }

    [Fact]
    public void Without_a_ninja_every_query_runs()
    {
        Nightstep.Engine.SceneObject.Destroy(Ninja.SceneObject);
        Host.Step();
        Assert.False(PlayerLayerShortcut.CapsuleBox(Mask, out _));
        Assert.False(PlayerLayerShortcut.RayFindsNothing(Mask, Origin, Vector3.UnitX, AttackSystem.MeleeReach));
    }

    [Fact]
    public void A_look_off_the_guards_floor_keeps_nothing_of_the_ninja()
    {
        var guard = SpawnGuard(WeaponTypes.sword, Vector3.Zero, facingX: 1f, tuning: new() { DontPatrol = true, ViewRadius = 10f });
        HoldNinjaAt(new Vector3(3f, 0f, 0f));
        Host.Step();
        Assert.Equal([Ninja.characterController!], guard.playerInRange);

        HoldNinjaAt(new Vector3(3f, UpperFloor, 0f));
        Host.Step();
        Assert.False(guard.PlayerNoticed);
        Assert.Empty(guard.playerInRange);
    }
}
