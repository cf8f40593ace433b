namespace Nightstep.Engine.Animation;

/// <summary>
/// An authored state machine, shared by every animator that plays it: named parameters with their kinds and
/// starting values, states with clips, transitions between states and from any state. The first state added
/// is the default (entered on start and by <see cref="Animator.Rebind"/>) unless <see cref="DefaultState"/>
/// says otherwise. Names of parameters and states are case-sensitive. Build it completely before it plays;
/// a changed controller is picked up by <see cref="Animator.Rebind"/>.
/// </summary>
/// <example><code>
/// var c = new AnimatorController("Guard");
/// c.AddBool("walk");
/// c.AddTrigger("Hit");
/// var idle = c.AddState("Idle", idleClip);
/// var walk = c.AddState("Walk", walkClip);
/// var hit = c.AddState("Hit", hitClip);
/// idle.AddTransition(walk).When("walk", true);
/// walk.AddTransition(idle).When("walk", false);
/// c.AddAnyStateTransition(hit).WhenTrigger("Hit");
/// hit.AddTransition(idle).AfterExitTime(1f);
/// </code></example>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = [];
    readonly Dictionary<int, int> parameterIndex = [];
    readonly List<AnimatorState> states = [];
    readonly Dictionary<int, int> stateIndex = [];
    readonly List<AnimatorTransition> anyStateTransitions = [];
    AnimatorState? defaultState;
    int checkedVersion = -1;

    // What the animators' frames walk, as arrays (the lists' read-only views cost an interface call per item), and
    // the transitions from any state that wait for an exit time: a pass in which the parameters are as they were
    // when nothing was taken asks only those. Rebuilt when the controller changes.
    int viewsVersion = -1;
    AnimatorState[] stateArray = [];
    AnimatorTransition[] anyStateArray = [];
    AnimatorTransition[] anyStateExitTimed = [];

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Counts changes, so animators see when to lay out their parameters again.</summary>
    internal int Version { get; private set; }

    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set
        {
            if (value is not null) CheckOwn(value);
            defaultState = value;
            Touch();
        }
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, defaultValue, 0, false));
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false));
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue));
    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger, 0f, 0, false));

    /// <summary>Adds a state playing <paramref name="clip"/> (none for an empty state) at <paramref name="speed"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var state = new AnimatorState(this, name, clip, states.Count) { Speed = speed };
        if (!stateIndex.TryAdd(state.NameHash, states.Count))
            throw new ArgumentException($"Controller '{Name}' already has a state named '{name}' (or one whose name hashes alike).", nameof(name));
        states.Add(state);
        Touch();
        return state;
    }

    /// <summary>Adds a transition into <paramref name="destination"/> from whatever state is playing; these are tried before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        CheckOwn(destination);
        var t = new AnimatorTransition(this, null, destination);
        anyStateTransitions.Add(t);
        Touch();
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int nameHash) => stateIndex.TryGetValue(nameHash, out var i) ? states[i] : null;

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    internal int IndexOfParameter(int nameHash) => parameterIndex.TryGetValue(nameHash, out var i) ? i : -1;

    internal void Touch() => Version++;

    internal AnimatorState[] StateArray
    {
        get
        {
            EnsureViews();
            return stateArray;
        }
    }

    /// <summary>The transitions from any state, all of them or (<paramref name="exitTimedOnly"/>) those with an exit time, in the order added.</summary>
    internal AnimatorTransition[] AnyStateArray(bool exitTimedOnly)
    {
        EnsureViews();
        return exitTimedOnly ? anyStateExitTimed : anyStateArray;
    }

    void EnsureViews()
    {
        if (viewsVersion == Version) return;
        stateArray = [.. states];
        anyStateArray = [.. anyStateTransitions];
        anyStateExitTimed = AnimatorState.ExitTimed(anyStateTransitions);
        foreach (var state in states) state.BuildViews();
        viewsVersion = Version;
    }

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state.Controller, this)) throw new ArgumentException($"State '{state.Name}' belongs to controller '{state.Controller.Name}', not '{Name}'.", nameof(state));
    }

    AnimatorController AddParameter(AnimatorParameter p)
    {
        ArgumentException.ThrowIfNullOrEmpty(p.Name, "name");
        if (!parameterIndex.TryAdd(p.NameHash, parameters.Count))
            throw new ArgumentException($"Controller '{Name}' already has a parameter named '{p.Name}' (or one whose name hashes alike).", "name");
        parameters.Add(p);
        Touch();
        return this;
    }

    /// <summary>
    /// Checks that every condition and speed parameter names a declared parameter of a fitting kind and that
    /// every transition can be taken, and resolves their parameter indices. Throws with the first problem.
    /// </summary>
    internal void Check()
    {
        if (checkedVersion == Version) return;
        if (states.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no states.");
        foreach (var state in states)
        {
            state.SpeedParameterIndex = -1;
            if (state.SpeedParameter is { } speedName)
            {
                var i = IndexOfParameter(Animator.StringToHash(speedName));
                if (i < 0 || parameters[i].Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException($"Controller '{Name}': state '{state.Name}' is sped up by '{speedName}', which is not a float parameter.");
                state.SpeedParameterIndex = i;
            }
            foreach (var t in state.Transitions) CheckTransition(t);
        }
        foreach (var t in anyStateTransitions) CheckTransition(t);
        checkedVersion = Version;
    }

    void CheckTransition(AnimatorTransition t)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            throw new InvalidOperationException($"Controller '{Name}': the transition {t} needs a condition or an exit time.");
        var indices = new int[t.Conditions.Count];
        for (var c = 0; c < indices.Length; c++)
        {
            var condition = t.Conditions[c];
            var i = IndexOfParameter(condition.ParameterHash);
            if (i < 0) throw new InvalidOperationException($"Controller '{Name}': the transition {t} tests '{condition.Parameter}', which is not a parameter.");
            var type = parameters[i].Type;
            var fits = condition.Mode switch
            {
                ConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                ConditionMode.IfNot => type == AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type == AnimatorParameterType.Int,
            };
            if (!fits) throw new InvalidOperationException($"Controller '{Name}': the transition {t} tests {type} parameter '{condition.Parameter}' with {condition.Mode}.");
            indices[c] = i;
        }
        t.ConditionParameters = indices;
    }
}
