/*
 * Checks health pickups and flying debris by stepping the host and reading health, active flags
 * and transforms. The constructor lays only a floor, and each test spawns the objects it needs.
 * Pickup tests set health after play has started and then let a character walk into the pickup;
 * debris tests compare the blocks at several times around their two second life.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Hazards;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Health pickups heal once and never above the maximum; debris flies apart, tumbles and vanishes.</summary>
public class PickupAndDebrisTests : HazardWorld
{
    public PickupAndDebrisTests() => Floor(0f);

    /// <summary>
    /// Health before, amount and health after: 90 + 30 would be 120 but stops at 100, and the last
    /// row shows that a pickup is used up even at full health.
    /// </summary>
    public static TheoryData<int, int, int> Heals => new()
    {
        { 50, 30, 80 },
        { 90, 30, 100 },
        { 100, 30, 100 },
    };

    [Theory, MemberData(nameof(Heals))]
    public void A_pickup_heals_the_ninja_once_up_to_its_maximum_with_the_heal_effect(int before, int amount, int after)
    {
        var pickup = SpawnPickup(new Vector3(3f, 0f, 0f), amount);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        StartGame();
        Host.StepSeconds(0.3f);
        NinjaHealth.currentHealth = before;

        Walk(4f, 1.5f, until: () => !pickup.SceneObject.ActiveSelf);
        Assert.Equal(after, NinjaHealth.currentHealth);
        Assert.False(pickup.SceneObject.ActiveSelf);
        Assert.True(NinjaHealth.hpVFX!.IsPlaying, "the heal effect plays, even at full health");

        // Health goes back to its earlier value before the same ground is crossed again, so in the
        // 50 and 90 rows a second heal would show.
        NinjaHealth.currentHealth = before;
        Walk(-4f, 1.5f);
        Walk(4f, 1.5f);
        Assert.Equal(before, NinjaHealth.currentHealth);
    }

    [Fact]
    public void A_guard_that_walks_into_a_pickup_takes_it()
    {
        var pickup = SpawnPickup(new Vector3(2f, 0f, 0f), 30);
        // The route from 0 to 5 crosses the pickup at 2, while the ninja is held 20 units away so
        // that it can't take the pickup itself.
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(0f, 0f, 0f), route: [new Vector3(5f, 0f, 0f)]);
        SpawnNinja(new Vector3(-20f, 0f, 0f));
        Host.Step();
        HoldNinjaAt(new Vector3(-20f, 0f, 0f));
        StartGame();
        // Starting from 40, the pickup's 30 must give exactly 70, which stays below any cap.
        Health(guard).currentHealth = 40;

        Assert.True(Host.StepUntil(() => !pickup.SceneObject.ActiveSelf, 5f));
        Assert.Equal(70, Health(guard).currentHealth);
    }

    [Fact]
    public void Debris_placed_in_a_level_flies_apart_at_once_tumbles_and_is_gone_two_seconds_later()
    {
        var level = Host.Build(() =>
        {
            var root = new SceneObject("Heap");
            root.Transform.Position = new Vector3(0f, 0f, 0f);
            HazardPlaceables.Debris.Build(root, Nightstep.Game.Level.LevelFieldValues.Defaults(HazardPlaceables.Debris));
            return root;
        });
        var blocks = new List<DestoryBlock>();
        level.GetComponentsInChildren(blocks);
        Assert.Equal(6, blocks.Count);
        // ToList copies the poses now; a deferred query would read the transforms after they had
        // moved and every distance would be zero.
        var start = blocks.Select(b => (b.Transform.Position, b.Transform.WorldRotation)).ToList();

        Host.StepSeconds(0.5f);
        Assert.All(blocks, b => Assert.True(b.Exploded));
        Assert.All(blocks, b => Assert.Equal(Nightstep.Engine.Physics.BodyConstraints.None, b.body!.Constraints));
        for (var i = 0; i < blocks.Count; i++)
        {
            Assert.True(Vector3.Distance(start[i].Position, blocks[i].Transform.Position) > 0.2f, $"block {i} flew");
            // The absolute value is needed because q and -q are the same rotation; a dot below
            // 0.999 means a turn of more than about 5 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(start[i].WorldRotation, blocks[i].Transform.WorldRotation)) < 0.999f, $"block {i} tumbles");
        }
        // Blocks on both sides of the root show a spread, not a heap drifting one way.
        Assert.Contains(blocks, b => b.Transform.Position.X < -0.3f);
        Assert.Contains(blocks, b => b.Transform.Position.X > 0.3f);

        // These steps bracket the lifetime: 0.5 + 1.4 = 1.9 seconds with the blocks still active,
        // then 2.1 seconds with them gone.
        Host.StepSeconds(1.4f);
        Assert.All(blocks, b => Assert.True(b.SceneObject.ActiveSelf));
        Host.StepSeconds(0.2f);
        Assert.All(blocks, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_broken_statue_throws_off_its_chunks_which_vanish()
    {
        var statue = SpawnStatue(new Vector3(0f, 0f, 0f));
        Host.Step();
        var chunks = new List<DestoryBlock>();
        // Inactive children are included so that the chunks can be collected before the statue
        // breaks.
        statue.disabledObject!.GetComponentsInChildren(chunks, includeInactive: true);
        Assert.NotEmpty(chunks);
        Host.StepSeconds(1f);
        Assert.All(chunks, c => Assert.False(c.Exploded, "nothing flies while the statue stands"));

        // The chunks' time runs from the break, not from the spawn: they have already waited a
        // second, fly within 0.3 seconds and are gone after 2.3.
        statue.TakeDamage(1000f);
        Host.StepSeconds(0.3f);
        Assert.All(chunks, c => Assert.True(c.Exploded));
        Host.StepSeconds(2f);
        Assert.All(chunks, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(statue.disabledObject.ActiveSelf, "the stump stays");
    }
}
