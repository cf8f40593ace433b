using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>The broad phase's pair set is resized under the solver's feet: no pair may be lost on the way, and it must not churn.</summary>
public class PotentialPairTests : PhysicsTest
{
    (int Slots, int Pairs) PairSet => World.Jitter.DynamicTree.HashSetInfo;

    /// <summary>A ball resting on a wide floor, which must keep its contact through every resize.</summary>
    SceneObject RestingKeeper()
    {
        Floor(width: 200f);
        var keeper = Sphere("keeper", new Vector3(-90f, 0.5f, 0f), 0.5f);
        Dynamic(keeper);
        Steps(60);
        return keeper;
    }

    void AssertStillResting(SceneObject keeper, float rest)
    {
        Steps(60);
        Assert.Equal(rest, keeper.Transform.Position.Y, 2);
        Assert.Equal(0f, keeper.GetComponent<Rigidbody>()!.Velocity.Y, 2);
    }

    /// <summary>A weightless ball in a block whose neighbours overlap by 1 cm, so that each is a pair with each neighbour.</summary>
    static SceneObject CrowdBall(int x, int y, int z)
    {
        var ball = Sphere($"ball{x}.{y}.{z}", new Vector3(x * 0.99f, 20f + y * 0.99f, z * 0.99f), 0.5f);
        Dynamic(ball, gravity: false);
        return ball;
    }

    [Fact]
    public void A_crowd_made_at_once_grows_the_set_and_after_it_is_gone_the_set_is_small_again()
    {
        Assert.True(World.PairSizing.Enabled, "this Jitter's pair set can no longer be sized");
        var keeper = RestingKeeper();
        Assert.Equal(PotentialPairSizing.MinimumSlots, PairSet.Slots);
        var rest = keeper.Transform.Position.Y;

        var crowd = new List<SceneObject>();
        for (var x = 0; x < 8; x++)
        for (var y = 0; y < 8; y++)
        for (var z = 0; z < 8; z++) crowd.Add(CrowdBall(x, y, z));
        Steps(2);
        Assert.True(PairSet.Pairs > 1000, $"the crowd made only {PairSet.Pairs} pairs");
        Assert.True(PairSet.Slots >= 2 * PairSet.Pairs, $"{PairSet.Pairs} pairs in {PairSet.Slots} slots");

        foreach (var ball in crowd) SceneObject.Destroy(ball);
        Steps(2);
        Assert.Equal(PotentialPairSizing.MinimumSlots, PairSet.Slots);
        AssertStillResting(keeper, rest);
    }

    [Fact]
    public void A_crowd_that_gathers_step_by_step_grows_the_set_ahead_of_jitter_and_coming_and_going_again_makes_no_garbage()
    {
        Assert.True(World.PairSizing.ResizesWithoutGarbage, "this Jitter's pair slots can no longer be reached");
        var keeper = RestingKeeper();
        var rest = keeper.Transform.Position.Y;
        var crowd = new List<SceneObject>();
        var largest = 0;
        // A wall of balls, a column a step: up to about a thousand pairs, beyond what the smallest set holds.
        for (var x = 0; x < 32; x++)
        {
            for (var y = 0; y < 8; y++) crowd.Add(CrowdBall(x, y, 0));
            Steps(1);
            Assert.True(PairSet.Slots < PotentialPairSizing.JitterSlots, $"Jitter grew the set itself at {PairSet.Pairs} pairs");
            Assert.True(PairSet.Slots >= 2 * PairSet.Pairs, $"{PairSet.Pairs} pairs in {PairSet.Slots} slots");
            largest = Math.Max(largest, PairSet.Slots);
        }
        Assert.True(largest > PotentialPairSizing.MinimumSlots, $"the crowd never grew the set ({PairSet.Pairs} pairs)");

        // Once the crowd is gone the set is small again, so the narrow phase walks few slots.
        foreach (var ball in crowd) ball.SetActive(false);
        Steps(2);
        Assert.Equal(PotentialPairSizing.MinimumSlots, PairSet.Slots);
        AssertStillResting(keeper, rest);

        // The whole crowd back at once, then gone again: the set grows ahead of Jitter ball by ball, and back,
        // making no new slot array (the smallest is 4 KB). The first time, the world's own lists grow for so many
        // bodies woken at once; the second time is measured.
        (int Slots, int Pairs) regrown = default;
        long bytes = 0;
        for (var time = 0; time < 2; time++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var ball in crowd) ball.SetActive(true);
            Steps(1);
            regrown = PairSet;
            foreach (var ball in crowd) ball.SetActive(false);
            Steps(2);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(largest, regrown.Slots);
        Assert.True(regrown.Slots >= 2 * regrown.Pairs, $"{regrown.Pairs} pairs in {regrown.Slots} slots");
        Assert.Equal(PotentialPairSizing.MinimumSlots, PairSet.Slots);
        Assert.True(bytes < PotentialPairSizing.MinimumSlots * sizeof(long), $"{bytes} bytes made while the set grew and shrank");
        AssertStillResting(keeper, rest);
    }
}
