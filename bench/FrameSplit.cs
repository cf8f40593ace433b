using Nightstep.Engine;
using Nightstep.Engine.Physics;

namespace Nightstep.Bench;

/// <summary>Where a run's frames spend their time: the runtime's phases and frame systems, and the physics step's own phases.</summary>
static class FrameSplit
{
    /// <summary>Starts timing the phases of <paramref name="runtime"/>'s frames (and its physics steps) from now.</summary>
    public static FramePhaseTimings Start(Runtime runtime, FramePhaseTimings? adding = null)
    {
        var timings = adding ?? new FramePhaseTimings();
        runtime.PhaseTimings = timings;
        PhysicsWorld.For(runtime).ResetTimings();
        return timings;
    }

    /// <summary>Prints each phase's mean microseconds per frame, and the physics phases of <paramref name="physicsOf"/>'s steps since the start.</summary>
    public static void Print(FramePhaseTimings timings, Runtime? physicsOf)
    {
        Console.WriteLine($"  where a frame's time goes (a separate run of {timings.Frames} frames, per frame):");
        foreach (var (phase, mean, bytes) in timings.Means())
        {
            if (mean >= 0.05 || bytes > 0) Console.WriteLine($"    {phase,-28} {mean,8:F1} us {bytes,8:F1} B");
        }
        if (physicsOf is null) return;
        var physics = PhysicsWorld.For(physicsOf).Timings;
        var (syncIn, solver, writeBack, triggers, events) = physics.MeanMicroseconds;
        var perFrame = timings.Frames == 0 ? 0 : (double)physics.Steps / timings.Frames;
        Console.WriteLine($"    of the physics steps ({perFrame:F2} a frame), per step: bodies following transforms {syncIn:F1}, Jitter {solver:F1}, transforms following bodies {writeBack:F1}, triggers {triggers:F1}, events {events:F1}");
    }
}
