using System.Numerics;
using Nightstep.Desktop.Rendering;
using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// Which primitives are drawn without the shadow lookup: only those with no point within the lookup's reach
/// of the sun's region. One ruled out wrongly would lose its shadow; one kept wrongly only costs time.
/// </summary>
public class ShadowReachTests
{
    const float Reach = 0.1f;

    public static TheoryData<PrimitiveShape> Shapes => new()
    {
        PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Plane, PrimitiveShape.Quad,
    };

    [Theory, MemberData(nameof(Shapes))]
    public void A_primitive_within_reach_of_the_region_is_never_ruled_out_and_far_ones_are(PrimitiveShape shape)
    {
        var framing = new ShadowFraming();
        var sun = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        framing.Place(sun, new Vector3(2f, 3f, -14f), Vector3.UnitZ);
        var region = new ViewVolume(framing.RegionViewProjection);
        var points = DetailLevels.Build(shape, DetailLevels.Count(shape) - 1).Positions;
        var random = new Random(7);
        var ruledOut = 0;
        for (var i = 0; i < 3000; i++)
        {
            var scale = new Vector3(Next(random, 0.2f, 4f), Next(random, 0.2f, 4f), Next(random, 0.2f, 4f));
            var turn = Quaternion.Normalize(new Quaternion(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)));
            // Around the region (32 units wide, up to 120 deep along the light), its edges and well beyond.
            var at = new Vector3(Next(random, -45f, 50f), Next(random, -40f, 70f), Next(random, -60f, 40f));
            var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
            var near = points.Min(p => DistanceToRegion(Vector3.Transform(p, model), framing));
            var kept = region.MayReach(model, shape, Reach);
            if (near <= Reach) Assert.True(kept, $"{shape} at {at} comes within {near} of the region but was ruled out");
            if (!kept) ruledOut++;
        }
        Assert.True(ruledOut > 0, "nothing far from the region was ruled out");
    }

    static float Next(Random random, float from, float to) => from + (float)random.NextDouble() * (to - from);

    /// <summary>How far a world point is from the region's box (0 inside it), measured in the light's rigid view.</summary>
    static float DistanceToRegion(Vector3 world, ShadowFraming framing)
    {
        var p = Vector3.Transform(world, framing.RegionView);
        var half = ShadowFraming.HalfExtent;
        var dx = MathF.Max(MathF.Abs(p.X) - half, 0f);
        var dy = MathF.Max(MathF.Abs(p.Y) - half, 0f);
        // The box looks along -z from 1 to twice the light's distance.
        var dz = MathF.Max(MathF.Max(1f + p.Z, -2f * ShadowFraming.LightDistance - p.Z), 0f);
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
