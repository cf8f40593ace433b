/*
 * Holds three lists of timed work, all measured against one clock: delegates, routines and delayed
 * destructions, each worked through by its own Run method. For delegates and routines, ending or
 * cancelling only marks the entry dead and lowers a count on its owner; the entry leaves the list
 * after the loop of the matching Run pass, so indices stay valid while callbacks add or cancel
 * work. The counts on the owner let cancelling and querying return early. A routine advances once
 * when started and from then on only in RunRoutines, which also returns ended ones to the pool.
 */
using System.Collections;
using Nightstep.Engine.Time;

namespace Nightstep.Engine.Scheduling;

/// <summary>
/// Named delayed invocations (scaled time) and resumable routines. Each frame, after <c>OnFrame</c>, due
/// invocations run first, then routines whose wait is over. Work added during a pass waits for the next frame.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// A value type, so reading one from the list gives a copy; changes must go through a ref into
    /// the list's storage or they are lost.
    /// </summary>
    struct Invocation
    {
        public Behaviour Owner;
        public Action Action;

        // Read from the delegate only when asked for: the first read of a delegate's method allocates, and a
        // death schedules fresh delegates of a fresh body each time.
        public readonly string Name => Action.Method.Name;
        /// <summary>
        /// Absolute scaled time, not a remaining delay.
        /// </summary>
        public double Due;
        /// <summary>
        /// Period in seconds; zero or less means the invocation runs once.
        /// </summary>
        public float Repeat;
        public bool Dead;
    }

    struct DelayedDestroy
    {
        public SceneObject? Object;
        public Component? Component;
        public double Due;
    }

    readonly Clock clock;
    readonly List<Invocation> invocations = [];
    readonly List<Routine> routines = [];
    readonly Stack<Routine> routinePool = new();
    readonly List<DelayedDestroy> delayedDestroys = [];
    /// <summary>
    /// Set by the Kill methods, so a pass in which nothing ended skips the removal scan.
    /// </summary>
    bool invocationsDirty;
    bool routinesDirty;

    internal Scheduler(Clock clock) => this.clock = clock;

    /// <summary>
    /// Cancelled invocations still count here until the next RunInvocations removes them.
    /// </summary>
    public int InvocationCount => invocations.Count;
    public int RoutineCount => routines.Count;

    // ---- invocations ----

    internal void Invoke(Behaviour owner, Action action, float seconds, float repeat)
    {
        // A null action throws even for a destroyed owner, whereas a valid action for a destroyed
        // owner is dropped silently.
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed) return;
        invocations.Add(new Invocation
        {
            Owner = owner,
            Action = action,
            Due = clock.Time + Math.Max(0f, seconds),
            Repeat = repeat,
        });
        owner.InvocationCount++;
    }

    /// <summary>Cancels the owner's invocations of <paramref name="name"/> (all of them when null).</summary>
    internal void CancelInvoke(Behaviour owner, string? name)
    {
        if (owner.InvocationCount == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(invocations);
        for (var i = 0; i < span.Length; i++)
        {
            ref var inv = ref span[i];
            // The name is compared last, so entries of other owners never pay for reading it.
            if (inv.Dead || !ReferenceEquals(inv.Owner, owner) || (name is not null && inv.Name != name)) continue;
            Kill(ref inv);
        }
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        if (owner.InvocationCount == 0) return false;
        foreach (var inv in invocations)
        {
            if (!inv.Dead && ReferenceEquals(inv.Owner, owner) && (name is null || inv.Name == name)) return true;
        }
        return false;
    }

    /// <summary>
    /// Callers must pass a live entry: a second call for the same one would lower the owner's count
    /// twice.
    /// </summary>
    void Kill(ref Invocation inv)
    {
        inv.Dead = true;
        inv.Owner.InvocationCount--;
        invocationsDirty = true;
    }

    internal void RunInvocations()
    {
        // The count is fixed up front, so an action that schedules another with zero delay cannot
        // keep this loop going.
        var count = invocations.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = invocations[i];
            if (inv.Dead || inv.Due > clock.Time) continue;
            // Taken anew for each entry, because an earlier action may have added to the list and
            // made it move its storage.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(invocations);
            // Updated before the action runs, so the action can cancel its own repeat, and a
            // one-shot no longer counts as pending inside itself. The period is added to the due
            // time, not to the current time, so lateness does not accumulate: due at 1.0 with
            // period 0.5 and the clock at 2.2, it fires once now, becomes due at 1.5, and catches
            // up by one call per pass.
            if (inv.Repeat > 0f) span[i].Due += inv.Repeat;
            else Kill(ref span[i]);
            try
            {
                inv.Action();
            }
            catch (Exception ex)
            {
                Log.Error($"Invocation {inv.Name} on '{inv.Owner.SceneObject.HierarchyPath}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", inv.Owner.SceneObject);
            }
        }
        if (invocationsDirty)
        {
            invocations.RemoveAll(static x => x.Dead);
            invocationsDirty = false;
        }
    }

    // ---- routines ----

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var r = routinePool.Count > 0 ? routinePool.Pop() : new Routine();
        r.Owner = owner;
        r.Alive = true;
        r.Stack.Add(body);
        routines.Add(r);
        owner.RoutineCount++;
        var handle = new RoutineHandle(r);
        // Runs the body up to its first wait before the caller gets the handle, so a short routine
        // may already have ended by then.
        Advance(r);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) Kill(handle.Routine!);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (var r in routines)
        {
            if (r.Alive && ReferenceEquals(r.Owner, owner)) Kill(r);
        }
    }

    /// <summary>
    /// Leaves the object out of the pool for now: Advance may still be inside this routine's step
    /// and reads Alive afterwards, which a reuse would have set again.
    /// </summary>
    void Kill(Routine r)
    {
        r.Alive = false;
        r.Owner!.RoutineCount--;
        routinesDirty = true;
    }

    internal void RunRoutines()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.Alive || !IsDue(r)) continue;
            Advance(r);
        }
        if (routinesDirty)
        {
            // Backwards, so a removal does not shift entries still to be visited.
            for (var i = routines.Count - 1; i >= 0; i--)
            {
                var r = routines[i];
                if (r.Alive) continue;
                routines.RemoveAt(i);
                r.Reset();
                routinePool.Push(r);
            }
            routinesDirty = false;
        }
    }

    /// <summary>
    /// A routine waiting for another resumes in the same pass if the other ended earlier in it,
    /// otherwise in the next.
    /// </summary>
    bool IsDue(Routine r) => r.Waiting switch
    {
        WaitKind.Frame => clock.FrameCount >= r.WakeFrame,
        WaitKind.ScaledTime => clock.Time >= r.WakeAt,
        WaitKind.RealTime => clock.RealTime >= r.WakeAt,
        WaitKind.Routine => !r.WaitFor.IsRunning,
        _ => true,
    };

    /// <summary>Runs the routine until its next wait, or to its end.</summary>
    void Advance(Routine r)
    {
        r.Waiting = WaitKind.None;
        while (r.Alive)
        {
            var top = r.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"A routine of {r.Owner!.GetType().Name} on '{r.Owner.SceneObject.HierarchyPath}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", r.Owner.SceneObject);
                // Ends the whole stack: an exception in a nested routine does not reach the
                // routine that yielded it.
                Kill(r);
                return;
            }
            if (!r.Alive) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    Kill(r);
                    return;
                }
                // The outer routine goes on at once, without losing a frame to the nested one's
                // end.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Waiting = WaitKind.Frame;
                    // Started from an invocation in frame 10, a routine yielding null wakes in
                    // frame 11, even though frame 10's routine pass is still to come.
                    r.WakeFrame = clock.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    r.Waiting = w.Real ? WaitKind.RealTime : WaitKind.ScaledTime;
                    r.WakeAt = (w.Real ? clock.RealTime : clock.Time) + w.Duration;
                    // Comes after Real and Duration are read, since the wait object is given back
                    // here.
                    Wait.Return(w);
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                case RoutineHandle other:
                    r.Waiting = WaitKind.Routine;
                    r.WaitFor = other;
                    return;
                // Any other yielded value waits one frame, like null.
                default:
                    r.Waiting = WaitKind.Frame;
                    r.WakeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    // ---- delayed destruction and cleanup ----

    internal void DestroyLater(SceneObject? obj, Component? component, float seconds) =>
        delayedDestroys.Add(new DelayedDestroy { Object = obj, Component = component, Due = clock.Time + seconds });

    internal void RunDelayedDestroys()
    {
        // Backwards, and each entry is removed before its destruction, so destructions queued
        // meanwhile land behind the index and wait for the next pass.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var d = delayedDestroys[i];
            if (d.Due > clock.Time) continue;
            delayedDestroys.RemoveAt(i);
            if (d.Object is { IsDestroyed: false } o) SceneObject.Destroy(o);
            if (d.Component is { IsDestroyed: false } c) SceneObject.Destroy(c);
        }
    }

    /// <summary>Drops everything a destroyed behaviour owned.</summary>
    internal void Forget(Behaviour owner)
    {
        CancelInvoke(owner, null);
        StopAll(owner);
    }
}
