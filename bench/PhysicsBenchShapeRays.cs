/*
 * Times single ray tests on the engine's collider shapes against Jitter shapes built to the same
 * dimensions. MeasureShapeRays fills two parallel arrays from a fixed seed, so both sides of a
 * case face identical rays on each run. CastAll walks those arrays for one shape and returns its
 * hit count, which is printed beside the times so a disagreement in results shows next to the
 * speed.
 */
using System.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Nightstep.Engine.Physics;

namespace Nightstep.Bench;

static partial class PhysicsBench
{
    /// <summary>
    /// One shape's ray test, ours against Jitter's general test on the same shape: a guard-sized capsule, the same
    /// capsule placed off its body's centre (a collider on a child), and a placed box; rays from around the shape,
    /// half of them aimed at it.
    /// </summary>
    static void MeasureShapeRays()
    {
        const int Rays = 100_000;
        var random = new Random(3);
        var origins = new JVector[Rays];
        var directions = new JVector[Rays];
        for (var i = 0; i < Rays; i++)
        {
            origins[i] = new JVector(random.NextSingle() * 6 - 3, random.NextSingle() * 4 - 1, random.NextSingle() * 2 - 1);
            var target = new JVector(random.NextSingle() - 0.5f, random.NextSingle() * 2f, random.NextSingle() * 0.4f - 0.2f);
            // Even rays run from origin to target without being normalised, so they reach the
            // target at lambda 1; odd rays take a random heading.
            directions[i] = i % 2 == 0 ? target - origins[i] : new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0.1f);
        }
        // Both shapes of a placed pair share this offset and turn, so changing one side alone
        // would make their hit counts incomparable.
        var offset = new JVector(0f, 0.9f, 0f);
        var turned = JMatrix.CreateFromQuaternion(JQuaternion.CreateFromAxisAngle(JVector.UnitZ, 0.3f));
        var box = new JVector(0.6f, 1.8f, 0.4f);
        (string Name, RigidBodyShape Ours, RigidBodyShape Jitter)[] cases =
        [
            ("capsule (r 0.35, length 1.1)", new CapsuleColliderShape(null!, 0.35f, 1.1f), new CapsuleShape(0.35f, 1.1f)),
            ("capsule placed on a child", new OffsetColliderShape(null!, new CapsuleColliderShape(null!, 0.35f, 1.1f), offset, turned),
                new TransformedShape(new CapsuleShape(0.35f, 1.1f), offset, turned)),
            ("box placed on a child", new OffsetColliderShape(null!, new BoxColliderShape(null!, box), offset, turned),
                new TransformedShape(new BoxShape(box), offset, turned)),
        ];
        Console.WriteLine();
        Console.WriteLine($"one shape's ray test, {Rays:N0} rays, half aimed at the shape (ns a ray, ours / Jitter's general test):");
        var clock = new Stopwatch();
        foreach (var (name, ours, jitter) in cases)
        {
            double oursNs = 0, jitterNs = 0;
            int oursHits = 0, jitterHits = 0;
            long bytes = 0;
            // Each round overwrites the last, so only the fourth is printed and the earlier ones
            // serve as warm-up for the JIT and caches.
            for (var round = 0; round < 4; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                oursHits = CastAll(ours, origins, directions);
                // Milliseconds become nanoseconds per ray: 2 ms is 2,000,000 ns, and over 100,000
                // rays that gives 20.
                oursNs = clock.Elapsed.TotalMilliseconds * 1e6 / Rays;
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                clock.Restart();
                jitterHits = CastAll(jitter, origins, directions);
                jitterNs = clock.Elapsed.TotalMilliseconds * 1e6 / Rays;
            }
            Console.WriteLine($"  {name,-30} {oursNs,6:F1} / {jitterNs,6:F1} ns   hits {oursHits} / {jitterHits}   allocated {bytes} B");
        }
    }

    static int CastAll(RigidBodyShape shape, JVector[] origins, JVector[] directions)
    {
        var hits = 0;
        for (var i = 0; i < origins.Length; i++)
        {
            // Lambda counts lengths of the given direction, not world units, so the limit of 100
            // reaches further for a longer direction.
            if (shape.LocalRayCast(origins[i], directions[i], out _, out var lambda) && lambda < 100f) hits++;
        }
        return hits;
    }
}
