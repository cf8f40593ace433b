using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

/// <summary>
/// The mover's own sweep among round colliders on a floor (found between the segments) against the engine's sweep:
/// the same hits, at the same distance and with the same normal within the engine's tolerance, from far off, grazing,
/// head on, pressed within the skin and from inside; round colliders standing, leaning, lying, off their body's centre.
/// </summary>
public class FirstTouchTests : PhysicsTest
{
    public static TheoryData<string> Crowds() => ["standing guard", "leaning capsule", "lying capsule", "capsule off its body's centre", "ball"];

    static float Coordinate(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Hits_among_round_colliders_match_the_engine_sweep(string crowd)
    {
        Floor(top: 0f);
        var other = crowd switch
        {
            "ball" => Sphere("ball", new Vector3(0f, 0.9f, 0f), 0.45f),
            _ => Capsule(crowd, new Vector3(0f, 1.05f, 0f), 0.35f, 2f),
        };
        switch (crowd)
        {
            case "leaning capsule": other.Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.5f); break;
            case "lying capsule": other.Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0f, MathF.PI / 2f); break;
            case "capsule off its body's centre": other.GetComponent<CapsuleCollider>()!.Center = new Vector3(0.2f, -0.1f, 0.1f); break;
        }
        Kinematic(other);
        Physics.SyncTransforms();
        var solver = World.Mover;
        World.Queries.Configure(LayerMask.Everything.Value, QueryTriggers.Ignore, null);
        var random = new Random(crowd.Length * 17 + 3);
        const float radius = 0.4f, half = 0.6f;
        int hits = 0, answered = 0;
        for (var q = 0; q < 1500; q++)
        {
            // Capsules standing on the floor (a hair to a few centimetres above it) beside the other, moving at it,
            // past it or away; now and then falling onto it or starting inside it.
            var centre = new Vector3(Coordinate(random, 1.6f), 1.001f + (float)random.NextDouble() * (q % 5 == 0 ? 0.8f : 0.03f), q % 3 == 0 ? Coordinate(random, 0.3f) : 0f);
            var direction = q % 4 == 0
                ? Vector3.Normalize(new Vector3(Coordinate(random, 1f), Coordinate(random, 1f) * 0.3f + 0.05f, q % 3 == 0 ? Coordinate(random, 0.3f) : 0f))
                : new Vector3(centre.X < 0f ? 1f : -1f, 0f, 0f) * (q % 7 == 0 ? -1f : 1f);
            var distance = 0.02f + (float)random.NextDouble() * 0.6f;

            World.Mover.Floors.Forget();
            var mine = World.Mover.Floors.FirstTouch(centre, radius, half, direction, distance, out var lambda, out var normal);
            World.Mover.Floors.Forget();
            var engine = solver.Sweep(centre, direction, distance, radius, half, out var engineLambda, out var engineNormal);
            World.Mover.Floors.Forget();
            if (mine == FloorShortcut.Answer.Unknown) continue;
            answered++;
            var hit = mine == FloorShortcut.Answer.Touch;
            var closest = ClosestGap(other, centre, radius, half, direction, distance);
            if (hit != engine)
            {
                // Only a path that grazes the other within the engine's tolerance may be taken one way or the other.
                Assert.True(MathF.Abs(closest) < 2e-3f, $"sweep {q} from {centre} along {direction} by {distance}: mine {hit} at {lambda}, the engine's {engine} at {engineLambda}; closest gap {closest}");
                continue;
            }
            if (!hit) continue;
            hits++;
            Assert.True(MathF.Abs(lambda - engineLambda) < 2e-3f, $"sweep {q}: mine at {lambda}, the engine's at {engineLambda}");
            if (normal == Vector3.Zero) Assert.True(engineLambda < 2e-3f, $"sweep {q}: inside at the start, the engine's at {engineLambda}");
            else if (engineLambda > 2e-3f)
                Assert.True(Vector3.Dot(normal, engineNormal) > 0.995f, $"sweep {q}: normal {normal}, the engine's {engineNormal}");
        }
        Assert.InRange(answered, 1000, 1500);
        Assert.InRange(hits, 100, 1400);
    }

    [Fact]
    public void A_mover_running_into_a_standing_guard_stops_a_skin_away_at_its_own_height()
    {
        Floor(top: 0f);
        Kinematic(Capsule("guard", new Vector3(2f, 1f, 0f), 0.35f, 2f));
        var ninja = new SceneObject("ninja");
        var mover = ninja.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0f, 1f, 0f); m.Height = 2f; m.Radius = 0.4f; m.HeldDepth = 0f; });
        ninja.Transform.Position = new Vector3(0f, 0.01f, 0f);
        Physics.SyncTransforms();
        var height = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            var flags = mover.Move(new Vector3(0.1f, 0f, 0f));
            // The first move rounds the height once, through the capsule's centre.
            if (frame == 0) height = ninja.Transform.Position.Y;
            if (frame > 30) Assert.Equal(CollisionFlags.Sides, flags);
        }
        // Pressed on, it neither creeps up the guard's side nor sinks, nor presses in.
        Assert.Equal(height, ninja.Transform.Position.Y);
        Assert.Equal(2f - 0.35f - 0.4f - mover.SkinWidth, ninja.Transform.Position.X, 4);
    }

    /// <summary>The smallest gap along the path between the capsule and the other's shape, sampled finely (negative inside).</summary>
    static float ClosestGap(SceneObject other, Vector3 centre, float radius, float half, Vector3 direction, float distance)
    {
        var collider = other.GetComponent<Collider>()!;
        var jb = collider.Body!.Jitter;
        var orientation = jb.Orientation;
        var position = jb.Position;
        Clearance.RoundParts(collider.Shape!, in orientation, in position, out var at, out var axis, out var round);
        var best = float.PositiveInfinity;
        var up = new Vector3(0f, half, 0f);
        for (var i = 0; i <= 2000; i++)
        {
            var c = centre + direction * (distance * i / 2000f);
            best = MathF.Min(best, Clearance.Between(at - axis, at + axis, c - up, c + up).Length() - radius - round);
        }
        return best;
    }
}
