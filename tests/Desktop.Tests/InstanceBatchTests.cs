using System.Numerics;
using Nightstep.Desktop.Rendering;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// A batch's copies put nearest first for the depth test keep their own matrices: a copy drawn with another's
/// pose would jump across the picture. Each copy's distance is carried in its matrix here, so a pairing lost in
/// growing or sorting shows.
/// </summary>
public class InstanceBatchTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(64)]
    [InlineData(300)]
    public void Copies_sorted_nearest_first_keep_their_own_matrices(int copies)
    {
        var batch = new InstanceBatch();
        var random = new Random(copies);
        // A first frame fills and empties it, as every frame does.
        for (var i = 0; i < copies; i++) batch.Add(Matrix4x4.Identity, 0f);
        batch.Clear();
        for (var i = 0; i < copies; i++)
        {
            var distance = (float)random.NextDouble() * 200f - 20f;
            batch.Add(Matrix4x4.CreateTranslation(distance, i, 0f), distance);
        }

        batch.SortByDistance();

        Assert.Equal(copies, batch.Count);
        var seen = new HashSet<float>();
        for (var i = 0; i < copies; i++)
        {
            var m = batch.Matrices[i];
            Assert.True(seen.Add(m.M42), $"copy {m.M42} appears twice");
            if (i > 0) Assert.True(batch.Matrices[i - 1].M41 <= m.M41, $"copy at {i} ({m.M41}) comes after a farther one ({batch.Matrices[i - 1].M41})");
        }
    }
}
