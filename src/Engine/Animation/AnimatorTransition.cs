namespace Nightstep.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Destination"/>, taken on the first frame on which
/// all its conditions hold and, with an exit time, the source state has reached it. Triggers it tests are
/// reset when it is taken. Built fluently: <c>idle.AddTransition(walk).When("walk", true)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        Controller = controller;
        Source = source;
        Destination = destination;
    }

    internal AnimatorController Controller { get; }

    /// <summary>Parameter index of each condition, filled when the controller is checked.</summary>
    internal int[] ConditionParameters { get; set; } = [];

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Whether the source state must reach <see cref="ExitTime"/> first.</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalised time of the source state (1 = the end of its clip). On a clip that holds its end the transition
    /// may go any time from then on; on a looping clip only as the play head passes it (ExitTime, ExitTime + 1, ...).
    /// </summary>
    public float ExitTime { get; private set; }

    /// <summary>Seconds over which the pose blends from where it was into the destination; 0 switches at once.</summary>
    public float Duration { get; private set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to. Off by default.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>A bool parameter has this value.</summary>
    public AnimatorTransition When(string parameter, bool value) => Add(value ? ConditionMode.If : ConditionMode.IfNot, parameter, 0f);

    /// <summary>A trigger is set (and is reset when the transition is taken).</summary>
    public AnimatorTransition WhenTrigger(string trigger) => Add(ConditionMode.If, trigger, 0f);

    /// <summary>A float or int parameter is greater than <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(ConditionMode.Greater, parameter, threshold);

    /// <summary>A float or int parameter is less than <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(ConditionMode.Less, parameter, threshold);

    /// <summary>An int parameter equals <paramref name="value"/>.</summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => Add(ConditionMode.Equals, parameter, value);

    /// <summary>An int parameter differs from <paramref name="value"/>.</summary>
    public AnimatorTransition WhenNotEquals(string parameter, int value) => Add(ConditionMode.NotEquals, parameter, value);

    /// <summary>Waits for the source state to reach <paramref name="normalizedTime"/> (1 = the end of its clip).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit times are finite, 0 or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        Controller.Touch();
        return this;
    }

    /// <summary>Blends the pose into the destination over <paramref name="seconds"/>.</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Durations are finite seconds, 0 or more.");
        Duration = seconds;
        return this;
    }

    /// <summary>Starts the destination at <paramref name="normalizedTime"/> of its clip.</summary>
    public AnimatorTransition WithOffset(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Offsets are finite, 0 or more.");
        Offset = normalizedTime;
        return this;
    }

    /// <summary>Lets a transition from any state restart the state it leads to.</summary>
    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    AnimatorTransition Add(ConditionMode mode, string parameter, float threshold)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        Controller.Touch();
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
