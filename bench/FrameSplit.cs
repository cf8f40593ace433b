/*
 * Reports where frame time goes from two sources: a timings object attached to a runtime, and the
 * physics world's own timings. Start attaches the first and resets the second; once the frames
 * have run, Print writes the phase means and folds in the physics of the runtime it is given. The
 * physics sums sit in static fields, so AddPhysics may be called for several runtimes before one
 * Print, which divides by the summed steps and then clears them. PrintBehaviours stands apart from
 * that state and reads only the timings passed to it.
 */
using Jitter2;
using Jitter2.Collision;
using Nightstep.Engine;
using Nightstep.Engine.Physics;

namespace Nightstep.Bench;

/// <summary>Where a run's frames spend their time: the runtime's phases and frame systems, and the physics step's own phases.</summary>
static class FrameSplit
{
    /// <summary>Starts timing the phases of <paramref name="runtime"/>'s frames (and its physics steps) from now.</summary>
    public static FramePhaseTimings Start(Runtime runtime, FramePhaseTimings? adding = null)
    {
        // Passing the timings of an earlier runtime attaches the same object here too, so one
        // Print can cover both runs.
        var timings = adding ?? new FramePhaseTimings();
        runtime.PhaseTimings = timings;
        // The physics means read later cover the steps since this reset, which keeps warm-up steps
        // out of them.
        PhysicsWorld.For(runtime).ResetTimings();
        return timings;
    }

    /// <summary>Prints each phase's mean microseconds per frame, and the physics phases of <paramref name="physicsOf"/>'s steps since the start.</summary>
    public static void Print(FramePhaseTimings timings, Runtime? physicsOf)
    {
        Console.WriteLine($"  where a frame's time goes (a separate run of {timings.Frames} frames, per frame):");
        foreach (var (phase, mean, bytes) in timings.Means())
        {
            // A phase under 0.05 us would print as 0.0, so it is dropped unless it allocated
            // something.
            if (mean >= 0.05 || bytes > 0) Console.WriteLine($"    {phase,-28} {mean,8:F1} us {bytes,8:F1} B");
        }
        // This has to come before the zero check, as it raises the step count. With no runtime
        // given, Print still reports what earlier AddPhysics calls gathered.
        if (physicsOf is not null) AddPhysics(physicsOf);
        if (physicsOf is not null) Console.WriteLine($"    the physics world at the end: {PhysicsWorld.For(physicsOf).DescribeJitterWorld()}");
        // Without any step the divisions below would have zero under them.
        if (physicsSteps == 0) return;
        // For example, 300 steps over 600 frames print as 0.50 a frame.
        var perFrame = timings.Frames == 0 ? 0 : (double)physicsSteps / timings.Frames;
        double Mean(int phase) => physicsMicroseconds[phase] / physicsSteps;
        Console.WriteLine($"    of the physics steps ({perFrame:F2} a frame), per step: bodies following transforms {Mean(0):F1}, Jitter {Mean(1):F1}, transforms following bodies {Mean(2):F1}, triggers {Mean(3):F1}, events {Mean(4):F1}");
        Console.Write("    of Jitter's step, per step:");
        for (var stage = 0; stage < (int)World.Timings.Last; stage++)
        {
            var mean = jitterStageMicroseconds[stage] / physicsSteps;
            if (mean >= 0.05) Console.Write($" {(World.Timings)stage} {mean:F1}");
        }
        Console.WriteLine();
        Console.Write($"    of the broad phase, per step ({treeMoves / physicsSteps:F1} shapes put back in the tree, {syncVisits / physicsSteps:F1} bodies synced):");
        for (var stage = 0; stage < (int)DynamicTree.Timings.Last; stage++)
        {
            var mean = treeStageMicroseconds[stage] / physicsSteps;
            if (mean >= 0.05) Console.Write($" {(DynamicTree.Timings)stage} {mean:F1}");
        }
        Console.WriteLine();
        // Without this clearing, the next Print would average its run together with this one.
        physicsSteps = 0;
        treeMoves = syncVisits = 0;
        Array.Clear(treeStageMicroseconds);
        Array.Clear(physicsMicroseconds);
        Array.Clear(jitterStageMicroseconds);
    }

    /// <summary>Prints the costliest behaviour hooks of a run timed with <paramref name="timings"/>, per frame.</summary>
    public static void PrintBehaviours(BehaviourTimings timings, int top = 16)
    {
        Console.WriteLine($"  the costliest behaviour hooks (another run of {timings.Frames} frames, each call timed, per frame):");
        var entries = timings.Entries();
        // No sorting happens here: the first entries are printed in the order Entries gives them,
        // or all of them when there are fewer than top.
        for (var i = 0; i < entries.Count && i < top; i++)
        {
            var (behaviour, hook, mean, calls) = entries[i];
            Console.WriteLine($"    {behaviour + "." + hook,-44} {mean,8:F2} us {calls,8:F1} calls");
        }
    }

    /// <summary>
    /// Holds microseconds summed over steps, in the order AddPhysics lists its means; the indices 0
    /// to 4 in Print depend on that order.
    /// </summary>
    static readonly double[] physicsMicroseconds = new double[5];
    static readonly double[] jitterStageMicroseconds = new double[(int)World.Timings.Last];
    static readonly double[] treeStageMicroseconds = new double[(int)DynamicTree.Timings.Last];
    static double treeMoves, syncVisits;
    static int physicsSteps;

    /// <summary>Adds the physics phases of <paramref name="runtime"/>'s steps since <see cref="Start"/> to the next <see cref="Print"/> (runs of several runtimes).</summary>
    public static void AddPhysics(Runtime runtime)
    {
        var physics = PhysicsWorld.For(runtime).Timings;
        var (syncIn, solver, writeBack, triggers, events) = physics.MeanMicroseconds;
        double[] means = [syncIn, solver, writeBack, triggers, events];
        // Each mean is turned back into a total so that runs weigh by their length: 100 steps at
        // 10 us and 300 at 20 us give 7,000 / 400 = 17.5 us, not 15.
        for (var i = 0; i < means.Length; i++) physicsMicroseconds[i] += means[i] * physics.Steps;
        for (var stage = 0; stage < jitterStageMicroseconds.Length; stage++)
            jitterStageMicroseconds[stage] += physics.JitterStageMicroseconds((World.Timings)stage) * physics.Steps;
        for (var stage = 0; stage < treeStageMicroseconds.Length; stage++)
            treeStageMicroseconds[stage] += physics.TreeStageMicroseconds((DynamicTree.Timings)stage) * physics.Steps;
        treeMoves += physics.TreeMovesPerStep * physics.Steps;
        syncVisits += physics.SyncVisitsPerStep * physics.Steps;
        physicsSteps += physics.Steps;
    }
}
