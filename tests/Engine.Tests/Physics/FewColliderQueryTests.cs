using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

/// <summary>
/// A query whose layers hold only a few colliders tests them directly instead of searching the tree; it must
/// answer exactly as the tree does, whatever the shapes, their rotation, triggers, and colliders switched off.
/// </summary>
public class FewColliderQueryTests : PhysicsTest
{
    const int Crowd = 0, Few = 3, Fewer = 4;

    [Fact]
    public void Rays_and_sphere_overlaps_on_sparse_layers_answer_as_the_tree_does()
    {
        var random = new Random(7);
        Floor();
        // A crowd on the default layer, and a handful on two sparse layers: moving, turned, a trigger, one switched off.
        for (var i = 0; i < 40; i++) Place(random, Crowd, i);
        var sparse = new List<SceneObject>();
        for (var i = 0; i < 6; i++) sparse.Add(Place(random, i % 2 == 0 ? Few : Fewer, 100 + i));
        sparse[1].GetComponent<Collider>()!.IsTrigger = true;
        sparse[2].GetComponent<Collider>()!.Enabled = false;
        Dynamic(sparse[3]);
        Steps(20);

        var queries = World.Queries;
        var direct = new List<Collider>();
        var tree = new List<Collider>();
        int hits = 0, overlaps = 0;
        for (var q = 0; q < 3000; q++)
        {
            var mask = q % 3 == 0 ? LayerMask.Of(Few) : q % 3 == 1 ? LayerMask.Of(Few, Fewer) : LayerMask.Of(Fewer);
            var triggers = q % 5 == 0 ? QueryTriggers.Collide : QueryTriggers.Ignore;
            var origin = new Vector3(Coordinate(random, 12f), Coordinate(random, 4f) + 2f, Coordinate(random, 2f));
            // Most rays are aimed near a sparse object, so that hits, misses and grazes all come up.
            var target = sparse[random.Next(sparse.Count)].Transform.Position + new Vector3(Coordinate(random, 0.8f), Coordinate(random, 0.8f), Coordinate(random, 0.8f));
            var toward = q % 4 == 0 ? new Vector3(Coordinate(random, 1f), Coordinate(random, 1f), Coordinate(random, 0.3f)) : target - origin;
            var direction = Vector3.Normalize(toward + new Vector3(0f, 0f, 1e-3f));
            var distance = 1f + (float)random.NextDouble() * 20f;
            var radius = 0.2f + (float)random.NextDouble() * 4f;

            queries.TestFewDirectly = true;
            var directHit = Physics.Raycast(origin, direction, out var a, distance, mask, triggers);
            Physics.OverlapSphere(origin, radius, direct, mask, triggers);
            queries.TestFewDirectly = false;
            var treeHit = Physics.Raycast(origin, direction, out var b, distance, mask, triggers);
            Physics.OverlapSphere(origin, radius, tree, mask, triggers);

            Assert.Equal(treeHit, directHit);
            Assert.Equal(b, a);
            Assert.Equal(tree, direct);
            if (treeHit) hits++;
            if (tree.Count > 0) overlaps++;

            // The world changes under the queries now and then: a sparse object changes layer, or moves.
            if (q % 500 == 499) sparse[q / 500 % sparse.Count].Layer = sparse[q / 500 % sparse.Count].Layer == Few ? Fewer : Few;
            if (q % 700 == 699) { sparse[0].Transform.Position += new Vector3(1.5f, 0f, 0f); Steps(1); }
        }
        queries.TestFewDirectly = true;
        Assert.InRange(hits, 300, 2900);
        Assert.InRange(overlaps, 300, 2900);
    }

    [Fact]
    public void Rays_among_a_crowd_of_guards_answer_as_the_tree_does()
    {
        // A floor's guards: upright capsules on one layer, their centres raised on their objects (placed shapes),
        // a few carrying a child collider, some of them touching; level geometry on another layer.
        const int Guards = 5;
        var random = new Random(23);
        Floor();
        for (var i = 0; i < 30; i++) Place(random, Crowd, i);
        for (var i = 0; i < 24; i++)
        {
            var guard = new SceneObject($"guard{i}") { Layer = Guards };
            guard.Transform.Position = new Vector3(i * 0.5f - 6f + Coordinate(random, 0.1f), 0f, Coordinate(random, 0.3f));
            guard.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
            Kinematic(guard);
            if (i % 4 == 0)
            {
                var shield = new SceneObject($"shield{i}") { Layer = Guards };
                shield.Transform.SetParent(guard.Transform, false);
                shield.Transform.LocalPosition = new Vector3(0.3f, 1.1f, 0f);
                shield.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
                shield.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.6f, 0.4f));
            }
        }
        Steps(5);

        var queries = World.Queries;
        var hits = 0;
        for (var q = 0; q < 2000; q++)
        {
            var mask = q % 4 == 0 ? LayerMask.Of(Guards, Crowd) : LayerMask.Of(Guards);
            var origin = new Vector3(Coordinate(random, 8f), (float)random.NextDouble() * 2.5f, Coordinate(random, 0.5f));
            var direction = q % 2 == 0 ? new Vector3(random.Next(2) * 2f - 1f, 0f, 0f) : Vector3.Normalize(new Vector3(Coordinate(random, 1f), Coordinate(random, 0.3f), Coordinate(random, 0.2f)) + new Vector3(0f, 0f, 1e-3f));
            var distance = 0.5f + (float)random.NextDouble() * 6f;

            queries.TestFewDirectly = true;
            var directHit = Physics.Raycast(origin, direction, out var a, distance, mask);
            queries.TestFewDirectly = false;
            var treeHit = Physics.Raycast(origin, direction, out var b, distance, mask);

            Assert.Equal(treeHit, directHit);
            Assert.Equal(b, a);
            if (treeHit) hits++;
        }
        queries.TestFewDirectly = true;
        Assert.InRange(hits, 200, 1900);
    }

    /// <summary>Swings its object round a pivot, turning it as it goes, every physics step (a blade in a swinging hand).</summary>
    sealed class Swing : Behaviour
    {
        public Vector3 Pivot;
        public float Radius, Speed, Phase;

        protected override void OnPhysicsStep()
        {
            var angle = Phase + Speed * (float)Clock.Time;
            Transform.SetPositionAndRotation(
                Pivot + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * Radius,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        }
    }

    [Fact]
    public void Triggers_whose_layer_meets_few_colliders_report_the_events_the_tree_finds()
    {
        var direct = RunSwingingTriggers(testFewDirectly: true);
        var tree = RunSwingingTriggers(testFewDirectly: false);
        Assert.Equal(tree, direct);
        Assert.InRange(direct.Count(e => e.Contains(":enter:")), 20, 2000);
    }

    /// <summary>
    /// Blades swinging among a crowd, each on a layer that meets only a sparse one: a walker going to and fro,
    /// a still ball, a trigger, one switched off and on, one that changes layer. Every event, step by step.
    /// </summary>
    static List<string> RunSwingingTriggers(bool testFewDirectly)
    {
        const int Blade = 6;
        using var host = new GameHost();
        var world = PhysicsWorld.For(host.Runtime);
        world.Queries.TestFewDirectly = testFewDirectly;
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer != Few) world.Layers.Ignore(Blade, layer);
        }
        var random = new Random(11);
        Floor();
        for (var i = 0; i < 40; i++) Place(random, Crowd, i);
        var logs = new List<(string Name, EventLog Log)>();
        var walker = Capsule("walker", new Vector3(-6f, 1f, 0f), 0.3f, 1.6f, layer: Few);
        walker.AddComponent(new Slide { Velocity = new Vector3(2f, 0f, 0f) });
        var still = Sphere("still", new Vector3(2f, 1.5f, 0f), 0.4f, layer: Few);
        var zone = Sphere("zone", new Vector3(-2f, 1.2f, 0f), 0.5f, trigger: true, layer: Few);
        var blinking = Box("blinking", new Vector3(5f, 1f, 0f), new Vector3(0.6f, 0.6f, 0.6f), layer: Few);
        var turncoat = Box("turncoat", new Vector3(-4.5f, 1.4f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: Few);
        foreach (var obj in new[] { walker, still, zone, blinking, turncoat }) logs.Add((obj.Name, obj.AddComponent<EventLog>()));
        for (var i = 0; i < 8; i++)
        {
            var blade = Box($"blade{i}", Vector3.Zero, new Vector3(0.1f, 0.9f, 0.1f), trigger: true, layer: Blade);
            Kinematic(blade);
            blade.AddComponent(new Swing { Pivot = new Vector3(i * 1.5f - 5.5f, 1.3f, 0f), Radius = 0.5f + i % 3 * 0.2f, Speed = 3f + i, Phase = i });
            logs.Add((blade.Name, blade.AddComponent<EventLog>()));
        }
        // One blade whirls so fast that it travels farther in a step than it reaches: only its path meets the walker.
        var whirling = Box("whirling", Vector3.Zero, new Vector3(0.1f, 0.9f, 0.1f), trigger: true, layer: Blade);
        Kinematic(whirling);
        whirling.AddComponent(new Swing { Pivot = new Vector3(-1f, 1.3f, 0f), Radius = 0.9f, Speed = 50f });
        logs.Add((whirling.Name, whirling.AddComponent<EventLog>()));

        var events = new List<string>();
        for (var step = 0; step < 360; step++)
        {
            if (step == 180) walker.GetComponent<Slide>()!.Velocity = new Vector3(-2f, 0f, 0f);
            if (step % 40 == 20) blinking.GetComponent<Collider>()!.Enabled = !blinking.GetComponent<Collider>()!.Enabled;
            if (step == 100) turncoat.Layer = Crowd;
            if (step == 250) turncoat.Layer = Few;
            host.Step(1, host.Clock.FixedStep);
            foreach (var (name, log) in logs)
            {
                // Within a step the order of events is the dispatcher's; across the two runs only the set must match.
                log.Entries.Sort(StringComparer.Ordinal);
                foreach (var e in log.Entries) events.Add($"{step}:{name}:{e}");
                log.Entries.Clear();
            }
        }
        return events;
    }

    static float Coordinate(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    static SceneObject Place(Random random, int layer, int index)
    {
        var at = new Vector3(Coordinate(random, 10f), 0.5f + (float)random.NextDouble() * 4f, Coordinate(random, 1.5f));
        var obj = (index % 3) switch
        {
            0 => Box($"box{index}", at, new Vector3(0.4f + (float)random.NextDouble(), 0.4f + (float)random.NextDouble(), 0.6f), layer: layer),
            1 => Sphere($"ball{index}", at, 0.3f + (float)random.NextDouble() * 0.5f, layer: layer),
            _ => Capsule($"capsule{index}", at, 0.3f, 1.2f + (float)random.NextDouble(), layer: layer),
        };
        obj.Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(Coordinate(random, 3f), Coordinate(random, 3f), Coordinate(random, 3f));
        return obj;
    }
}
