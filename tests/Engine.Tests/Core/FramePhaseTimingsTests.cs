/*
 * Checks that phase timings charge allocated bytes to the phase that made them, and that attaching
 * and detaching them leaves the clock's pace alone. A Litterer allocates in one named phase, the
 * host runs ten frames with the timings attached, and each phase's mean is then compared with what
 * was littered there.
 */
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Core;

public class FramePhaseTimingsTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>Makes garbage in one phase of each frame: its physics step, its frame or its late frame.</summary>
    sealed class Litterer : Behaviour
    {
        public string Phase = "";
        public static object? Kept;

        protected override void OnPhysicsStep() { if (Phase == "physics steps") Litter(); }
        protected override void OnFrame() { if (Phase == "OnFrame") Litter(); }
        protected override void OnLateFrame() { if (Phase == "OnLateFrame") Litter(); }

        /// <summary>
        /// The static field keeps the array reachable, so the allocation really happens on the
        /// heap.
        /// </summary>
        static void Litter() => Kept = new byte[4000];
    }

    [Theory]
    [InlineData("physics steps")]
    [InlineData("OnFrame")]
    [InlineData("OnLateFrame")]
    public void The_garbage_of_a_frame_is_put_down_to_the_phase_that_made_it_and_frames_run_as_before(string phase)
    {
        new SceneObject("litter").AddComponent<Litterer>(l => l.Phase = phase);
        // Creation, start and first-call work happen in these frames, outside the measurement.
        host.Step(5);
        var timings = new FramePhaseTimings();
        host.Runtime.PhaseTimings = timings;
        var startedAt = host.Clock.Time;
        host.Step(10);
        host.Runtime.PhaseTimings = null;
        host.Step(3);

        Assert.Equal(10, timings.Frames);
        // Ten measured frames and three after detaching make 13 frames of 1/60 s.
        Assert.Equal(startedAt + 13 / 60.0, host.Clock.Time, 6);
        foreach (var (name, mean, bytes) in timings.Means())
        {
            Assert.True(mean >= 0, name);
            if (name == phase) Assert.InRange(bytes, 4000, 4200); // one array a frame (one physics step a frame at 60 a second)
            else Assert.True(bytes < 100, $"{name}: {bytes} B a frame");
        }
    }
}
