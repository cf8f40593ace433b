using System.Collections;
using Nightstep.Engine.Scheduling;

namespace Nightstep.Engine;

/// <summary>
/// A component with a lifecycle. The runtime calls its hooks in this order:
/// <list type="number">
/// <item><see cref="Component.OnCreated"/>: once, the moment the behaviour exists on an object that is active
/// in the hierarchy (or at the object's first activation). Inside a construction scope (a template being
/// instantiated, a scene being built) it is deferred until the whole hierarchy is built.</item>
/// <item><see cref="OnEnabled"/>: right after <c>OnCreated</c> when enabled, and each time the behaviour becomes
/// enabled and active in the hierarchy again.</item>
/// <item><see cref="OnStart"/>: once, before its first <see cref="OnPhysicsStep"/> or <see cref="OnFrame"/>.</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed physics step (zero or more a frame), then physics callbacks
/// (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/>,
/// <see cref="OnCollisionEnter"/>) after that step.</item>
/// <item><see cref="OnFrame"/>: every frame; then due invocations and routines run.</item>
/// <item><see cref="OnLateFrame"/>: every frame, after all per-frame steps.</item>
/// <item><see cref="OnDisabled"/>: each time it stops being enabled and active, and before destruction.</item>
/// <item><see cref="Component.OnDestroyed"/>: once, at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// Per-frame hooks run only while the behaviour is enabled and its object is active in the hierarchy,
/// in creation order. A hook that throws is logged with the object's path and the behaviour is switched off.
/// Deactivating the object stops its routines; named invocations keep running until cancelled or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    bool isRunning;
    bool started;

    /// <summary>Enabled and active in the hierarchy, with <see cref="OnEnabled"/> delivered.</summary>
    internal bool IsRunning
    {
        get => isRunning;
        set
        {
            isRunning = value;
            SceneObject.Registry?.NoteRuns(this);
        }
    }

    internal bool Started
    {
        get => started;
        set
        {
            started = value;
            SceneObject.Registry?.NoteRuns(this);
        }
    }

    /// <summary>Whether the per-step hooks are called: running and started.</summary>
    internal bool Runs => isRunning && started;

    bool lateFrameIdle;

    /// <summary>
    /// Set while <see cref="OnLateFrame"/> has nothing to do: the frames skip the call (at no cost) until it is
    /// cleared again. A behaviour that waits for a change it is told of sets it rather than checking every frame.
    /// </summary>
    protected bool LateFrameIdle
    {
        get => lateFrameIdle;
        set
        {
            if (lateFrameIdle == value) return;
            lateFrameIdle = value;
            Owner?.Registry?.NoteRuns(this); // before it is attached, its registration reads the flag
        }
    }

    /// <summary>Whether the frames call <paramref name="hook"/> now: running and started, and not idle in it.</summary>
    internal bool RunsHook(StepHooks hook) => Runs && (hook != StepHooks.LateFrame || !lateFrameIdle);

    // This behaviour's place in the registry's list of each per-step hook its type overrides (-1: not in it).
    int frameSlot = -1, lateFrameSlot = -1, physicsSlot = -1;

    internal int HookSlot(StepHooks hook) => hook switch
    {
        StepHooks.Frame => frameSlot,
        StepHooks.LateFrame => lateFrameSlot,
        _ => physicsSlot,
    };

    internal void SetHookSlot(StepHooks hook, int slot)
    {
        if (hook == StepHooks.Frame) frameSlot = slot;
        else if (hook == StepHooks.LateFrame) lateFrameSlot = slot;
        else physicsSlot = slot;
    }

    internal bool InHookList(StepHooks hook) => HookSlot(hook) >= 0;
    internal bool StartQueued { get; set; }
    internal int RoutineCount { get; set; }
    internal int InvocationCount { get; set; }

    /// <summary>Whether this behaviour's type overrides <see cref="OnTriggerStay"/>: stay events, sent every step, skip the others.</summary>
    internal bool ReceivesTriggerStay { get; }

    protected Behaviour() => ReceivesTriggerStay = (HookOverrides.Of(GetType()) & StepHooks.TriggerStay) != 0;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || !IsCreated) return;
            if (value && SceneObject.ActiveInHierarchy) Lifecycle.Enable(this);
            else if (!value && IsRunning) Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => IsRunning;

    /// <summary>Clears the enabled flag without calling hooks (used after a hook threw).</summary>
    internal void SuppressEnable() => enabled = false;

    protected static Runtime Runtime => Runtime.Current;
    protected static Time.Clock Clock => Runtime.Current.Clock;
    protected static Input.InputState Input => Runtime.Current.Input;

    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTriggerEnter(Component other) { }
    protected virtual void OnTriggerStay(Component other) { }
    protected virtual void OnTriggerExit(Component other) { }
    protected virtual void OnCollisionEnter(in Contact contact) { }

    // The runtime calls the hooks through these, so subclasses anywhere override them as plain protected members.
    internal void CallEnabled() => OnEnabled();
    internal void CallDisabled() => OnDisabled();
    internal void CallStart() => OnStart();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallTriggerEnter(Component other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Component other) => OnTriggerStay(other);
    internal void CallTriggerExit(Component other) => OnTriggerExit(other);
    internal void CallCollisionEnter(in Contact contact) => OnCollisionEnter(contact);

    // ---- named delayed invocations (scaled time) ----

    /// <summary>Calls <paramref name="method"/> after <paramref name="seconds"/> of scaled time. Its name is the method's name.</summary>
    public void Invoke(Action method, float seconds) => Runtime.Current.Scheduler.Invoke(this, method, seconds, 0f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public void InvokeRepeating(Action method, float first, float every)
    {
        if (every <= 0f) throw new ArgumentOutOfRangeException(nameof(every), every, "The repeat interval must be positive.");
        Runtime.Current.Scheduler.Invoke(this, method, first, every);
    }

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => Runtime.Current.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => Runtime.Current.Scheduler.IsInvoking(this, null);

    // ---- resumable routines ----

    /// <summary>
    /// Starts a routine owned by this behaviour; its first part runs now. It yields <c>null</c> (next frame),
    /// <see cref="Wait.Seconds"/>, <see cref="Wait.RealSeconds"/>, another routine's handle or a nested enumerator.
    /// It stops when this behaviour's object is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"{GetType().Name}: a routine cannot start on an inactive or destroyed object.", SceneObject);
            return default;
        }
        return Runtime.Current.Scheduler.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle handle) => Runtime.Current.Scheduler.Stop(handle);
    public void StopAllRoutines() => Runtime.Current.Scheduler.StopAll(this);
}
