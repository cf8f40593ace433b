using System.Numerics;
using Nightstep.Engine.Animation;

namespace Nightstep.Engine.Tests.Animation;

public class EulerBatchTests
{
    static readonly float[] Angles = [1e9f, 0f, -0f, 1e-6f, 12.5f, -28f, 45f, 90f, -90f, 179.99f, 180f, -180f, 270f, 360f, 370f, -725.3f, 1e5f, float.NaN, float.PositiveInfinity];

    /// <summary>Batches shorter than, as long as and longer than the vector lanes, made in one batch one after another.</summary>
    public static TheoryData<int> Sizes() => [1, 2, 3, 5, 8, 11, 17, 40];

    /// <summary>
    /// Every rotation of a batch is bit for bit the one made alone from the same angles (the animator compares bones
    /// bit for bit and the physics reads them), whatever its place in the batch and however the batch was filled and
    /// refilled (also after rotations of angles no clip has); a batch given more rotations than it reserved room for keeps the ones before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_rotation_is_exactly_the_one_made_alone(int size)
    {
        var random = new Random(size);
        var batch = new EulerBatch();
        batch.Reserve(size / 2);
        // Used before for more rotations, none of them ordinary: nothing of that batch may show in the next.
        for (var i = 0; i < size + 8; i++) batch.Add(new Vector3(float.NaN, 1e9f, float.NaN));
        batch.Convert();
        for (var round = 0; round < 3; round++)
        {
            batch.Clear();
            var angles = new Vector3[size];
            for (var i = 0; i < size; i++)
            {
                angles[i] = new Vector3(Pick(random, i), Pick(random, i + 1), Pick(random, i + 2));
                batch.Add(angles[i]);
            }
            batch.Convert();
            Assert.Equal(size, batch.Count);
            for (var i = 0; i < size; i++)
            {
                var alone = Rotation.Euler(angles[i]);
                var got = batch.Result(i);
                Assert.True(BitwiseEquality.Same(alone, got), $"round {round} rotation {i} of {size} from {angles[i].X:R} {angles[i].Y:R} {angles[i].Z:R}: {got}, alone {alone}, again {Rotation.Euler(angles[i])}");
            }
        }
    }

    // Mostly angles anywhere in a few turns; every fourth one from the table of edges.
    static float Pick(Random random, int i) =>
        i % 4 == 0 ? Angles[random.Next(Angles.Length)] : (float)(random.NextDouble() * 1440 - 720);
}
