/*
 * Compares the engine's own ray casts for capsule, box, sphere and offset shapes with Jitter's
 * built-in shapes of the same size, used as the reference. Named cases and seeded random rays go
 * through Compare for bare capsules, or CompareOrGraze for placed shapes; both cast the same ray
 * at the two shapes and pass shared hits to AssertSameHit. When one hits and the other misses,
 * Compare measures how near the ray comes to the capsule's surface, while CompareOrGraze nudges
 * the ray and sees whether the reference changes its mind. One further test checks a placed
 * capsule against a result worked out by hand.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>
/// The exact ray tests of capsules and of placed shapes must answer as Jitter's general iterative test does on
/// the same shape: hit or miss alike (but for rays that only graze the surface), the same parameter and the same
/// unit normal, an origin inside hitting at once with a zero normal, whatever the direction's length.
/// </summary>
public class ShapeRayTests
{
    /// <summary>
    /// An allowance in distance, not in lambda; AssertSameHit converts it using the direction's
    /// length and the slant of the hit.
    /// </summary>
    const float LambdaTolerance = 2e-3f;
    /// <summary>
    /// Compare uses this as the largest gap between ray and surface that excuses a disagreement,
    /// CompareOrGraze as the size of its sideways nudge.
    /// </summary>
    const float GrazeTolerance = 2e-3f;
    /// <summary>
    /// A distance along the ray, so it is compared with lambda times the direction's length.
    /// </summary>
    const float FarOff = 100f;

    /// <summary>
    /// The columns are name, radius, length of the cylindrical part, origin and direction. The caps
    /// add a radius at each end: radius 0.5 and length 1 reach from y = -1 to y = 1, so a level ray
    /// at y = 1.2 passes over. Lambda counts in directions: the first case starts at x = -3, meets
    /// the side near x = -0.5 and gives about 2.5.
    /// </summary>
    public static TheoryData<string, float, float, JVector, JVector> CapsuleCases => new()
    {
        { "side", 0.5f, 1f, new JVector(-3f, 0.2f, 0f), new JVector(1f, 0f, 0f) },
        { "side, slanting", 0.4f, 1.2f, new JVector(-2f, -1f, 1.5f), new JVector(2f, 1.1f, -1.4f) },
        { "top cap, straight down", 0.5f, 1f, new JVector(0f, 3f, 0f), new JVector(0f, -1f, 0f) },
        { "top cap, off the axis and slanting", 0.5f, 1f, new JVector(1f, 3f, 0.3f), new JVector(-0.3f, -1f, -0.1f) },
        { "bottom cap, from the side below", 0.3f, 1.4f, new JVector(-2f, -1.6f, 0f), new JVector(1f, 0.4f, 0f) },
        { "bottom cap, straight up", 0.5f, 1f, new JVector(0.2f, -4f, -0.1f), new JVector(0f, 1f, 0f) },
        { "parallel to the axis, beside it", 0.5f, 1f, new JVector(0.6f, -4f, 0f), new JVector(0f, 1f, 0f) },
        { "parallel to the axis, beyond the end and leaving", 0.5f, 1f, new JVector(0.1f, 2f, 0f), new JVector(0f, 1f, 0f) },
        { "pointing away from the side", 0.5f, 1f, new JVector(-3f, 0f, 0f), new JVector(-1f, 0.1f, 0f) },
        { "passing beside", 0.5f, 1f, new JVector(-3f, 0f, 0.8f), new JVector(1f, 0f, 0f) },
        { "passing over the top", 0.5f, 1f, new JVector(-3f, 1.2f, 0f), new JVector(1f, 0f, 0f) },
        { "enters the cylinder beyond the end, misses the cap", 0.5f, 1f, new JVector(-3f, 1.4f, 0f), new JVector(1f, 0.05f, 0f) },
        { "inside, in the middle", 0.5f, 1f, new JVector(0.1f, 0.2f, -0.2f), new JVector(1f, 0f, 0f) },
        { "inside a cap", 0.5f, 1f, new JVector(0f, 0.8f, 0.1f), new JVector(0f, 1f, 0f) },
        { "no cylinder: a sphere", 0.5f, 0f, new JVector(-2f, 0.3f, 0.1f), new JVector(1f, 0f, 0f) },
        { "no cylinder, from above", 0.5f, 0f, new JVector(0.1f, 2f, 0f), new JVector(0f, -1f, 0f) },
        { "long direction", 0.5f, 1f, new JVector(-3f, 0.2f, 0f), new JVector(40f, 0f, 0.5f) },
        { "short direction", 0.5f, 1f, new JVector(0.2f, 3f, -1f), new JVector(-0.01f, -0.1f, 0.03f) },
        { "tall and thin, the guard's", 0.35f, 1.1f, new JVector(-1.2f, 0.5f, 0f), new JVector(1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void A_capsule_answers_as_the_general_test(string name, float radius, float length, JVector origin, JVector direction)
    {
        var exact = new CapsuleColliderShape(null!, radius, length);
        var general = new CapsuleShape(radius, length);
        Compare(name, exact, general, origin, direction, radius, length);
    }

    [Fact]
    public void A_capsule_gives_jitters_answers_over_many_rays()
    {
        // The fixed seed repeats the same rays on each run, so a failure's shape and ray numbers
        // can be reproduced. Adding or reordering random draws changes the rays that follow.
        var random = new Random(11);
        for (var shape = 0; shape < 12; shape++)
        {
            var radius = 0.1f + (float)random.NextDouble();
            // Shapes 0, 4 and 8 have no cylindrical part and so are spheres, a limiting case that
            // random lengths would hardly ever reach.
            var length = shape % 4 == 0 ? 0f : 2f * (float)random.NextDouble();
            var exact = new CapsuleColliderShape(null!, radius, length);
            var general = new CapsuleShape(radius, length);
            for (var ray = 0; ray < 400; ray++)
            {
                var (origin, direction) = RandomRay(random, radius + length);
                Compare($"capsule {shape}, ray {ray}", exact, general, origin, direction, radius, length);
            }
        }
    }

    [Fact]
    public void A_placed_shape_gives_jitters_answers_over_many_rays()
    {
        var random = new Random(5);
        for (var shape = 0; shape < 18; shape++)
        {
            var translation = new JVector(Coordinate(random, 1f), Coordinate(random, 1f), Coordinate(random, 1f));
            // The small Z term guards against an axis of all zeros, which could not be normalized.
            var axis = new JVector(Coordinate(random, 1f), Coordinate(random, 1f), Coordinate(random, 1f)) + new JVector(0f, 0f, 0.01f);
            // Shapes 0, 6 and 12, all of them capsules, are only moved; the rest are also turned,
            // by up to 3 radians either way.
            var rotation = shape % 6 == 0
                ? JMatrix.Identity
                : JMatrix.CreateFromQuaternion(JQuaternion.CreateFromAxisAngle(JVector.Normalize(axis), Coordinate(random, 3f)));
            var size = 0.2f + (float)random.NextDouble();
            RigidBodyShape exactInner, plainInner;
            // Both inner shapes must have identical dimensions, or the comparison means nothing.
            // Eighteen shapes give six of each kind.
            switch (shape % 3)
            {
                case 0:
                    exactInner = new CapsuleColliderShape(null!, size * 0.5f, size);
                    plainInner = new CapsuleShape(size * 0.5f, size);
                    break;
                case 1:
                    var box = new JVector(size, size * 1.5f, size * 0.7f);
                    exactInner = new BoxColliderShape(null!, box);
                    plainInner = new BoxShape(box);
                    break;
                default:
                    exactInner = new SphereColliderShape(null!, size);
                    plainInner = new SphereShape(size);
                    break;
            }
            var exact = new OffsetColliderShape(null!, exactInner, translation, rotation);
            var general = new TransformedShape(plainInner, translation, rotation);
            for (var ray = 0; ray < 300; ray++)
            {
                var (origin, direction) = RandomRay(random, 2f * size);
                // RandomRay aims around the origin of space, so the start is shifted to the
                // shape's centre. The direction is a difference of points and needs no shift.
                origin += translation;
                // Disagreement is allowed only at a graze: probe whether the general test flips when nudged.
                CompareOrGraze($"placed shape {shape}, ray {ray}", exact, general, origin, direction);
            }
        }
    }

    [Fact]
    public void A_placed_capsule_turned_on_its_side_is_hit_on_its_rounded_end()
    {
        // A capsule lying along X, 1 m to the right: a ray along X meets the end cap's pole.
        var rotation = JMatrix.CreateFromQuaternion(JQuaternion.CreateFromAxisAngle(JVector.UnitZ, MathF.PI / 2f));
        // The quarter turn about Z lays the capsule's Y axis along X. It reaches 0.5 + 0.25 = 0.75
        // from its centre at x = 1, so the near pole is at x = 0.25.
        var shape = new OffsetColliderShape(null!, new CapsuleColliderShape(null!, 0.25f, 1f), new JVector(1f, 0f, 0f), rotation);

        Assert.True(shape.LocalRayCast(new JVector(-2f, 0f, 0f), new JVector(2f, 0f, 0f), out var normal, out var lambda));
        // From x = -2 to the pole is 2.25, and the direction is 2 long, so lambda is 1.125; a
        // result in plain distance would fail.
        Assert.Equal((3f - 0.75f) / 2f, lambda, 4);
        AssertClose(new JVector(-1f, 0f, 0f), normal, "rounded end");
    }

    /// <summary>
    /// For unplaced capsules only, since the graze check relies on the capsule being all points
    /// within a radius of a segment on Y.
    /// </summary>
    static void Compare(string name, RigidBodyShape exact, RigidBodyShape general, JVector origin, JVector direction, float radius, float length)
    {
        var hit = exact.LocalRayCast(origin, direction, out var normal, out var lambda);
        var expected = general.LocalRayCast(origin, direction, out var expectedNormal, out var expectedLambda);
        if (hit != expected)
        {
            // Zero means the ray exactly touches the surface. With radius 0.5, a closest approach
            // of 0.501 gives a gap of 0.001 and is excused, while 0.51 gives 0.01 and fails.
            var gap = MathF.Abs(RayToSegment(origin, direction, length * 0.5f) - radius);
            Assert.True(gap < GrazeTolerance, $"{name}: exact says {(hit ? "hit" : "miss")}, general test the opposite, {gap} from a graze");
            return;
        }
        if (!hit) return;
        AssertSameHit(name, normal, lambda, expectedNormal, expectedLambda, direction);
    }

    /// <summary>
    /// Works for any shape, as it needs no formula for the distance to the surface; the price is up
    /// to two more casts when the answers differ.
    /// </summary>
    static void CompareOrGraze(string name, RigidBodyShape exact, RigidBodyShape general, JVector origin, JVector direction)
    {
        var hit = exact.LocalRayCast(origin, direction, out var normal, out var lambda);
        var expected = general.LocalRayCast(origin, direction, out var expectedNormal, out var expectedLambda);
        // The general test now and then reports a ray passing by as hitting thousands of metres on; queries cut
        // rays far shorter, so that answer counts as the miss it is (Jitter's own exact box test agrees).
        if (expected && expectedLambda * direction.Length() > FarOff) expected = false;
        if (hit != expected)
        {
            // In Jitter % is the cross product, so this is a step of GrazeTolerance at right
            // angles to the ray; the fixed vector merely selects one such direction.
            var side = JVector.Normalize(direction % new JVector(0.3f, 1f, 0.7f)) * GrazeTolerance;
            // If the reference flips on either side, the ray runs along the edge of the shape and
            // either answer is acceptable.
            var grazing = general.LocalRayCast(origin + side, direction, out _, out _) != expected
                          || general.LocalRayCast(origin - side, direction, out _, out _) != expected;
            Assert.True(grazing, $"{name}: exact says {(hit ? "hit" : "miss")}, general test the opposite ({expectedLambda}, {expectedNormal}) at {origin} + t {direction}, and not at a graze");
            return;
        }
        if (!hit) return;
        AssertSameHit(name, normal, lambda, expectedNormal, expectedLambda, direction);
    }

    /// <summary>
    /// Callers must have established that both tests hit; after a miss the normals and lambdas are
    /// not meaningful to compare.
    /// </summary>
    static void AssertSameHit(string name, JVector normal, float lambda, JVector expectedNormal, float expectedLambda, JVector direction)
    {
        // Where the ray meets the surface at a slant, a small error across the surface is a larger one along the ray.
        var incidence = MathF.Max(MathF.Abs(JVector.Dot(normal, direction)) / direction.Length(), 0.02f);
        // Dividing by the length turns distance into lambda: a head-on hit allows 0.002 for a
        // direction of length 1 but 0.00005 for length 40. The incidence is held at 0.02 or more,
        // so a slanting hit widens this at most fifty times.
        var tolerance = LambdaTolerance / (direction.Length() * incidence);
        Assert.True(MathF.Abs(lambda - expectedLambda) <= tolerance, $"{name}: lambda {lambda}, general test {expectedLambda}, direction {direction}, normals {normal} {expectedNormal}");
        // A reference lambda of zero means the ray began inside. The exact test must then give
        // precisely zero for both, and the return skips the unit-length check that a zero normal
        // would fail.
        if (expectedLambda == 0f)
        {
            Assert.True(lambda == 0f && normal == JVector.Zero, $"{name}: from inside, lambda {lambda} and normal {normal}");
            return;
        }
        // Near an edge of a box the general test's normal may be either face's: compare where it is well defined.
        if (MathF.Abs(expectedNormal.Length() - 1f) < 1e-3f) AssertClose(expectedNormal, normal, name);
    }

    static void AssertClose(JVector expected, JVector actual, string name)
    {
        // Length is checked first because the dot product below measures an angle only between
        // unit vectors; an overlong normal could pass it while pointing elsewhere.
        Assert.True(MathF.Abs(actual.Length() - 1f) < 1e-4f, $"{name}: normal {actual} is not unit");
        // A cosine of 0.998 allows about 3.6 degrees between the normals.
        Assert.True(JVector.Dot(expected, actual) > 0.998f, $"{name}: normal {actual}, expected {expected}");
    }

    static (JVector Origin, JVector Direction) RandomRay(Random random, float size)
    {
        // Origins spread wider than targets: for size 1 they lie within 3 of the centre on each
        // axis and targets within 1, so rays mostly start outside but some begin inside.
        var spread = 2.5f * size + 0.5f;
        var origin = new JVector(Coordinate(random, spread), Coordinate(random, spread), Coordinate(random, spread));
        // Most rays aim near the shape, some along the axis; the direction's length varies widely.
        var target = new JVector(Coordinate(random, size), Coordinate(random, size), Coordinate(random, size));
        // Of eight equally likely draws, one gives an arbitrary direction, one runs along Y,
        // parallel to an unturned capsule's axis, and six aim at the target.
        var direction = random.Next(8) switch
        {
            0 => new JVector(Coordinate(random, 1f), Coordinate(random, 1f), Coordinate(random, 1f)),
            1 => new JVector(0f, Coordinate(random, 1f), 0f),
            _ => target - origin,
        };
        // The exponent runs from -1.5 to 1.5, scaling directions by roughly 0.03 to 32, evenly
        // across magnitudes.
        var scale = MathF.Pow(10f, Coordinate(random, 1.5f));
        // The tiny Z part is added after scaling so it is not shrunk, and keeps a direction from
        // being all zeros.
        return (origin, direction * scale + new JVector(0f, 0f, 1e-6f));
    }

    /// <summary>
    /// Maps a draw between 0 and 1 to the range from -half to half.
    /// </summary>
    static float Coordinate(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    /// <summary>Smallest distance between the ray (t at least 0) and the capsule's segment on Y.</summary>
    static float RayToSegment(JVector origin, JVector direction, float halfLength)
    {
        double Distance(double t)
        {
            var x = origin.X + t * direction.X;
            var y = origin.Y + t * direction.Y;
            var z = origin.Z + t * direction.Z;
            // Zero while the point is level with the segment, otherwise the height past its nearer
            // end: with halfLength 0.5, y = 0.2 gives 0 and y = 0.8 gives 0.3.
            var along = y - Math.Clamp(y, -halfLength, halfLength);
            return Math.Sqrt(x * x + along * along + z * z);
        }
        // The distance is convex in t: narrow the bracket by thirds.
        double low = 0, high = 100.0 / Math.Max(direction.Length(), 1e-6);
        // Each round keeps two thirds of the bracket, so 200 rounds shrink it to the limit of
        // double precision.
        for (var i = 0; i < 200; i++)
        {
            var a = low + (high - low) / 3;
            var b = high - (high - low) / 3;
            // A smaller distance at a means the minimum cannot lie beyond b, so the last third is
            // dropped; otherwise it cannot lie before a, and the first third goes.
            if (Distance(a) < Distance(b)) high = b; else low = a;
        }
        // The bracket began at t = 0, so for a ray leading away from the capsule this settles on
        // the distance at its origin.
        return (float)Distance(low);
    }
}
