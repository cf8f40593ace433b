namespace Nightstep.Engine.Animation;

/// <summary>Advancing the playing state: events, transitions and the pose.</summary>
public sealed partial class Animator
{
    /// <summary>A huge step through a very short looping clip fires the events of at most this many passes.</summary>
    const int MaxPassesPerStep = 64;

    /// <summary>One step: time, events the play head passed, at most one transition, then the pose.</summary>
    void Advance(float dt)
    {
        var state = controller!.StateArray[current];
        var rate = state.Speed;
        if (state.SpeedParameterIndex >= 0) rate *= MathF.Max(0f, floats[state.SpeedParameterIndex]);
        var before = stateTime;
        stateTime += (double)dt * rate;
        if (fadeDuration > 0f) fadeElapsed += dt; // a fade begun by this step's transition starts from 0

        var changes = stateChanges;
        FireEvents(before, stateTime);
        if (controller is null || !bound) return; // an event replaced the controller or rebound the rig
        if (changes == stateChanges) TryTransitions(before);
        ApplyPose();
    }

    /// <summary>Starts state <paramref name="index"/> at <paramref name="normalizedTime"/>, blending from the current pose over <paramref name="fadeSeconds"/>.</summary>
    void EnterState(int index, float normalizedTime, float fadeSeconds)
    {
        if (fadeSeconds > 0f && current >= 0)
        {
            rig.TakeSnapshot();
            fadeDuration = fadeSeconds;
            fadeElapsed = 0f;
        }
        else
        {
            fadeDuration = 0f;
        }
        current = index;
        stateTime = normalizedTime * (double)NormalizingLength(index);
        stateChanges++;

        // Events before the start point are not fired; one exactly at it fires on the first step forward.
        var clip = rig.StateClips[index];
        eventPass = 0;
        var local = stateTime;
        if (clip is { Loop: true, Length: > 0f })
        {
            eventPass = (long)Math.Floor(stateTime / clip.Length);
            local -= eventPass * (double)clip.Length;
        }
        eventCursor = clip is null ? 0 : FirstEventAtOrAfter(clip, local);
    }

    /// <summary>Length used for normalised time: the clip's, or 1 s for an empty state or a clip of no length.</summary>
    float NormalizingLength(int index) => rig.StateClips[index] is { Length: > 0f } clip ? clip.Length : 1f;

    static int FirstEventAtOrAfter(ClipBinding clip, double time)
    {
        var i = 0;
        while (i < clip.Events.Length && clip.Events[i].Time < time) i++;
        return i;
    }

    // The last pass over the transitions that took none: with the same state, parameter values and controller,
    // those without an exit time (which hang on the parameters only) fail again, and only the others need asking.
    // Drivers often write a value and write it back within a frame (walk on, walk off while waiting), so the
    // values are compared with a copy when a write came in since.
    int passedStateChanges = -1;
    int passedParameterChanges = -1;
    int passedControllerVersion = -1;
    int[] passedInts = [];
    float[] passedFloats = [];

    bool SameAsLastPass()
    {
        if (passedStateChanges != stateChanges || passedControllerVersion != controller!.Version) return false;
        if (passedParameterChanges == parameterChanges) return true;
        if (passedInts.Length != ints.Length || !ints.AsSpan().SequenceEqual(passedInts)) return false;
        // Bit for bit: a NaN written again counts as the same value, as a condition on it fails the same way.
        if (!System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(floats).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(passedFloats))) return false;
        passedParameterChanges = parameterChanges;
        return true;
    }

    void RememberPass()
    {
        passedStateChanges = stateChanges;
        passedControllerVersion = controller!.Version;
        if (passedParameterChanges == parameterChanges) return;
        passedParameterChanges = parameterChanges;
        if (passedInts.Length != ints.Length) passedInts = new int[ints.Length];
        if (passedFloats.Length != floats.Length) passedFloats = new float[floats.Length];
        ints.CopyTo(passedInts, 0);
        floats.CopyTo(passedFloats, 0);
    }

    void TryTransitions(double before)
    {
        var state = controller!.StateArray[current];
        var length = NormalizingLength(current);
        var loops = rig.StateClips[current]?.Loop ?? false;
        double from = before / length, to = stateTime / length;
        // With the parameters as they were when no transition was taken, only those waiting for an exit time are asked.
        var exitTimesOnly = SameAsLastPass();

        var any = controller.AnyStateArray(exitTimesOnly);
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination.Index == current && !t.CanTransitionToSelf) continue;
            if (!CanTake(t, from, to, loops)) continue;
            Take(t);
            return;
        }
        var own = exitTimesOnly ? state.ExitTimedTransitions : state.TransitionArray;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!CanTake(t, from, to, loops)) continue;
            Take(t);
            return;
        }
        RememberPass();
    }

    bool CanTake(AnimatorTransition t, double from, double to, bool loops)
    {
        if (t.HasExitTime && !ReachedExitTime(t.ExitTime, from, to, loops)) return false;
        var conditions = t.Conditions;
        var indices = t.ConditionParameters;
        for (var c = 0; c < indices.Length; c++)
        {
            var condition = conditions[c];
            var i = indices[c];
            var holds = condition.Mode switch
            {
                ConditionMode.If => ints[i] != 0,
                ConditionMode.IfNot => ints[i] == 0,
                ConditionMode.Greater => Number(i) > condition.Threshold,
                ConditionMode.Less => Number(i) < condition.Threshold,
                ConditionMode.Equals => ints[i] == (int)condition.Threshold,
                _ => ints[i] != (int)condition.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    float Number(int i) => parameterTypes[i] == AnimatorParameterType.Float ? floats[i] : ints[i];

    /// <summary>
    /// A clip that holds its end allows the exit from <paramref name="exit"/> on; a looping clip only as the play
    /// head passes exit, exit + 1, exit + 2 ... in this step.
    /// </summary>
    static bool ReachedExitTime(float exit, double from, double to, bool loops)
    {
        if (to < exit) return false;
        if (!loops) return true;
        return from < exit || Math.Floor(to - exit) > Math.Floor(from - exit);
    }

    void Take(AnimatorTransition t)
    {
        var indices = t.ConditionParameters;
        for (var c = 0; c < indices.Length; c++)
        {
            if (parameterTypes[indices[c]] != AnimatorParameterType.Trigger) continue;
            ints[indices[c]] = 0; // the transition uses the trigger up
            parameterChanges++;
        }
        EnterState(t.Destination.Index, t.Offset, t.Duration);
    }

    void ApplyPose()
    {
        var clip = rig.StateClips[current];
        var weight = 1f;
        if (fadeDuration > 0f)
        {
            weight = MathF.Min(1f, fadeElapsed / fadeDuration);
            if (weight >= 1f) fadeDuration = 0f;
        }
        rig.Apply(clip, clip is null ? 0f : SampleTime(clip), weight);
    }

    float SampleTime(ClipBinding clip)
    {
        if (clip.Length <= 0f) return 0f;
        return clip.Loop ? (float)(stateTime % clip.Length) : (float)Math.Min(stateTime, clip.Length);
    }

    /// <summary>
    /// Fires each event the play head passed moving from <paramref name="from"/> to <paramref name="to"/>
    /// (state seconds): once per pass over it, including passes a long step skips over and events at the very
    /// end of a clip that holds its end. Stops when an event switches the state.
    /// </summary>
    void FireEvents(double from, double to)
    {
        var clip = rig.StateClips[current];
        if (clip is null || clip.Events.Length == 0 || to <= from || !EventDue(clip, to)) return;
        if (SceneObject.Components.Count != boundComponentCount)
        {
            // Components were added or removed since binding: find the receivers again.
            AnimationEventBinding.Bind(SceneObject, rig.StateClips, Warn);
            boundComponentCount = SceneObject.Components.Count;
        }
        var events = clip.Events;
        var length = (double)clip.Length;
        var changes = stateChanges;

        if (!clip.Loop || length <= 0d)
        {
            var end = to >= length;
            while (eventCursor < events.Length)
            {
                var time = events[eventCursor].Time;
                if (!(time < to || (end && time <= length))) return;
                if (!Fire(clip, eventCursor++, changes)) return;
            }
            return;
        }

        for (var passes = 0; ; passes++)
        {
            var local = to - eventPass * length;
            if (local < length)
            {
                while (eventCursor < events.Length && events[eventCursor].Time < local)
                {
                    if (!Fire(clip, eventCursor++, changes)) return;
                }
                return;
            }
            while (eventCursor < events.Length && events[eventCursor].Time <= length)
            {
                if (!Fire(clip, eventCursor++, changes)) return;
            }
            eventPass++;
            eventCursor = 0;
            if (passes >= MaxPassesPerStep)
            {
                eventPass = (long)Math.Floor(to / length);
                eventCursor = FirstEventAtOrAfter(clip, to - eventPass * length);
                return;
            }
        }
    }

    /// <summary>
    /// Whether a step to <paramref name="to"/> reaches the next event (or wraps a looping clip): most steps do not,
    /// and those need no look at the receivers. Exactly when <see cref="FireEvents"/> would fire one or wrap.
    /// </summary>
    bool EventDue(ClipBinding clip, double to)
    {
        var events = clip.Events;
        var length = (double)clip.Length;
        if (!clip.Loop || length <= 0d)
        {
            if (eventCursor >= events.Length) return false;
            var time = events[eventCursor].Time;
            return time < to || (to >= length && time <= length);
        }
        var local = to - eventPass * length;
        return local >= length || (eventCursor < events.Length && events[eventCursor].Time < local);
    }

    /// <summary>Calls one event's receivers; false when a receiver switched the state (or unbound the animator).</summary>
    bool Fire(ClipBinding clip, int index, int changes)
    {
        ref readonly var e = ref clip.Events[index];
        var receivers = clip.Receivers[index];
        for (var r = 0; r < receivers.Length; r++)
        {
            var receiver = receivers[r];
            if (receiver.Owner.IsDestroyed) continue;
            try
            {
                receiver.Invoke(e);
            }
            catch (Exception ex)
            {
                Log.Error($"Animation event {e.FunctionName} of clip '{clip.Clip.Name}' on '{SceneObject.HierarchyPath}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", SceneObject);
            }
        }
        return changes == stateChanges && bound && controller is not null;
    }
}
