/*
 * Builds one seeded physics and navigation scene, steps it a frame at a time and reduces the
 * outcome to a single hexadecimal hash. While the host steps, each EventHash folds the callbacks
 * its own object receives into its running hash. After the last frame Run folds in the position
 * and rotation of the transforms reached from the host's roots, then the hash and count of each
 * EventHash. All folding goes through Fnv, where order matters, so the order of creating objects
 * and of drawing random numbers is part of the result.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Tests.Navigation;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>Counts trigger and collision events, folding their order into a running hash.</summary>
sealed class EventHash : Behaviour
{
    public ulong Hash = 14695981039346656037UL;
    public int Count;

    /// <summary>
    /// Folds in the event kind and the other object's name, one character at a time. Names are the
    /// same in every process, which references or default hash codes need not be.
    /// </summary>
    void Mix(int kind, Component other)
    {
        Count++;
        Hash = Fnv.Mix(Hash, (ulong)kind);
        foreach (var ch in other.Name) Hash = Fnv.Mix(Hash, ch);
    }

    protected override void OnTriggerEnter(Component other) => Mix(1, other);
    protected override void OnTriggerStay(Component other) => Mix(2, other);
    protected override void OnTriggerExit(Component other) => Mix(3, other);

    /// <summary>
    /// Normal and point go in by their bits, so a contact that differs only in its last bit still
    /// changes the hash.
    /// </summary>
    protected override void OnCollisionEnter(in Contact contact)
    {
        Mix(4, contact.Other);
        Hash = Fnv.Mix(Hash, contact.Normal);
        Hash = Fnv.Mix(Hash, contact.Point);
    }
}

static class Fnv
{
    /// <summary>
    /// FNV-1a over the eight bytes, lowest first: xor, then a multiplication that wraps on
    /// overflow. The value 0x0102 feeds 02, 01 and six zero bytes, and the zeros still change the
    /// hash through the multiplication.
    /// </summary>
    public static ulong Mix(ulong hash, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash ^= (value >> (i * 8)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    /// <summary>
    /// Takes the raw bits rather than the number, so 0 and -0 hash differently and no rounding
    /// hides a small drift.
    /// </summary>
    public static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToUInt32Bits(value));

    public static ulong Mix(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);

    public static ulong Mix(ulong hash, Quaternion q) => Mix(Mix(Mix(Mix(hash, q.X), q.Y), q.Z), q.W);
}

/// <summary>
/// A busy scene stepped for a fixed number of frames: falling crates and balls, a ragdoll, a kinematic pusher,
/// triggers, a character mover and patrolling agents. The hash covers every object's pose bit for bit and the
/// order of every physics event, so two runs agree only if the simulation is deterministic.
/// </summary>
static class DeterminismScenario
{
    /// <summary>The argument that makes the test assembly run this scenario as a child process.</summary>
    public const string Argument = "physics-determinism";

    public static string Run(int frames = 420)
    {
        using var host = new GameHost();
        // The fixed seed makes the scene repeatable; one draw added or removed shifts every later
        // value.
        var random = new Random(1234);
        var hashes = new List<EventHash>();

        var ground = PhysicsTest.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 6), tag: FloorGraph.GroundTag);
        hashes.Add(ground.AddComponent<EventHash>());
        PhysicsTest.Box("wall.L", new Vector3(-12, 2, 0), new Vector3(1, 4, 6));
        PhysicsTest.Box("wall.R", new Vector3(12, 2, 0), new Vector3(1, 4, 6));
        var gate = PhysicsTest.Box("gate", new Vector3(6, 1.5f, 0), new Vector3(0.4f, 3, 6));
        gate.AddComponent<NavObstacle>();

        for (var i = 0; i < 24; i++)
        {
            var at = new Vector3(random.NextSingle() * 20f - 10f, 1f + random.NextSingle() * 6f, random.NextSingle() - 0.5f);
            var obj = i % 2 == 0
                ? PhysicsTest.Box($"crate{i}", at, new Vector3(0.3f + random.NextSingle() * 0.5f))
                : PhysicsTest.Sphere($"ball{i}", at, 0.2f + random.NextSingle() * 0.3f);
            var rb = PhysicsTest.Dynamic(obj, mass: 0.5f + random.NextSingle() * 2f);
            rb.Velocity = new Vector3(random.NextSingle() * 6f - 3f, 0, 0);
            // Bodies 0, 5, 10, 15 and 20 are swept, which mixes crates (even) with balls (odd).
            if (i % 5 == 0) rb.ContinuousCollision = true;
            hashes.Add(obj.AddComponent<EventHash>());
        }

        var bones = TestRagdoll.Build(new Vector3(-4, 2.5f, 0), connectedCollide: true);
        TestRagdoll.Enable(bones);
        bones[0].Body.AngularVelocity = new Vector3(0, 0, 3);

        for (var i = 0; i < 6; i++)
        {
            // Centres run from x = -8 to 7 in steps of 3, leaving gaps of 1.5 between zones, so a
            // body crossing them enters and leaves repeatedly.
            var zone = PhysicsTest.Box($"zone{i}", new Vector3(i * 3 - 8, 0.75f, 0), new Vector3(1.5f, 1.5f, 6), trigger: true);
            hashes.Add(zone.AddComponent<EventHash>());
        }

        var pusher = PhysicsTest.Box("pusher", new Vector3(-10, 0.6f, 0), new Vector3(0.8f, 1.2f, 2));
        PhysicsTest.Kinematic(pusher);
        pusher.AddComponent(new Slide { Velocity = new Vector3(2, 0, 0) });

        var ninja = new SceneObject("ninja") { Layer = 7 };
        ninja.Transform.Position = new Vector3(-9, 0.5f, 0);
        var mover = ninja.AddComponent<CharacterMover>(m => m.Center = new Vector3(0, 1, 0));
        ninja.AddComponent(new Walker { Mover = mover, SpeedX = 3f });
        hashes.Add(ninja.AddComponent<EventHash>());

        for (var i = 0; i < 4; i++)
        {
            var guard = new SceneObject($"guard{i}");
            guard.Transform.Position = new Vector3(i * 4 - 8, 0, 0);
            var agent = guard.AddComponent<NavAgent>(a => a.StoppingDistance = 0.5f);
            guard.AddComponent(new Patrol { Agent = agent, Points = [new(-10, 0, 0), new(10, 0, 0)], Record = false });
        }

        for (var frame = 0; frame < frames; frame++)
        {
            // With 420 frames the gate opens before step 210, with 419 before step 209, so those
            // two runs part there and not just at the end.
            if (frame == frames / 2) gate.GetComponent<BoxCollider>()!.Enabled = false;
            host.Step(1);
        }

        var hash = 14695981039346656037UL;
        var all = new List<Transform>();
        foreach (var root in host.Objects.Roots) Collect(root.Transform, all);
        foreach (var t in all)
        {
            hash = Fnv.Mix(hash, t.Position);
            hash = Fnv.Mix(hash, t.WorldRotation);
        }
        foreach (var h in hashes)
        {
            hash = Fnv.Mix(hash, h.Hash);
            hash = Fnv.Mix(hash, (ulong)h.Count);
        }
        return $"{hash:x16}";

        // Depth first, parent before children, which gives the poses a fixed order to be hashed
        // in.
        static void Collect(Transform t, List<Transform> into)
        {
            into.Add(t);
            foreach (var child in t.Children) Collect(child, into);
        }
    }
}
