/*
 * Compares the engine's physics step with Jitter stepping an equivalent world by itself, then
 * times scene queries. Run reads the options and calls MeasureLevel several times per case; each
 * call builds a fresh level and three mirror worlds, warms them up together and samples them side
 * by side in one loop. Two StepTimer systems bracket the engine's physics step, while JitterPhases
 * sums what Jitter reports about its own stages. Run then picks the middle round by ratio and
 * prints that round's figures, and goes on to the idle-body, query and ray measurements unless a
 * single case was asked for.
 */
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
/// Options: <c>--frames N</c> (measured frames, default 3000), <c>--warmup N</c> (default 3000), <c>--rounds N</c>
/// (default 3), <c>--only awake|sleeping|rays</c> (one level case, or one shape's ray tests, and nothing else, for profiling).
/// </summary>
static partial class PhysicsBench
{
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames", 3000);
        var warmup = Option(args, "--warmup", 3000);
        var rounds = Option(args, "--rounds", 3);
        Console.WriteLine($"physics benchmark: {frames} measured frames after {warmup} warm-up frames, single thread, median of {rounds} rounds");
        Console.WriteLine("level: 40 static boxes, 60 dynamic bodies, 20 triggers, 20 walking agents with capsules, a character mover");
        var only = OptionText(args, "--only");
        // "rays" leaves no level case, so the loop below is skipped. An absent or unknown word
        // selects both cases, but an unknown one still ends the run after them, since any value
        // given to the option returns before the remaining measurements.
        bool[] modes = only switch
        {
            "awake" => [true],
            "sleeping" => [false],
            "rays" => [],
            _ => [true, false],
        };
        foreach (var awake in modes)
        {
            var results = new List<LevelResult>();
            for (var r = 0; r < rounds; r++) results.Add(MeasureLevel(frames, warmup, awake, extraIdleBodies: 0));
            // Rounds are ordered by the ratio of means, and the middle one is reported whole, so
            // the printed figures belong to the same round and can be compared with each other.
            // With 3 rounds it is index 1; with 4 it is index 2, the upper of the two middle ones.
            results.Sort((x, y) => (x.Step.Mean / x.Jitter.Mean).CompareTo(y.Step.Mean / y.Jitter.Mean));
            var ours = results[results.Count / 2];
            Console.WriteLine();
            Console.WriteLine(awake ? "-- every body kept awake (worst case) --" : "-- sleeping allowed (bodies come to rest) --");
            Report("level step (ours)", ours.Step);
            Report("level step (Jitter alone)", ours.Jitter);
            Console.WriteLine($"  ratio ours / Jitter: mean {ours.Step.Mean / ours.Jitter.Mean:F2}, median {ours.Step.Median / ours.Jitter.Median:F2}  (goal: at most 1.2; rounds: {string.Join(", ", results.Select(x => (x.Step.Mean / x.Jitter.Mean).ToString("F2")))})");
            Report("Jitter alone, pairs sized", ours.SizedPairs);
            Console.WriteLine($"  ratio ours / Jitter with its pair set sized as ours (our layer's own cost): mean {ours.Step.Mean / ours.SizedPairs.Mean:F2}, median {ours.Step.Median / ours.SizedPairs.Median:F2}");
            Report("Jitter alone, teleporting", ours.Teleporting);
            Console.WriteLine($"  ratio ours / Jitter teleporting the agents' capsules every step: mean {ours.Step.Mean / ours.Teleporting.Mean:F2}");
            var (syncIn, solver, writeBack, triggerTime, eventTime) = ours.Phases;
            // The placement figure comes from the plain mirror world, so it is a yardstick for the
            // first phase and not a part measured inside it.
            Console.WriteLine($"  our phases (us): bodies follow transforms {syncIn:F1} (of which agents and mover placed {ours.PlacementMicroseconds:F1} in Jitter alone), Jitter {solver:F1}, transforms follow bodies {writeBack:F1}, triggers {triggerTime:F1}, events {eventTime:F1}");
            Console.WriteLine($"  inside Jitter's step (us, ours/alone): {JitterPhases.Compare(ours.OursInJitter, ours.JitterAlone)}");
            Console.WriteLine($"  active bodies at the end: ours {ours.ActiveOurs}, Jitter alone {ours.ActiveJitter}");
            Console.WriteLine($"  whole frame (step, agents, behaviours): mean {ours.Frame.Mean:F1} us");
            Console.WriteLine($"  allocated: {ours.BytesPerFrame:F2} bytes per frame ({ours.Bytes} in {frames} frames, of which {ours.SolverBytes} inside Jitter's step; Jitter alone: {ours.JitterAloneBytes}), {ours.EventsPerStep:F0} physics events per step");
        }

        if (only == "rays") MeasureShapeRays();
        if (only is not null) return 0;
        // Each round measures the level without and with the extra bodies back to back and keeps
        // the difference, so a slow spell of the machine that lasts over both largely cancels out.
        // A positive result means that the extra bodies cost time.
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
        MeasureShapeRays();
        return 0;
    }

    /// <summary>
    /// All four values are in microseconds.
    /// </summary>
    readonly record struct Stats(double Mean, double Median, double P99, double Max);

    /// <summary>
    /// Phases holds five means in the order bodies following transforms, Jitter, transforms
    /// following bodies, triggers, events. The three long byte counts are totals over the measured
    /// frames, whereas BytesPerFrame is already divided.
    /// </summary>
    readonly record struct LevelResult(
        Stats Step, Stats Jitter, Stats Frame, double BytesPerFrame, double EventsPerStep,
        (double, double, double, double, double) Phases, double PlacementMicroseconds, int ActiveOurs, int ActiveJitter,
        long Bytes, long SolverBytes, long JitterAloneBytes, JitterPhases OursInJitter, JitterPhases JitterAlone)
    {
        /// <summary>Jitter alone when it places the agents' capsules by teleporting them every step.</summary>
        public Stats Teleporting { get; init; }

        /// <summary>Jitter alone with its potential-pair set kept sized as ours: what is left is our layer's own cost.</summary>
        public Stats SizedPairs { get; init; }
    }

    /// <summary>Jitter's own timings of the phases inside its step, summed over the measured steps.</summary>
    sealed class JitterPhases
    {
        /// <summary>
        /// Runs parallel to Kinds: the label at an index names the timing at the same index, so a
        /// stage must be added, removed or moved in both arrays.
        /// </summary>
        static readonly string[] Names = ["narrow", "arbiters", "deactivation", "order", "solve", "broken", "contacts", "bodies", "broad"];
        static readonly World.Timings[] Kinds =
        [
            World.Timings.NarrowPhase, World.Timings.AddArbiter, World.Timings.CheckDeactivation, World.Timings.ReorderContacts,
            World.Timings.Solve, World.Timings.RemoveArbiter, World.Timings.UpdateContacts, World.Timings.UpdateBodies, World.Timings.BroadPhase,
        ];
        readonly double[] milliseconds = new double[Kinds.Length];
        int steps;
        long contacts, activeBodies;

        /// <summary>
        /// Takes in the figures Jitter holds for its latest step, so it must be called once after
        /// each step that should count; a second call would count the same step twice.
        /// </summary>
        public void Add(World world)
        {
            contacts += world.RawData.ActiveContacts.Length;
            activeBodies += world.RigidBodies.ActiveCount;
            var timings = world.DebugTimings;
            for (var i = 0; i < Kinds.Length; i++) milliseconds[i] += timings[(int)Kinds[i]];
            steps++;
        }

        /// <summary>"name ours/alone" per phase, in microseconds per step.</summary>
        public static string Compare(JitterPhases ours, JitterPhases alone)
        {
            var parts = new string[Names.Length];
            for (var i = 0; i < Names.Length; i++)
                parts[i] = $"{Names[i]} {ours.Mean(i):F1}/{alone.Mean(i):F1}";
            return string.Join(", ", parts) +
                $"; per step: active contacts {ours.PerStep(ours.contacts):F1}/{alone.PerStep(alone.contacts):F1}, active bodies {ours.PerStep(ours.activeBodies):F1}/{alone.PerStep(alone.activeBodies):F1}";
        }

        /// <summary>
        /// Returns zero before the first recorded step, where the division would otherwise give
        /// NaN.
        /// </summary>
        double PerStep(long total) => steps == 0 ? 0 : (double)total / steps;

        /// <summary>
        /// The sums are in milliseconds, hence the factor: 30 ms over 200 steps is 150 us a step.
        /// </summary>
        double Mean(int i) => steps == 0 ? 0 : milliseconds[i] * 1000.0 / steps;
    }

    static void Report(string name, Stats s) =>
        Console.WriteLine($"  {name,-28} mean {s.Mean,7:F1} us  median {s.Median,7:F1}  p99 {s.P99,7:F1}  max {s.Max,8:F1}");

    /// <summary>
    /// Used in pairs: one instance notes the time when its turn among the physics systems comes,
    /// and the other, with IsEnd set, measures from that note. The end instance needs Start and
    /// Jitter set before it records; the start instance needs neither and collects no samples.
    /// </summary>
    sealed class StepTimer(Stopwatch clock) : IPhysicsSystem
    {
        public long Started;
        public readonly List<double> Samples = [];
        public bool Recording;
        public bool IsEnd;
        public StepTimer? Start;
        public World? Jitter;
        public readonly JitterPhases Phases = new();

        public void Step(float fixedStep)
        {
            if (!IsEnd)
            {
                Started = clock.ElapsedTicks;
                return;
            }
            // Recording stays off during warm-up, so neither the samples nor the phase sums
            // contain warm-up steps and neither needs resetting afterwards.
            if (!Recording) return;
            // Clock ticks become microseconds: at 10,000,000 ticks a second, 2,500 ticks are 250
            // us.
            Samples.Add((clock.ElapsedTicks - Start!.Started) * 1e6 / Stopwatch.Frequency);
            Phases.Add(Jitter!);
        }
    }

    /// <summary>
    /// Builds the level in our engine and the mirrors beside it, then alternates one engine frame
    /// with one step of each mirror. Sampling all four in the same loop exposes them to the same
    /// machine conditions, which makes their ratios steadier than separate runs would.
    /// </summary>
    static LevelResult MeasureLevel(int frames, int warmup, bool awake, int extraIdleBodies)
    {
        using var host = new GameHost();
        var clock = Stopwatch.StartNew();
        var start = new StepTimer(clock);
        // The order of registration matters: the start timer is added before the physics world is
        // fetched and the end timer after it, so that the world's own work falls between the two
        // readings.
        host.Runtime.AddPhysicsSystem(start);
        var world = PhysicsWorld.For(host.Runtime);
        var end = new StepTimer(clock) { IsEnd = true, Start = start, Jitter = world.Jitter };
        host.Runtime.AddPhysicsSystem(end);
        world.Jitter.AllowDeactivation = !awake;
        // All three mirrors use our world's substep count, since a different count would change
        // the solver's work and spoil the ratios. They differ in one respect each: the plain one
        // is the baseline, one teleports the agents, and one sizes its pair set.
        using var mirror = new Mirror(awake, world.SubstepCount, teleportAgents: false);
        using var teleporting = new Mirror(awake, world.SubstepCount, teleportAgents: true);
        using var sized = new Mirror(awake, world.SubstepCount, teleportAgents: false, sizePairs: true);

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
            // Size is half the edge of a box and the radius of a sphere. A capsule derives both
            // measures from it: 0.5 gives radius 0.3 and height 1.5.
            switch (kind)
            {
                case 0: obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(size * 2)); break;
                case 1: obj.AddComponent<SphereCollider>(c => c.Radius = size); break;
                default: obj.AddComponent<CapsuleCollider>(c => { c.Radius = size * 0.6f; c.Height = size * 3f; }); break;
            }
            bodies.Add(obj.AddComponent<Rigidbody>(rb => rb.Mass = 1f + size));
        }
        // The zones' counters are handed this one as Shared, and its count alone is read for the
        // events per step.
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
            // The radius, height and centre repeat those of the capsule collider above; change
            // them together, or the mirrors will step different shapes from ours.
            mirror.Follow(obj.Transform, 0.4f, 2f, new Vector3(0, 1, 0));
            teleporting.Follow(obj.Transform, 0.4f, 2f, new Vector3(0, 1, 0));
            sized.Follow(obj.Transform, 0.4f, 2f, new Vector3(0, 1, 0));
        }
        var ninja = new SceneObject("ninja") { Layer = 7 };
        ninja.Transform.Position = new Vector3(0, 0.1f, 0);
        var mover = ninja.AddComponent<CharacterMover>(m => m.Center = new Vector3(0, 1, 0));
        ninja.AddComponent(new Walk { Mover = mover });
        // The mover is given only its centre, so the radius 0.5 and height 2 passed here have to
        // agree with the mover's own defaults.
        mirror.Follow(ninja.Transform, 0.5f, 2f, new Vector3(0, 1, 0));
        teleporting.Follow(ninja.Transform, 0.5f, 2f, new Vector3(0, 1, 0));
        sized.Follow(ninja.Transform, 0.5f, 2f, new Vector3(0, 1, 0));
        if (awake) new SceneObject("stirrer").AddComponent(new Stirrer { Bodies = bodies, Mirrors = [mirror, teleporting, sized] });
        for (var i = 0; i < extraIdleBodies; i++)
        {
            var bone = new SceneObject("bone");
            // Lays the bodies out in rows of 50, from x = -25 to 24, starting at height 20. The
            // integer division lifts each further row by one, so 100 bodies fill heights 20 and
            // 21.
            bone.Transform.Position = new Vector3(i % 50 - 25, 20 + i / 50, 0);
            bone.AddComponent<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.5f; });
            // Kinematic, without gravity and without collisions, these bodies give the solver
            // nothing to resolve; what they add to the step is the cost of having them there.
            bone.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.DetectCollisions = false; rb.UseGravity = false; });
        }

        // The mirrors are warmed up along with our world, so their code is equally optimised and
        // their bodies have fallen and settled for the same number of steps when sampling starts.
        for (var i = 0; i < warmup; i++)
        {
            host.Runtime.Frame(Dt);
            mirror.Step(clock, null);
            teleporting.Step(clock, null);
            sized.Step(clock, null);
        }
        var jitterSamples = new List<double>(frames);
        var teleportSamples = new List<double>(frames);
        var sizedSamples = new List<double>(frames);
        // The plain mirror adds up its placement time during warm-up too, so the sum is zeroed
        // before the measured frames it will be divided by.
        mirror.PlacementTicks = 0;
        start.Samples.Clear();
        end.Recording = true;
        var frameSamples = new List<double>(frames);
        // The end timer adds its samples inside the frame whose allocations are counted, so the
        // room is reserved now; a list growing mid-run would show up as bytes allocated by the
        // engine.
        end.Samples.Capacity = frames + 16;
        // Events raised during warm-up are already in the count, so only the rise from here is
        // reported.
        var eventsBefore = sink.Count;
        var bytes = 0L;
        world.ResetTimings();
        mirror.AllocatedBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            // Both readings enclose our frame alone, leaving out what the mirrors allocate. The
            // sample added in between goes into a list with its room already reserved.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = clock.ElapsedTicks;
            host.Runtime.Frame(Dt);
            frameSamples.Add((clock.ElapsedTicks - t0) * 1e6 / Stopwatch.Frequency);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            mirror.Step(clock, jitterSamples);
            teleporting.Step(clock, teleportSamples);
            sized.Step(clock, sizedSamples);
        }
        end.Recording = false;
        return new LevelResult(Summarize(end.Samples), Summarize(jitterSamples), Summarize(frameSamples), (double)bytes / frames, (double)(sink.Count - eventsBefore) / frames,
            world.Timings.MeanMicroseconds, mirror.PlacementTicks * 1e6 / Stopwatch.Frequency / frames, world.Jitter.RigidBodies.ActiveCount, mirror.ActiveCount,
            bytes, world.Timings.SolverBytesAllocated, mirror.AllocatedBytes, end.Phases, mirror.Phases) { Teleporting = Summarize(teleportSamples), SizedPairs = Summarize(sizedSamples) };
    }

    // ---- queries ----

    static void MeasureQueries()
    {
        // Builds the query scene from the same level data but without any Rigidbody, and turns
        // every dynamic body into a sphere whatever its kind.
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
        // The scene is stepped only here, before the first query, so every round asks its
        // questions of an unchanged world.
        host.Step(10, Dt);

        // The fixed seed repeats the same origins and directions on every run, which lets two
        // builds be compared.
        var random = new Random(5);
        var origins = new Vector3[10_000];
        var directions = new Vector3[10_000];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(random.NextSingle() * 60 - 30, random.NextSingle() * 14, random.NextSingle() * 2 - 1);
            var angle = random.NextSingle() * MathF.Tau;
            // A unit vector in the XY plane: a ray keeps the depth of its origin, between -1 and
            // 1, and the length 20 is a true distance.
            directions[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        }
        // One list serves all the overlap queries, so the byte count is not filled with a new list
        // per call.
        var results = new List<Collider>(64);
        var hits = 0;
        var found = 0;
        var clock = new Stopwatch();
        // Five rounds warm the queries up and only the sixth is printed.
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
            // Read before anything is printed, so the report's own strings are not counted.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!measure) continue;
            Console.WriteLine();
            Console.WriteLine($"10,000 ray casts (length 20):        {rays,7:F2} ms");
            Console.WriteLine($"10,000 sphere overlaps (radius 1):   {overlaps,7:F2} ms");
            Console.WriteLine($"10,000 sphere casts (r 0.5, len 20): {sweeps,7:F2} ms");
            // Both counters run through all six rounds, and each round repeats the same queries,
            // so dividing by 6 gives one round's figure. The hits add ray casts and sphere casts
            // together, at most 20,000.
            Console.WriteLine($"  allocated by the queries: {allocated} bytes ({hits / 6} hits, {found / 6} overlaps per round)");
        }
    }

    static Stats Summarize(List<double> samples)
    {
        // With no samples every figure is zero; Average would throw on an empty array.
        if (samples.Count == 0) return default;
        // Sorting a copy leaves the caller's samples in the order they were taken.
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // With 3,000 samples the median is index 1,500 and the 99th percentile index 2,970, which
        // leaves 29 slower samples above it.
        return new Stats(sorted.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], sorted[^1]);
    }

    static string? OptionText(string[] args, string name)
    {
        // A name that comes last, with no value after it, is treated as if it were absent.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        // An absent option falls back silently above, but a missing, unreadable, zero or negative
        // value is reported on the error stream before the fallback is used, and the benchmark
        // goes on.
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out var value) || value <= 0)
        {
            Console.Error.WriteLine($"{name} needs a positive whole number; using {fallback}.");
            return fallback;
        }
        return value;
    }
}
