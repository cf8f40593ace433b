/*
 * Checks DetailLevels from two sides: the meshes it builds and the level that ViewVolume.MaySee
 * picks. MeasuredGap works out from the triangles how far a mesh falls short of the true curve,
 * which tests the stated Gap. ProjectedRadius works out a sphere's size in pixels from the matrix
 * alone, and stated gap times that size must stay within MaxGapPixels. Level 0 is the coarsest and
 * Count - 1 the finest throughout.
 */
using System.Numerics;
using Nightstep.Desktop.Rendering;
using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.Tests;

/// <summary>The coarser copies of round primitives, and the choice between them by size in the picture.</summary>
public class DetailLevelsTests
{
    static readonly PrimitiveShape[] RoundShapes = [PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder];

    public static TheoryData<PrimitiveShape, int> RoundLevels()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (var shape in RoundShapes)
        {
            // Each shape is asked for its own count, so a level added to one shape is tested
            // without a change here.
            for (var level = 0; level < DetailLevels.Count(shape); level++) data.Add(shape, level);
        }
        return data;
    }

    /// <summary>
    /// How far the facets of <paramref name="g"/> lie inside the round surface, as a share of the radius 0.5:
    /// each triangle's plane against the centre of the curve under it (the capsule's hemispheres are centred
    /// half a unit up and down, a cylinder's side on its axis; its flat caps have no gap).
    /// </summary>
    static float MeasuredGap(MeshGeometry g, PrimitiveShape shape)
    {
        // Half the length of the straight part along Y, which limits how far the centre of
        // curvature may slide from the origin.
        var halfStraight = shape switch { PrimitiveShape.Capsule => 0.5f, PrimitiveShape.Cylinder => 1f, _ => 0f };
        var worst = 0f;
        for (var i = 0; i < g.Indices.Count; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Cap triangles face straight up or down, and their distance from the axis point says
            // nothing about roundness.
            if (shape == PrimitiveShape.Cylinder && MathF.Abs(normal.Y) > 0.99f) continue;
            // The centre follows the triangle's mean height until the straight part ends. On a
            // capsule, a mean height of 0.2 gives a centre at 0.2, while 0.8 is clamped to 0.5,
            // the middle of the upper hemisphere.
            var centre = new Vector3(0f, Math.Clamp((a.Y + b.Y + c.Y) / 3f, -halfStraight, halfStraight), 0f);
            // Any corner serves, since all three lie in the plane, and the absolute value makes
            // the winding order irrelevant.
            var distance = MathF.Abs(Vector3.Dot(normal, a - centre));
            // A plane 0.49 from the centre gives (0.5 - 0.49) / 0.5 = 0.02. The worst facet
            // decides.
            worst = MathF.Max(worst, (0.5f - distance) / 0.5f);
        }
        return worst;
    }

    [Theory]
    [MemberData(nameof(RoundLevels))]
    public void A_level_stays_within_its_stated_gap_of_the_round_surface_and_the_statement_is_not_loose(PrimitiveShape shape, int level)
    {
        var measured = MeasuredGap(DetailLevels.Build(shape, level), shape);
        var stated = DetailLevels.Gap(shape, level);
        // The 0.1% margin absorbs float rounding; the lower bound of 70% below keeps an overstated
        // gap from passing, which would make the choice finer than needed.
        Assert.True(measured <= stated * 1.001f, $"{shape} level {level}: facets lie {measured:0.0000} inside, more than the {stated:0.0000} stated");
        Assert.True(measured >= stated * 0.7f, $"{shape} level {level}: facets lie only {measured:0.0000} inside, far less than the {stated:0.0000} stated");
    }

    [Fact]
    public void Levels_get_finer_in_turn_and_the_last_is_the_full_detail_shape()
    {
        foreach (var shape in RoundShapes)
        {
            var count = DetailLevels.Count(shape);
            for (var level = 1; level < count; level++)
            {
                Assert.True(DetailLevels.Gap(shape, level) < DetailLevels.Gap(shape, level - 1), $"{shape} level {level} should be finer than level {level - 1}");
                Assert.True(DetailLevels.Build(shape, level).Positions.Count > DetailLevels.Build(shape, level - 1).Positions.Count);
            }
            // The capsule is the sphere mesh stretched by 1, matching the half unit up and down
            // used in MeasuredGap.
            var full = shape == PrimitiveShape.Cylinder ? MeshGeometry.Cylinder() : MeshGeometry.Sphere(stretch: shape == PrimitiveShape.Capsule ? 1f : 0f);
            Assert.Equal(full.Positions, DetailLevels.Build(shape, count - 1).Positions);
        }
        Assert.Equal(1, DetailLevels.Count(PrimitiveShape.Box));
        Assert.Equal(0, DetailLevels.For(PrimitiveShape.Box, 500f));
    }

    /// <summary>Pictures and their views: a perspective camera looking down +Z and the sun's square box.</summary>
    public static TheoryData<string, Matrix4x4, float, float> Views() => new()
    {
        { "camera", Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 540f / 960f, 0.3f, 500f), 540f, 960f },
        { "wide camera", Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 4f, 2560f / 1080f, 0.3f, 500f), 2560f, 1080f },
        { "sun", Matrix4x4.CreateLookAt(new Vector3(0f, 40f, -40f), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(32f, 32f, 1f, 120f), 1024f, 1024f },
    };

    /// <summary>Pixels from the centre of a sphere of <paramref name="radius"/> at <paramref name="centre"/> to its outline, across the view.</summary>
    static float ProjectedRadius(Matrix4x4 viewProjection, float width, float height, Vector3 centre, float radius)
    {
        Vector2 Pixel(Vector3 p)
        {
            // Dividing by W gives a range of -1 to 1, so half the picture size turns it into
            // pixels. The origin stays mid-picture and Y is not flipped, as only distances are
            // taken.
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            return new Vector2(clip.X / clip.W * width / 2f, clip.Y / clip.W * height / 2f);
        }
        Matrix4x4.Invert(viewProjection, out var inverse);
        // The view's own right and up directions at the centre's depth.
        var clipCentre = Vector4.Transform(new Vector4(centre, 1f), viewProjection);
        Vector3 Along(Vector4 clipStep)
        {
            // Scaling the step by W moves the point 0.01 after the perspective divide while
            // leaving its depth alone. Mapped back to the world, it yields a unit direction along
            // the screen axis.
            var w = Vector4.Transform(clipCentre + clipStep * clipCentre.W, inverse);
            return Vector3.Normalize(new Vector3(w.X, w.Y, w.Z) / w.W - centre);
        }
        var across = Vector2.Distance(Pixel(centre), Pixel(centre + Along(new Vector4(0.01f, 0f, 0f, 0f)) * radius));
        var up = Vector2.Distance(Pixel(centre), Pixel(centre + Along(new Vector4(0f, 0.01f, 0f, 0f)) * radius));
        // Perspective can stretch the outline more along one axis, so the larger radius gives the
        // stricter check.
        return MathF.Max(across, up);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_level_chosen_in_a_view_keeps_the_outline_within_a_pixel_and_coarsens_with_distance(string name, Matrix4x4 viewProjection, float width, float height)
    {
        var view = new ViewVolume(viewProjection, width, height);
        foreach (var shape in RoundShapes)
        {
            foreach (var scale in (ReadOnlySpan<float>)[0.2f, 1f, 4f])
            {
                // Lets the nearest distance pass the ordering check, whatever level it takes.
                var last = int.MaxValue;
                foreach (var distance in (ReadOnlySpan<float>)[2f, 5f, 10f, 20f, 40f, 80f, 160f, 320f])
                {
                    // Distance does not change size in the sun's orthographic view, so there it
                    // only slides the shape sideways, from 0.05 to 8 units, within the box's half
                    // width of 16.
                    var centre = name == "sun" ? new Vector3(distance / 40f, 0f, 0f) : new Vector3(0.5f, 0.3f, distance);
                    var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre);
                    Assert.True(view.MaySee(model, shape, out var detail), $"{name}: a {shape} at {distance} should be in view");
                    // The finest level is exempt: a shape filling the picture may exceed the limit
                    // with nothing finer left to choose.
                    if (detail < DetailLevels.Count(shape) - 1)
                    {
                        var pixels = ProjectedRadius(viewProjection, width, height, centre, 0.5f * scale);
                        Assert.True(DetailLevels.Gap(shape, detail) * pixels <= DetailLevels.MaxGapPixels,
                            $"{name}: a {shape} {pixels:0.0} px round at {distance} took level {detail}, whose gap is {DetailLevels.Gap(shape, detail) * pixels:0.00} px");
                    }
                    Assert.True(detail <= last, $"{name}: a {shape} at {distance} took a finer level ({detail}) than nearer ({last})");
                    last = detail;
                }
                // At 320 units a shape of scale 1 is only a pixel or so in radius, so the coarsest
                // level must be reached. Scale 4 is left out because it is four times larger
                // there.
                if (name != "sun" && scale <= 1f) Assert.Equal(0, last);
            }
        }
    }

    [Fact]
    public void Without_a_picture_size_every_round_shape_is_drawn_at_full_detail()
    {
        // No width or height is passed, so no pixel size can be worked out. The shape sits 300
        // units away, inside the far plane of 500, where a sized view could choose a coarser
        // level.
        var view = new ViewVolume(Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.3f, 500f));
        foreach (var shape in RoundShapes)
        {
            Assert.True(view.MaySee(Matrix4x4.CreateTranslation(0f, 0f, 300f), shape, out var detail));
            Assert.Equal(DetailLevels.Count(shape) - 1, detail);
        }
    }
}
