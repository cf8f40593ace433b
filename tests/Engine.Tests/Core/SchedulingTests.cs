/*
 * Checks routines, invocations by method name and delayed destruction against frames and the
 * scaled clock. Apart from the destroy test, each test adds a Worker to its host, starts routines
 * or invocations on it, advances time with Step or StepSeconds, and compares counters or a log.
 * The order of log entries matters as much as their presence, since it shows in which frame and in
 * what order routines resume.
 */
using System.Collections;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Scheduling;

namespace Nightstep.Engine.Tests.Core;

public class SchedulingTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Worker : Behaviour
    {
        public int Invoked, Repeated, RoutineSteps;
        public void Once() => Invoked++;
        public void Tick() => Repeated++;

        /// <summary>
        /// Never ends by itself. It counts before it yields, so after n frames the count is n + 1.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    Worker MakeWorker() => new SceneObject("w").AddComponent<Worker>();

    [Fact]
    public void Deactivating_stops_routines_but_invocations_keep_running()
    {
        var w = MakeWorker();
        w.StartRoutine(w.EveryFrame());
        w.InvokeRepeating(w.Tick, 0.1f, 0.1f);
        Assert.Equal(1, w.RoutineSteps); // the first part runs inside StartRoutine

        // Ticks fall due at 0.1 and 0.2, which makes two; stopping between two ticks keeps
        // rounding from adding or losing one.
        host.StepSeconds(0.25f);
        var stepsBefore = w.RoutineSteps;
        Assert.Equal(2, w.Repeated);

        w.SceneObject.SetActive(false);
        // The time is now 0.55, so the ticks at 0.3, 0.4 and 0.5 bring the count from 2 to 5
        // although the object is inactive.
        host.StepSeconds(0.3f);
        Assert.Equal(stepsBefore, w.RoutineSteps);
        Assert.Equal(5, w.Repeated);

        w.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(stepsBefore, w.RoutineSteps); // stopped for good, not paused
    }

    [Fact]
    public void Invocations_are_named_by_method_and_die_with_their_component()
    {
        var w = MakeWorker();
        w.Invoke(w.Once, 0.5f);
        w.InvokeRepeating(w.Tick, 0.1f, 0.1f);
        Assert.True(w.IsInvoking(nameof(Worker.Once)));
        // Cancelling by name takes out that method only; the repeating Tick stays scheduled.
        w.CancelInvoke(nameof(Worker.Once));
        Assert.False(w.IsInvoking(nameof(Worker.Once)));
        Assert.True(w.IsInvoking(nameof(Worker.Tick)));

        host.StepSeconds(1f);
        Assert.Equal(0, w.Invoked);

        SceneObject.Destroy(w);
        // The tick count is read only after this step, which gives the destruction time to take
        // effect.
        host.Step();
        var ticks = w.Repeated;
        host.StepSeconds(1f);
        Assert.Equal(ticks, w.Repeated);
        // Shows that the entry has left the scheduler, not merely that its calls are being
        // skipped.
        Assert.Equal(0, host.Runtime.Scheduler.InvocationCount);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var w = MakeWorker();
        var log = new List<string>();
        w.StartRoutine(Waits());
        w.Invoke(w.Once, 0.5f);
        // With the scale at zero, one real second ends the 0.5 s real wait, while the scaled
        // invocation makes no progress at all.
        host.Clock.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(["real"], log);
        Assert.Equal(0, w.Invoked);

        host.Clock.TimeScale = 0.5f;
        // 0.9 real seconds at half speed are 0.45 scaled, short of the 0.5 needed; the next 0.2
        // bring it to 0.55.
        host.StepSeconds(0.9f);
        Assert.Equal(["real"], log);
        host.StepSeconds(0.2f);
        Assert.Equal(["real", "scaled"], log);
        Assert.Equal(1, w.Invoked);
        // Real time adds up to 1 + 0.9 + 0.2 = 2.1, and scaled time to 0 + 0.45 + 0.1 = 0.55.
        Assert.InRange(host.Clock.RealTime, 2.09, 2.12);
        Assert.InRange(host.Clock.Time, 0.54, 0.56);

        IEnumerator Waits()
        {
            yield return Wait.RealSeconds(0.5f);
            log.Add("real");
            yield return Wait.Seconds(0.5f);
            log.Add("scaled");
        }
    }

    [Fact]
    public void Null_resumes_next_frame_and_nested_routines_and_handles_are_awaited()
    {
        var w = MakeWorker();
        var log = new List<string>();
        var inner = w.StartRoutine(Inner("a"));
        w.StartRoutine(Outer());
        Assert.Equal(["a0", "o0"], log);
        host.Step();
        // The outer routine resumes in the same frame in which the awaited one ends, and runs
        // straight on into the first part of the nested one.
        Assert.Equal(["a0", "o0", "a1", "o-after-a", "b0"], log);
        host.Step();
        Assert.Equal(["a0", "o0", "a1", "o-after-a", "b0", "b1", "o-after-b"], log);
        Assert.False(inner.IsRunning);

        IEnumerator Inner(string name)
        {
            log.Add(name + "0");
            yield return null;
            log.Add(name + "1");
        }

        IEnumerator Outer()
        {
            log.Add("o0");
            yield return inner;
            log.Add("o-after-a");
            yield return Inner("b"); // a nested enumerator runs as part of this routine
            log.Add("o-after-b");
        }
    }

    [Fact]
    public void A_stale_handle_does_not_stop_a_routine_that_reused_its_slot()
    {
        var w = MakeWorker();
        var first = w.StartRoutine(Once());
        // The first step may resume the routine past its only yield, so after two it has surely
        // ended.
        host.Step(2);
        Assert.False(first.IsRunning);
        var second = w.StartRoutine(w.EveryFrame());
        // Stopping through the handle of an ended routine must do nothing, even if the new routine
        // now occupies its place.
        w.StopRoutine(first);
        host.Step();
        Assert.True(second.IsRunning);

        static IEnumerator Once()
        {
            yield return null;
        }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_without_stopping_others()
    {
        var w = MakeWorker();
        w.StartRoutine(Bad());
        w.StartRoutine(w.EveryFrame());
        host.Step(3);
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("routine"));
        // One part ran inside StartRoutine and three in the steps, so the exception thrown by the
        // routine started earlier cost this one no frame.
        Assert.Equal(4, w.RoutineSteps);

        static IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time()
    {
        var obj = new SceneObject("temp");
        SceneObject.Destroy(obj, 1f);
        // Set after the destroy was asked for, so the delay must follow the clock as it runs: 1.9
        // s give 0.95 scaled, and 2.1 s give 1.05.
        host.Clock.TimeScale = 0.5f;
        host.StepSeconds(1.9f);
        Assert.False(obj.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(obj.IsDestroyed);
    }
}
