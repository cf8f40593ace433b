using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>The broad phase's pair set is resized under the solver's feet: no pair may be lost on the way.</summary>
public class PotentialPairTests : PhysicsTest
{
    (int Slots, int Pairs) PairSet => World.Jitter.DynamicTree.HashSetInfo;

    [Fact]
    public void The_pair_set_starts_small_grows_for_a_crowd_shrinks_after_it_and_loses_no_contact()
    {
        Assert.True(World.PairSizing.Enabled, "this Jitter's pair set can no longer be sized");
        Floor(width: 200f);
        var keeper = Sphere("keeper", new Vector3(-90f, 0.5f, 0f), 0.5f);
        Dynamic(keeper);
        Steps(60);
        Assert.Equal(PotentialPairSizing.MinimumSlots, PairSet.Slots);
        var rest = keeper.Transform.Position.Y;

        // 512 weightless balls each overlapping its neighbours by 1 cm, so the set holds over a thousand pairs.
        var crowd = new List<SceneObject>();
        for (var x = 0; x < 8; x++)
        for (var y = 0; y < 8; y++)
        for (var z = 0; z < 8; z++)
        {
            var ball = Sphere($"ball{x}{y}{z}", new Vector3(x * 0.99f, 20f + y * 0.99f, z * 0.99f), 0.5f);
            Dynamic(ball, gravity: false);
            crowd.Add(ball);
        }
        Steps(2);
        Assert.True(PairSet.Pairs > 1000, $"the crowd made only {PairSet.Pairs} pairs");
        Assert.True(PairSet.Slots >= 2 * PairSet.Pairs, $"{PairSet.Pairs} pairs in {PairSet.Slots} slots");

        foreach (var ball in crowd) SceneObject.Destroy(ball);
        Steps(2);
        Assert.Equal(PotentialPairSizing.MinimumSlots, PairSet.Slots);

        // The keeper rested on the floor through both resizes and still does.
        Steps(60);
        Assert.Equal(rest, keeper.Transform.Position.Y, 2);
        Assert.Equal(0f, keeper.GetComponent<Rigidbody>()!.Velocity.Y, 2);
    }
}
