using System.Numerics;
using Nightstep.Desktop.Rendering;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// The sun's sampled region and still map as the camera travels: the region always lies inside the still
/// map on the same texel grid and depth range (so the copy between them is exact), the still map moves only
/// when the region leaves it, and a world point keeps its place on the grid while the camera glides.
/// </summary>
public class ShadowFramingTests
{
    static readonly Vector3 Sun = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(-30f * MathF.PI / 180f, 50f * MathF.PI / 180f, 0f));

    /// <summary>A point's texel coordinates and depth in a map of <paramref name="size"/> texels placed by <paramref name="viewProjection"/>.</summary>
    static Vector3 InMap(Vector3 world, Matrix4x4 viewProjection, int size)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3((clip.X / clip.W * 0.5f + 0.5f) * size, (clip.Y / clip.W * 0.5f + 0.5f) * size, clip.Z / clip.W);
    }

    public static TheoryData<string, Vector3> Walks => new()
    {
        { "running along a floor", new Vector3(0.37f, 0f, 0f) },
        { "running back", new Vector3(-0.41f, 0f, 0f) },
        { "climbing stairs", new Vector3(0.2f, 0.15f, 0f) },
        { "falling", new Vector3(0f, -0.5f, 0f) },
        { "a camera pulling away", new Vector3(0f, 0.05f, -0.3f) },
    };

    [Theory, MemberData(nameof(Walks))]
    public void The_region_stays_inside_the_still_map_on_its_grid_and_its_depths(string walk, Vector3 step)
    {
        _ = walk;
        var framing = new ShadowFraming();
        var camera = new Vector3(3f, 2f, -14f);
        var placements = 0;
        for (var frame = 0; frame < 400; frame++, camera += step)
        {
            var still = framing.StillViewProjection;
            if (framing.Place(Sun, camera, Vector3.UnitZ)) placements++;
            else Assert.Equal(still, framing.StillViewProjection);

            var (x, y) = framing.RegionInStill;
            Assert.InRange(x, 0, ShadowFraming.StillSize - ShadowFraming.Size);
            Assert.InRange(y, 0, ShadowFraming.StillSize - ShadowFraming.Size);
            var focus = camera + Vector3.UnitZ * ShadowFraming.FocusDistance;
            foreach (var offset in new[] { Vector3.Zero, new Vector3(7.3f, -2.1f, 4f), new Vector3(-11f, 5f, -6f), new Vector3(0.01f, 9f, 2f) })
            {
                var inRegion = InMap(focus + offset, framing.RegionViewProjection, ShadowFraming.Size);
                var inStill = InMap(focus + offset, framing.StillViewProjection, ShadowFraming.StillSize);
                Assert.InRange(inStill.X - x - inRegion.X, -0.01f, 0.01f);
                Assert.InRange(inStill.Y - y - inRegion.Y, -0.01f, 0.01f);
                Assert.InRange(inStill.Z - inRegion.Z, -1e-5f, 1e-5f);
            }
        }
        // About one placement for every quarter of the still map travelled (or every slack in depth), never one a frame.
        Assert.InRange(placements, 1, 1 + 400 * step.Length() / (ShadowFraming.DepthSlack * 0.5f));
    }

    [Fact]
    public void A_world_point_keeps_its_place_on_the_grid_while_the_camera_glides()
    {
        var framing = new ShadowFraming();
        var post = new Vector3(1.234f, 0.5f, -0.77f);
        float? fraction = null;
        for (var i = 0; i < 200; i++)
        {
            framing.Place(Sun, new Vector3(i * 0.0137f, 1f, -14f), Vector3.UnitZ);
            var x = InMap(post, framing.RegionViewProjection, ShadowFraming.Size).X;
            var f = x - MathF.Floor(x);
            fraction ??= f;
            Assert.InRange(MathF.Abs(f - fraction.Value), 0f, 0.01f);
        }
    }

    [Fact]
    public void The_still_map_is_placed_anew_when_the_sun_turns_and_not_while_the_camera_rests()
    {
        var framing = new ShadowFraming();
        var camera = new Vector3(0f, 2f, -14f);
        Assert.True(framing.Place(Sun, camera, Vector3.UnitZ));
        Assert.False(framing.Place(Sun, camera, Vector3.UnitZ));
        Assert.True(framing.Place(Sun + new Vector3(0.05f, 0f, 0f), camera, Vector3.UnitZ));
        Assert.False(framing.Place(Sun + new Vector3(0.05f, 0f, 0f), camera, Vector3.UnitZ));
    }
}
