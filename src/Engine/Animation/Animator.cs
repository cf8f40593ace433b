using Nightstep.Engine.Time;

namespace Nightstep.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig below its object: keeps the parameter values, the
/// playing state and its time, takes transitions, samples the state's clip into the bones and fires the clip's
/// events on the components of its own object.
/// <para>Each frame (after routines, before <c>OnLateFrame</c>) an enabled animator advances its state by the
/// frame time × <see cref="Speed"/> × the state's speed, fires the events the play head passed, takes at most
/// one transition (transitions from any state first, then the state's own, in the order they were added), and
/// writes the pose. A frame with no time (a time scale of 0 on scaled time) leaves it as it is. Disabling it
/// keeps its state and pose.</para>
/// <para>Bones are bound when the animator first plays (on its start, or the first <see cref="Play(string, float)"/>
/// or <see cref="Evaluate"/>), and again by <see cref="Rebind"/>. Hot paths take name hashes
/// (<see cref="StringToHash"/>); the string forms hash on each call.</para>
/// </summary>
public sealed partial class Animator : Behaviour
{
    readonly AnimatorRig rig = new();
    AnimatorController? controller;
    float speed = 1f;
    bool bound;
    int boundComponentCount;

    // The playing state.
    int current = -1;
    double stateTime;
    long eventPass;
    int eventCursor;
    int stateChanges;
    float fadeDuration;
    float fadeElapsed;

    /// <summary>Listed in, and wanted by, the runtime's animator system.</summary>
    internal bool Listed;
    internal bool InSystem;

    /// <summary>The state machine played; setting another starts it afresh at its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            if (bound) rig.RestoreDefaults();
            controller = value;
            bound = false;
            current = -1;
            fadeDuration = 0f;
            ResetParameters();
        }
    }

    /// <summary>Multiplies the time of every state, 0 or more.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed is finite, 0 or more.");
            speed = value;
        }
    }

    /// <summary>Scaled game time (the default) or real time.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Whether the pose is still blending into the current state.</summary>
    public bool IsInTransition => fadeDuration > 0f;

    /// <summary>The playing state and how far into it; default before the animator has played.</summary>
    public AnimatorStateInfo CurrentStateInfo
    {
        get
        {
            if (controller is null || current < 0) return default;
            var state = controller.States[current];
            var binding = rig.StateClips[current];
            return new AnimatorStateInfo(state.NameHash, state.Name, (float)(stateTime / NormalizingLength(current)),
                binding?.Length ?? 0f, binding?.Loop ?? false, state.Speed);
        }
    }

    /// <summary>A stable hash of a parameter or state name (the same in every run), for the int overloads.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)h;
    }

    public bool HasState(string stateName) => controller?.FindState(stateName) is not null;

    /// <summary>Switches to the named state at once, without a blend, at <paramref name="normalizedTime"/> of its clip; the pose follows now.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    /// <inheritdoc cref="Play(string, float)"/>
    public void Play(int stateNameHash, float normalizedTime = 0f) => Play(stateNameHash, normalizedTime, null);

    /// <summary>Switches to the named state and blends the pose into it over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => CrossFade(StringToHash(stateName), seconds, stateName);

    /// <inheritdoc cref="CrossFade(string, float)"/>
    public void CrossFade(int stateNameHash, float seconds) => CrossFade(stateNameHash, seconds, null);

    /// <summary>
    /// Starts over: puts the bones back in their default pose, finds them again below the object, resets every
    /// parameter to its default and enters the default state at time 0. <c>Evaluate(0)</c> then shows its first pose.
    /// </summary>
    public void Rebind()
    {
        if (controller is null) return;
        if (bound) rig.RestoreDefaults();
        bound = false;
        current = -1;
        fadeDuration = 0f;
        ResetParameters();
        EnsureReady();
    }

    /// <summary>
    /// Advances the animator by <paramref name="deltaTime"/> seconds (× <see cref="Speed"/>) now, as a frame does:
    /// events, one transition, the pose. <c>Evaluate(0)</c> takes due transitions and writes the current pose.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (!(deltaTime >= 0f) || !float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Time steps are finite seconds, 0 or more.");
        if (EnsureReady()) Advance(deltaTime * speed);
    }

    protected override void OnEnabled() => AnimatorSystem.Of(Runtime).Add(this);

    protected override void OnDisabled() => AnimatorSystem.Of(Runtime).Remove(this);

    /// <summary>Shows the default state's first pose before the first frame.</summary>
    protected override void OnStart()
    {
        if (current < 0 && EnsureReady()) ApplyPose();
    }

    internal void StepFrame(Clock clock)
    {
        var dt = (UpdateMode == AnimatorUpdateMode.Unscaled ? clock.UnscaledDeltaTime : clock.FrameDeltaTime) * speed;
        if (dt > 0f && EnsureReady()) Advance(dt);
    }

    void Play(int hash, float normalizedTime, string? name)
    {
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Normalised times are finite, 0 or more.");
        if (FindStateIndex(hash, name) is not (>= 0 and var index)) return;
        EnterState(index, normalizedTime, 0f);
        ApplyPose();
    }

    void CrossFade(int hash, float seconds, string? name)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Durations are finite seconds, 0 or more.");
        if (FindStateIndex(hash, name) is not (>= 0 and var index)) return;
        EnterState(index, 0f, seconds);
        ApplyPose();
    }

    int FindStateIndex(int hash, string? name)
    {
        if (!EnsureReady())
        {
            if (FirstWarning(hash)) Warn($"cannot play '{name ?? hash.ToString()}' without a controller.");
            return -1;
        }
        var state = controller!.FindState(hash);
        if (state is null && FirstWarning(hash)) Warn($"controller '{controller.Name}' has no state '{name ?? hash.ToString()}'.");
        return state?.Index ?? -1;
    }

    /// <summary>Binds the rig and enters the default state if that has not happened yet; false without a controller.</summary>
    bool EnsureReady()
    {
        if (controller is null) return false;
        EnsureParameters();
        if (!bound)
        {
            controller.Check();
            rig.Bind(Transform, controller, Warn);
            AnimationEventBinding.Bind(SceneObject, rig.StateClips, Warn);
            boundComponentCount = SceneObject.Components.Count;
            bound = true;
        }
        if (current < 0) EnterState(controller.DefaultState!.Index, 0f, 0f);
        return true;
    }

    void Warn(string message) => Log.Warning($"Animator on '{SceneObject.HierarchyPath}': {message}", SceneObject);
}
