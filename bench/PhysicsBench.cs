using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Physics = Nightstep.Engine.Physics.Physics;

namespace Nightstep.Bench;

/// <summary>
/// The cost of the physics layer, single-threaded, after warm-up: one physics step of a level-sized world
/// (40 static boxes, 60 dynamic bodies, 20 triggers, 20 agents with colliders, a character mover), the same
/// bodies stepped by Jitter alone, 10,000 ray casts and 10,000 sphere overlaps, and the bytes allocated.
/// Options: <c>--frames N</c> (measured frames, default 3000), <c>--warmup N</c> (default 3000).
/// </summary>
static class PhysicsBench
{
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames", 3000);
        var warmup = Option(args, "--warmup", 3000);
        var rounds = Option(args, "--rounds", 3);
        Console.WriteLine($"physics benchmark: {frames} measured frames after {warmup} warm-up frames, single thread, median of {rounds} rounds");
        Console.WriteLine("level: 40 static boxes, 60 dynamic bodies, 20 triggers, 20 walking agents with capsules, a character mover");
        foreach (var awake in new[] { true, false })
        {
            var results = new List<LevelResult>();
            for (var r = 0; r < rounds; r++) results.Add(MeasureLevel(frames, warmup, awake, extraIdleBodies: 0));
            results.Sort((x, y) => (x.Step.Mean / x.Jitter.Mean).CompareTo(y.Step.Mean / y.Jitter.Mean));
            var ours = results[results.Count / 2];
            Console.WriteLine();
            Console.WriteLine(awake ? "-- every body kept awake (worst case) --" : "-- sleeping allowed (bodies come to rest) --");
            Report("level step (ours)", ours.Step);
            Report("level step (Jitter alone)", ours.Jitter);
            Console.WriteLine($"  ratio ours / Jitter: mean {ours.Step.Mean / ours.Jitter.Mean:F2}, median {ours.Step.Median / ours.Jitter.Median:F2}  (goal: at most 1.5; rounds: {string.Join(", ", results.Select(x => (x.Step.Mean / x.Jitter.Mean).ToString("F2")))})");
            var (syncIn, solver, writeBack, triggerTime, eventTime) = ours.Phases;
            Console.WriteLine($"  our phases (us): bodies follow transforms {syncIn:F1} (of which agents and mover placed {ours.PlacementMicroseconds:F1} in Jitter alone), Jitter {solver:F1}, transforms follow bodies {writeBack:F1}, triggers {triggerTime:F1}, events {eventTime:F1}");
            Console.WriteLine($"  active bodies at the end: ours {ours.ActiveOurs}, Jitter alone {ours.ActiveJitter}");
            Console.WriteLine($"  whole frame (step, agents, behaviours): mean {ours.Frame.Mean:F1} us");
            Console.WriteLine($"  allocated: {ours.BytesPerFrame:F2} bytes per frame, {ours.EventsPerStep:F0} physics events per step");
        }

        var differences = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            var plain = MeasureLevel(frames, warmup, awake: false, extraIdleBodies: 0);
            var idle = MeasureLevel(frames, warmup, awake: false, extraIdleBodies: 100);
            differences.Add(idle.Step.Mean - plain.Step.Mean);
        }
        differences.Sort();
        Console.WriteLine();
        Console.WriteLine($"100 extra kinematic bodies with collision off: {differences[differences.Count / 2]:+0.0;-0.0} us per step (rounds: {string.Join(", ", differences.Select(d => d.ToString("+0.0;-0.0")))})");

        MeasureQueries();
        return 0;
    }

    readonly record struct Stats(double Mean, double Median, double P99, double Max);

    readonly record struct LevelResult(
        Stats Step, Stats Jitter, Stats Frame, double BytesPerFrame, double EventsPerStep,
        (double, double, double, double, double) Phases, double PlacementMicroseconds, int ActiveOurs, int ActiveJitter);

    static void Report(string name, Stats s) =>
        Console.WriteLine($"  {name,-28} mean {s.Mean,7:F1} us  median {s.Median,7:F1}  p99 {s.P99,7:F1}  max {s.Max,8:F1}");

    // ---- the level ----

    /// <summary>A layout both worlds build from: boxes, dynamic bodies, triggers, agents.</summary>
    static class Level
    {
        public static readonly List<(Vector3 Position, Vector3 Size)> Statics = [];
        public static readonly List<(Vector3 Position, int Kind, float Size)> Dynamics = [];
        public static readonly List<(Vector3 Position, Vector3 Size)> Triggers = [];
        public static readonly List<Vector3> Agents = [];

        static Level()
        {
            var random = new Random(42);
            // Four floors 4.6 apart, each 60 long, in pieces; walls at the ends; platforms.
            for (var floor = 0; floor < 4; floor++)
            {
                var y = floor * 4.6f;
                for (var piece = 0; piece < 6; piece++) Statics.Add((new Vector3(-30 + piece * 10 + 5, y - 0.25f, 0), new Vector3(10, 0.5f, 4)));
                Statics.Add((new Vector3(-30.5f, y + 2, 0), new Vector3(1, 4, 4)));
                Statics.Add((new Vector3(30.5f, y + 2, 0), new Vector3(1, 4, 4)));
                Statics.Add((new Vector3(random.NextSingle() * 40 - 20, y + 0.5f, 0), new Vector3(2, 1, 4)));
                Statics.Add((new Vector3(random.NextSingle() * 40 - 20, y + 0.4f, 0), new Vector3(1, 0.8f, 4)));
            }
            for (var i = 0; i < 60; i++)
            {
                var floor = i % 4;
                Dynamics.Add((new Vector3(random.NextSingle() * 50 - 25, floor * 4.6f + 1f + random.NextSingle() * 2f, random.NextSingle() * 2 - 1), i % 3, 0.3f + random.NextSingle() * 0.3f));
            }
            for (var i = 0; i < 20; i++)
            {
                var floor = i % 4;
                Triggers.Add((new Vector3(random.NextSingle() * 50 - 25, floor * 4.6f + 1f, 0), new Vector3(1.5f, 2, 2)));
            }
            for (var i = 0; i < 20; i++) Agents.Add(new Vector3(random.NextSingle() * 50 - 25, (i % 4) * 4.6f, 0));
        }
    }

    sealed class StepTimer(Stopwatch clock) : IPhysicsSystem
    {
        public long Started;
        public readonly List<double> Samples = [];
        public bool Recording;
        public bool IsEnd;
        public StepTimer? Start;

        public void Step(float fixedStep)
        {
            if (!IsEnd)
            {
                Started = clock.ElapsedTicks;
                return;
            }
            if (Recording) Samples.Add((clock.ElapsedTicks - Start!.Started) * 1e6 / Stopwatch.Frequency);
        }
    }

    sealed class PatrolBetween : Behaviour
    {
        public NavAgent? Agent;
        public float Left;
        public float Right;
        bool right;

        protected override void OnFrame()
        {
            var target = new Vector3(right ? Right : Left, Transform.Position.Y, 0);
            Agent!.SetDestination(target);
            if (Agent.RemainingDistance <= Agent.StoppingDistance) right = !right;
        }
    }

    sealed class Walk : Behaviour
    {
        public CharacterMover? Mover;
        float fall;
        float direction = 1f;

        protected override void OnFrame()
        {
            var dt = Clock.DeltaTime;
            fall = Mover!.IsGrounded ? 0f : fall - 12.3f * dt;
            if ((Mover.Move(new Vector3(5f * direction * dt, fall * dt, 0)) & CollisionFlags.Sides) != 0) direction = -direction;
        }
    }

    /// <summary>Knocks one body every tenth of a second so a kept-awake level keeps moving (the mirror world gets the same knocks).</summary>
    sealed class Stirrer : Behaviour
    {
        public List<Rigidbody> Bodies = [];
        public Mirror? Mirror;
        int step;

        protected override void OnPhysicsStep()
        {
            step++;
            if (step % 6 != 0) return;
            var i = step % Bodies.Count;
            var kick = Kick(i);
            Bodies[i].AddImpulse(kick * Bodies[i].Mass);
            Mirror?.Knock(i, kick);
        }

        public static Vector3 Kick(int i) => new(((i * 7) % 5 - 2) * 0.5f, 2f, 0);
    }

    static LevelResult MeasureLevel(int frames, int warmup, bool awake, int extraIdleBodies)
    {
        using var host = new GameHost();
        var clock = Stopwatch.StartNew();
        var start = new StepTimer(clock);
        host.Runtime.AddPhysicsSystem(start);
        var world = PhysicsWorld.For(host.Runtime);
        var end = new StepTimer(clock) { IsEnd = true, Start = start };
        host.Runtime.AddPhysicsSystem(end);
        world.Jitter.AllowDeactivation = !awake;
        using var mirror = new Mirror(awake, world.SubstepCount);

        foreach (var (p, size) in Level.Statics)
        {
            var obj = new SceneObject("ground") { Tag = FloorGraph.GroundTag };
            obj.Transform.Position = p;
            obj.AddComponent<BoxCollider>(c => c.Size = size);
        }
        var bodies = new List<Rigidbody>();
        var index = 0;
        foreach (var (p, kind, size) in Level.Dynamics)
        {
            var obj = new SceneObject($"body{index++}");
            obj.Transform.Position = p;
            switch (kind)
            {
                case 0: obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(size * 2)); break;
                case 1: obj.AddComponent<SphereCollider>(c => c.Radius = size); break;
                default: obj.AddComponent<CapsuleCollider>(c => { c.Radius = size * 0.6f; c.Height = size * 3f; }); break;
            }
            bodies.Add(obj.AddComponent<Rigidbody>(rb => rb.Mass = 1f + size));
        }
        var sink = new SceneObject("events").AddComponent<EventCounter>();
        foreach (var (p, size) in Level.Triggers)
        {
            var obj = new SceneObject("zone");
            obj.Transform.Position = p;
            obj.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
            obj.AddComponent<EventCounter>().Shared = sink;
        }
        foreach (var p in Level.Agents)
        {
            var obj = new SceneObject("guard") { Layer = 9 };
            obj.Transform.Position = p;
            obj.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 1, 0); c.Radius = 0.4f; c.Height = 2f; });
            var agent = obj.AddComponent<NavAgent>(a => a.StoppingDistance = 0.5f);
            obj.AddComponent(new PatrolBetween { Agent = agent, Left = p.X - 6, Right = p.X + 6 });
            mirror.Follow(obj.Transform, 0.4f, 2f, new Vector3(0, 1, 0));
        }
        var ninja = new SceneObject("ninja") { Layer = 7 };
        ninja.Transform.Position = new Vector3(0, 0.1f, 0);
        var mover = ninja.AddComponent<CharacterMover>(m => m.Center = new Vector3(0, 1, 0));
        ninja.AddComponent(new Walk { Mover = mover });
        mirror.Follow(ninja.Transform, 0.5f, 2f, new Vector3(0, 1, 0));
        if (awake) new SceneObject("stirrer").AddComponent(new Stirrer { Bodies = bodies, Mirror = mirror });
        for (var i = 0; i < extraIdleBodies; i++)
        {
            var bone = new SceneObject("bone");
            bone.Transform.Position = new Vector3(i % 50 - 25, 20 + i / 50, 0);
            bone.AddComponent<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.5f; });
            bone.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.DetectCollisions = false; rb.UseGravity = false; });
        }

        for (var i = 0; i < warmup; i++)
        {
            host.Runtime.Frame(Dt);
            mirror.Step(clock, null);
        }
        world.ResetTimings();
        var jitterSamples = new List<double>(frames);
        mirror.PlacementTicks = 0;
        start.Samples.Clear();
        end.Recording = true;
        var frameSamples = new List<double>(frames);
        end.Samples.Capacity = frames + 16;
        var eventsBefore = sink.Count;
        var bytes = 0L;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = clock.ElapsedTicks;
            host.Runtime.Frame(Dt);
            frameSamples.Add((clock.ElapsedTicks - t0) * 1e6 / Stopwatch.Frequency);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            mirror.Step(clock, jitterSamples);
        }
        end.Recording = false;
        return new LevelResult(Summarize(end.Samples), Summarize(jitterSamples), Summarize(frameSamples), (double)bytes / frames, (double)(sink.Count - eventsBefore) / frames,
            world.Timings.MeanMicroseconds, mirror.PlacementTicks * 1e6 / Stopwatch.Frequency / frames, world.Jitter.RigidBodies.ActiveCount, mirror.ActiveCount);
    }

    sealed class EventCounter : Behaviour
    {
        public EventCounter? Shared;
        public long Count;
        void Add() => (Shared ?? this).Count++;
        protected override void OnTriggerEnter(Component other) => Add();
        protected override void OnTriggerStay(Component other) => Add();
        protected override void OnTriggerExit(Component other) => Add();
        protected override void OnCollisionEnter(in Contact contact) => Add();
    }

    /// <summary>
    /// The same static boxes, dynamic bodies, agent capsules and mover capsule in a bare Jitter world, with no
    /// triggers and none of our layer. Before each of its steps the agent and mover capsules are placed where
    /// ours are, as our world does with them, so both worlds do the same work.
    /// </summary>
    sealed class Mirror : IDisposable
    {
        readonly World world;
        readonly List<RigidBody> dynamics = [];
        readonly List<(RigidBody Body, Transform Source)> followers = [];

        public Mirror(bool awake, int substeps)
        {
            world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = substeps, AllowDeactivation = !awake };
            foreach (var (p, size) in Level.Statics)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(size.X, size.Y, size.Z));
                b.Position = p;
                b.MotionType = MotionType.Static;
                b.Friction = PhysicsBodyFriction;
            }
            foreach (var (p, kind, size) in Level.Dynamics)
            {
                var b = world.CreateRigidBody();
                b.AddShape(kind switch
                {
                    0 => new BoxShape(size * 2),
                    1 => new SphereShape(size),
                    _ => (RigidBodyShape)new CapsuleShape(size * 0.6f, MathF.Max(size * 3f - size * 1.2f, 0f)),
                });
                b.Position = p;
                b.SetMassInertia(1f + size);
                b.Friction = PhysicsBodyFriction;
                dynamics.Add(b);
            }
        }

        const float PhysicsBodyFriction = 0.6f;

        /// <summary>A static capsule that follows <paramref name="source"/> (an agent's or the mover's).</summary>
        public void Follow(Transform source, float radius, float height, Vector3 centre)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new CapsuleShape(radius, height - 2f * radius));
            b.MotionType = source.SceneObject.GetComponent<CharacterMover>() is null ? MotionType.Static : MotionType.Kinematic;
            b.Position = source.Position + centre;
            followers.Add((b, source));
            followerCentres.Add(centre);
        }

        readonly List<Vector3> followerCentres = [];

        public void Knock(int index, Vector3 kick)
        {
            var b = dynamics[index];
            Jitter2.LinearMath.JVector j = kick * b.Mass;
            b.ApplyImpulse(in j, true);
        }

        /// <summary>Places the followers (the same work our world does for them) and steps; both are timed.</summary>
        public void Step(Stopwatch clock, List<double>? samples)
        {
            var t0 = clock.ElapsedTicks;
            for (var i = 0; i < followers.Count; i++)
            {
                var (b, source) = followers[i];
                Jitter2.LinearMath.JVector at = source.Position + followerCentres[i];
                if (b.Position != at) b.Position = at;
            }
            PlacementTicks += clock.ElapsedTicks - t0;
            world.Step(Dt, multiThread: false);
            samples?.Add((clock.ElapsedTicks - t0) * 1e6 / Stopwatch.Frequency);
        }

        public int ActiveCount => world.RigidBodies.ActiveCount;
        public long PlacementTicks;

        public void Dispose() => world.Dispose();
    }

    // ---- queries ----

    static void MeasureQueries()
    {
        using var host = new GameHost();
        foreach (var (p, size) in Level.Statics)
        {
            var obj = new SceneObject("ground");
            obj.Transform.Position = p;
            obj.AddComponent<BoxCollider>(c => c.Size = size);
        }
        foreach (var (p, kind, size) in Level.Dynamics)
        {
            var obj = new SceneObject("body");
            obj.Transform.Position = p;
            obj.AddComponent<SphereCollider>(c => c.Radius = size);
        }
        foreach (var (p, size) in Level.Triggers)
        {
            var obj = new SceneObject("zone");
            obj.Transform.Position = p;
            obj.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        }
        host.Step(10, Dt);

        var random = new Random(5);
        var origins = new Vector3[10_000];
        var directions = new Vector3[10_000];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(random.NextSingle() * 60 - 30, random.NextSingle() * 14, random.NextSingle() * 2 - 1);
            var angle = random.NextSingle() * MathF.Tau;
            directions[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        }
        var results = new List<Collider>(64);
        var hits = 0;
        var found = 0;
        var clock = new Stopwatch();
        for (var round = 0; round < 6; round++)
        {
            var measure = round == 5;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (var i = 0; i < origins.Length; i++) if (Physics.Raycast(origins[i], directions[i], out _, 20f)) hits++;
            var rays = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            for (var i = 0; i < origins.Length; i++) found += Physics.OverlapSphere(origins[i], 1f, results);
            var overlaps = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            for (var i = 0; i < origins.Length; i++) if (Physics.SphereCast(origins[i], 0.5f, directions[i], out _, 20f)) hits++;
            var sweeps = clock.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!measure) continue;
            Console.WriteLine();
            Console.WriteLine($"10,000 ray casts (length 20):        {rays,7:F2} ms");
            Console.WriteLine($"10,000 sphere overlaps (radius 1):   {overlaps,7:F2} ms");
            Console.WriteLine($"10,000 sphere casts (r 0.5, len 20): {sweeps,7:F2} ms");
            Console.WriteLine($"  allocated by the queries: {allocated} bytes ({hits / 6} hits, {found / 6} overlaps per round)");
        }
    }

    static Stats Summarize(List<double> samples)
    {
        if (samples.Count == 0) return default;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return new Stats(sorted.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], sorted[^1]);
    }

    static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out var value) || value <= 0)
        {
            Console.Error.WriteLine($"{name} needs a positive whole number; using {fallback}.");
            return fallback;
        }
        return value;
    }
}
