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

            var ends = new (Vector3 Position, CollisionFlags Flags, bool Grounded)[2];
            for (var way = 0; way < 2; way++)
            {
                shortcut.Enabled = way == 0;
                body.Transform.Position = start;
                Physics.SyncTransforms();
                var flags = mover.Move(step);
                ends[way] = (body.Transform.Position, flags, mover.IsGrounded);
            }
            Assert.Equal(ends[1], ends[0]);
            if (ends[0].Grounded) grounded++;
            else airborne++;
        }
        shortcut.Enabled = true;
        Assert.InRange(grounded, 300, 2900);
        Assert.InRange(airborne, 300, 2900);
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
}
