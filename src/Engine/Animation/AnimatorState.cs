namespace Nightstep.Engine.Animation;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: a clip played at a speed (times an optional float
/// parameter), and the transitions that leave it, tried in the order they were added.
/// </summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = [];
    float speed = 1f;
    string? speedParameter;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, int index)
    {
        Controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Index = index;
    }

    internal AnimatorController Controller { get; }
    internal int Index { get; }

    /// <summary>Parameter index of <see cref="SpeedParameter"/>, or -1; filled when the controller is checked.</summary>
    internal int SpeedParameterIndex = -1;

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The clip it plays; none for an empty state (which keeps the rig's default pose and counts time as a 1 s clip).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed, 0 or more.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A state's speed is finite, 0 or more.");
            speed = value;
        }
    }

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter
    {
        get => speedParameter;
        set
        {
            speedParameter = value;
            Controller.Touch();
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The transitions as arrays for the animators' frames: all, and those with an exit time (built with the controller's views).</summary>
    internal AnimatorTransition[] TransitionArray { get; private set; } = [];
    internal AnimatorTransition[] ExitTimedTransitions { get; private set; } = [];

    internal void BuildViews()
    {
        TransitionArray = [.. transitions];
        ExitTimedTransitions = ExitTimed(transitions);
    }

    internal static AnimatorTransition[] ExitTimed(List<AnimatorTransition> list)
    {
        var count = 0;
        foreach (var t in list) if (t.HasExitTime) count++;
        var result = new AnimatorTransition[count];
        count = 0;
        foreach (var t in list) if (t.HasExitTime) result[count++] = t;
        return result;
    }

    /// <summary>Adds a transition from this state to <paramref name="destination"/>; set its conditions on the result.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        Controller.CheckOwn(destination);
        var t = new AnimatorTransition(Controller, this, destination);
        transitions.Add(t);
        Controller.Touch();
        return t;
    }

    public override string ToString() => Name;
}
