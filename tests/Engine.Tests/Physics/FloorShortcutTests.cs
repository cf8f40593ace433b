using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

/// <summary>
/// The mover's slides, its ground check and the ground probe skip the engine's sweep when the colliders within
/// reach make the answer plain; with the shortcut on or off they must end in the same place with the same answers,
/// on floors with seams, steps, ledges, turned boxes, balls and walls, at gaps from inside the floor to out of reach.
/// </summary>
public class FloorShortcutTests : PhysicsTest
{
    static float Coordinate(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    /// <summary>A ground of boxes: flush seams, a step, a turned slab, a wall, a ball and a pillar on a layer of its own.</summary>
    void Ground()
    {
        Box("left", new Vector3(-4f, -0.5f, 0f), new Vector3(8f, 1f, 4f));
        Box("right", new Vector3(4f, -0.5f, 0f), new Vector3(8f, 1f, 4f));
        Box("step", new Vector3(10f, -0.3f, 0f), new Vector3(4f, 1f, 4f));
        Box("slab", new Vector3(-10f, -0.4f, 0f), new Vector3(4f, 1f, 4f)).Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.2f);
        Box("wall", new Vector3(2.5f, 1.5f, 0f), new Vector3(0.5f, 3f, 4f));
        Sphere("ball", new Vector3(-3f, 0.3f, 0f), 0.4f);
        Box("pillar", new Vector3(6f, 1f, 0f), new Vector3(0.6f, 2f, 4f), layer: 3);
    }

    [Fact]
    public void Moves_end_alike_with_or_without_the_shortcut()
    {
        Ground();
        var random = new Random(11);
        var body = new SceneObject("ninja");
        var mover = body.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0f, 1f, 0f); m.Height = 2f; m.Radius = 0.4f; });
        var shortcut = World.Mover.Floors;
        int grounded = 0, airborne = 0;
        for (var q = 0; q < 3000; q++)
        {
            var start = new Vector3(Coordinate(random, 13f), Coordinate(random, 0.08f) + (q % 4 == 0 ? 0.3f : 0.02f), 0f);
            var step = q % 3 == 0 ? Vector3.Zero : new Vector3(Coordinate(random, 0.3f), q % 3 == 1 ? 0f : -(float)random.NextDouble() * 0.5f, 0f);

            var ends = BothWays(mover, start, step);
            Assert.Equal(ends[1], ends[0]);
            if (ends[0].Grounded) grounded++;
            else airborne++;
        }
        shortcut.Enabled = true;
        Assert.InRange(grounded, 300, 2900);
        Assert.InRange(airborne, 300, 2900);
    }

    /// <summary>The same move from the same start with the shortcut on, then off: where it ended, what it touched, whether it stood.</summary>
    (Vector3 Position, CollisionFlags Flags, bool Grounded)[] BothWays(CharacterMover mover, Vector3 start, Vector3 step)
    {
        var ends = new (Vector3 Position, CollisionFlags Flags, bool Grounded)[2];
        // Touches among round colliders found between the segments agree with the engine's only within its
        // tolerance (FirstTouchTests); here the shortcut's plain answers must agree exactly.
        World.Mover.Floors.TouchesExactly = false;
        for (var way = 0; way < 2; way++)
        {
            World.Mover.Floors.Enabled = way == 0;
            mover.Transform.Position = start;
            Physics.SyncTransforms();
            var flags = mover.Move(step);
            ends[way] = (mover.Transform.Position, flags, mover.IsGrounded);
        }
        return ends;
    }

    /// <summary>Gaps between a capsule's foot and a floor box's top around the shortcut's margin, from clear to sunk in.</summary>
    static readonly float[] Gaps = [0.03f, 0.003f, 0.0021f, 0.0019f, 0.001f, 6e-4f, 5.1e-4f, 4e-4f, 1e-4f, 1e-5f, 0f, -1e-5f, -1e-4f, -0.001f, -0.0019f, -0.0021f, -0.01f];

    public static TheoryData<float> FootGaps() => new(Gaps);

    [Theory]
    [MemberData(nameof(FootGaps))]
    public void A_capsule_standing_a_hair_above_or_in_a_floor_is_pushed_out_as_the_engine_finds(float gap)
    {
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 4f));
        Box("turned slab", new Vector3(3f, -0.45f, 0f), new Vector3(2f, 1f, 4f)).Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.05f);
        Kinematic(Capsule("guard beside", new Vector3(0.9f, 1.05f, 0f), 0.4f, 2f));
        var body = new SceneObject("ninja");
        var mover = body.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0f, 1f, 0f); m.Height = 2f; m.Radius = 0.4f; m.HeldDepth = 0f; });
        foreach (var x in new[] { 0f, 2.2f, 3f })
        {
            var ends = BothWays(mover, new Vector3(x, gap, 0f), Vector3.Zero);
            Assert.True(ends[1] == ends[0], $"at x = {x}: {ends[0]} with the shortcut, {ends[1]} without");
        }
    }

    /// <summary>Every foot gap, with a guard standing beside the capsule and with one pressed into it.</summary>
    public static TheoryData<float, float> FootGapsAndGuards()
    {
        var data = new TheoryData<float, float>();
        foreach (var gap in Gaps) foreach (var guard in new[] { 0.9f, 0.5f }) data.Add(gap, guard);
        return data;
    }

    [Theory]
    [MemberData(nameof(FootGapsAndGuards))]
    public void The_ground_check_of_a_capsule_resting_on_a_floor_answers_as_the_engine_does(float gap, float guardAt)
    {
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 4f));
        Kinematic(Capsule("guard", new Vector3(guardAt, 1.05f, 0f), 0.4f, 2f));
        Physics.SyncTransforms();
        var shortcut = World.Mover.Floors;
        var centre = new Vector3(0f, 1f + gap, 0f);
        var distance = 0.04f;
        World.Queries.Configure(LayerMask.Everything.Value, QueryTriggers.Ignore, null);
        var answers = new bool[2];
        for (var way = 0; way < 2; way++)
        {
            shortcut.Enabled = way == 0;
            shortcut.Forget();
            answers[way] = World.Mover.GroundBelow(centre, 0.4f, 0.6f, distance);
        }
        shortcut.Enabled = true;
        Assert.Equal(answers[1], answers[0]);
        Assert.True(answers[1], "the engine's sweep stands the capsule on the floor");
        // Within the margin of touching, the floor answers without the engine's sweep.
        shortcut.Forget();
        var plain = shortcut.Sweep(centre, 0.4f, 0.6f, -Vector3.UnitY, distance, touchingCounts: true);
        shortcut.Forget();
        if (MathF.Abs(gap) < 0.0019f && guardAt > 0.8f) Assert.Equal(FloorShortcut.Answer.Floor, plain);
    }

    [Fact]
    public void The_ground_probe_answers_as_the_sphere_cast_does()
    {
        Ground();
        var random = new Random(5);
        var shortcut = World.Mover.Floors;
        var masks = new[] { LayerMask.Of(0), LayerMask.Of(0, 3), LayerMask.Of(3), LayerMask.Everything };
        int hits = 0, misses = 0;
        var plain = new int[3];
        for (var q = 0; q < 3000; q++)
        {
            var origin = new Vector3(Coordinate(random, 13f), 1.16f + Coordinate(random, 0.1f) + (q % 5 == 0 ? 1f : 0f), Coordinate(random, 0.3f));
            // Mostly straight down, as under a standing character; now and then tilted.
            var down = q % 7 == 0 ? Vector3.Normalize(new Vector3(Coordinate(random, 0.3f), -1f, 0f)) : -Vector3.UnitY;
            var radius = q % 6 == 0 ? 0.1f + (float)random.NextDouble() : 0.5f;
            var mask = masks[q % masks.Length];

            var probed = CharacterMover.ProbeGround(origin, radius, down, 0.7f, mask);
            // The probe left its filter set: what the shortcut made of this one.
            plain[(int)shortcut.Sweep(origin, radius, 0f, down, 0.7f)]++;
            Assert.Equal(Physics.SphereCast(origin, radius, down, 0.7f, mask), probed);
            if (probed) hits++;
            else misses++;
        }
        Assert.InRange(hits, 300, 2900);
        Assert.InRange(misses, 300, 2900);
        // Both plain answers came up often, and so did questions left to the engine.
        Assert.All(plain, n => Assert.InRange(n, 200, 2800));
    }

    /// <summary>Round colliders around the mover's path: each crowd is a floor plus what stands, leans or lies on it.</summary>
    static readonly string[] CrowdNames = ["standing guards", "leaning and lying capsules", "balls", "a tight press"];

    void Crowd(string crowd, Random random)
    {
        Floor(top: 0f, width: 40f);
        for (var i = 0; i < 14; i++)
        {
            var x = -12f + i * 24f / 13f + Coordinate(random, 0.4f);
            switch (crowd)
            {
                case "standing guards":
                    Kinematic(Capsule($"guard {i}", new Vector3(x, 1f + Coordinate(random, 0.05f), Coordinate(random, 0.1f)), 0.4f, 2f));
                    break;
                case "leaning and lying capsules":
                    var capsule = Capsule($"capsule {i}", new Vector3(x, 0.6f + Coordinate(random, 0.5f), Coordinate(random, 0.6f)), 0.2f + (float)random.NextDouble() * 0.3f,
                        1f + (float)random.NextDouble() * 2f, i % 3 == 0 ? CapsuleDirection.X : i % 3 == 1 ? CapsuleDirection.Z : CapsuleDirection.Y);
                    capsule.Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(Coordinate(random, 3f), Coordinate(random, 1f), Coordinate(random, 1f));
                    // Some on bodies of their own, the shape placed off the body's centre; some two to a turned body, as limbs.
                    if (i % 3 == 0)
                    {
                        capsule.GetComponent<CapsuleCollider>()!.Center = new Vector3(Coordinate(random, 0.3f), Coordinate(random, 0.3f), 0f);
                        Kinematic(capsule);
                    }
                    else if (i % 3 == 1)
                    {
                        var limbs = new SceneObject($"limbs {i}");
                        limbs.Transform.Position = capsule.Transform.Position + new Vector3(0f, 0f, Coordinate(random, 0.3f));
                        limbs.Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(Coordinate(random, 3f), 0f, Coordinate(random, 0.5f));
                        capsule.Transform.SetParent(limbs.Transform);
                        var other = Capsule($"limb {i}", capsule.Transform.Position + new Vector3(0.3f, 0.4f, 0f), 0.15f, 0.8f);
                        other.Transform.SetParent(limbs.Transform);
                        Kinematic(limbs);
                    }
                    break;
                case "balls":
                    Sphere($"ball {i}", new Vector3(x, 0.2f + (float)random.NextDouble() * 2f, Coordinate(random, 0.5f)), 0.1f + (float)random.NextDouble() * 0.5f);
                    break;
                default:
                    // Guards packed tighter than the mover's width, some of them sunk into the floor.
                    Kinematic(Capsule($"guard {i}", new Vector3(-3f + i * 0.45f, 1f + Coordinate(random, 0.3f), Coordinate(random, 0.2f)), 0.4f, 2f));
                    break;
            }
        }
    }

    /// <summary>Every crowd, with the mover free and with it held at a depth.</summary>
    public static TheoryData<string, float?> CrowdsAndDepths()
    {
        var data = new TheoryData<string, float?>();
        foreach (var crowd in CrowdNames)
        {
            data.Add(crowd, null);
            data.Add(crowd, 0.05f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CrowdsAndDepths))]
    public void Moves_among_round_colliders_end_alike_with_or_without_the_shortcut(string crowd, float? depth)
    {
        var random = new Random(crowd.Length * 31 + 7);
        Crowd(crowd, random);
        var body = new SceneObject("ninja");
        var mover = body.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0f, 1f, 0f); m.Height = 2f; m.Radius = 0.4f; m.HeldDepth = depth; });
        Physics.SyncTransforms();
        var shortcut = World.Mover.Floors;
        var spread = crowd == "a tight press" ? 4f : 13f;
        // Runs along the floor from the moves' starts whose path a round collider's bounds reach: how many the engine's
        // sweep finds clear, and how many of those the shortcut answers.
        int near = 0, clear = 0, answered = 0;
        for (var q = 0; q < 2000; q++)
        {
            var start = new Vector3(Coordinate(random, spread), Coordinate(random, 0.1f) + (q % 4 == 0 ? 0.4f : 0.02f), Coordinate(random, 0.2f));
            var step = q % 5 == 0
                ? Vector3.Zero
                : new Vector3(Coordinate(random, 0.6f), q % 3 == 0 ? Coordinate(random, 0.3f) : -(float)random.NextDouble() * 0.3f, q % 7 == 0 ? Coordinate(random, 0.2f) : 0f);

            var ends = BothWays(mover, start, step);
            Assert.True(ends[1] == ends[0], $"move {q} from {start} by {step}: {ends[0]} with the shortcut, {ends[1]} without");
            if (depth is { } held) Assert.Equal(held, ends[0].Position.Z);

            if (step.X == 0f) continue;
            shortcut.Enabled = true;
            // Plainly above the floor, so only the round colliders decide.
            body.Transform.Position = start with { Y = 0.05f };
            Physics.SyncTransforms();
            var (radius, half) = mover.Dimensions();
            var centre = mover.CapsuleCenter;
            var direction = new Vector3(MathF.Sign(step.X), 0f, 0f);
            var distance = MathF.Abs(step.X);
            World.Queries.Configure(World.Layers.MaskFor(body.Layer), QueryTriggers.Ignore, mover.Body);
            shortcut.Forget();
            if (RoundBoundsReach(centre, radius, half, direction, distance))
            {
                near++;
                if (!World.Mover.Sweep(centre, direction, distance, radius, half, out _, out _)) clear++;
                if (shortcut.Sweep(centre, radius, half, direction, distance) != FloorShortcut.Answer.Unknown) answered++;
            }
            shortcut.Forget();
        }
        shortcut.Enabled = true;
        Assert.InRange(near, 200, 2000);
        Assert.InRange(answered, clear / 2, clear);
    }

    /// <summary>Whether the bounds of a sphere or capsule come within reach of the bounds of the capsule's sweep.</summary>
    bool RoundBoundsReach(Vector3 centre, float radius, float half, Vector3 direction, float distance)
    {
        var reach = new Vector3(radius, radius + half, radius) + new Vector3(FloorShortcut.Margin);
        var end = centre + direction * distance;
        var min = Vector3.Min(centre, end) - reach;
        var max = Vector3.Max(centre, end) + reach;
        var found = new List<Collider>();
        Host.Objects.FindAll(found);
        foreach (var collider in found)
        {
            if (collider is not (CapsuleCollider or SphereCollider)) continue;
            var jb = collider.Body!.Jitter;
            var orientation = jb.Orientation;
            var position = jb.Position;
            collider.Shape!.CalculateBoundingBox(in orientation, in position, out var box);
            if (box.Min.X <= max.X && box.Max.X >= min.X && box.Min.Y <= max.Y && box.Max.Y >= min.Y && box.Min.Z <= max.Z && box.Max.Z >= min.Z) return true;
        }
        return false;
    }
}
