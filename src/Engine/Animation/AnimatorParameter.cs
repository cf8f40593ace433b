namespace Nightstep.Engine.Animation;

public enum AnimatorParameterType : byte
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition resets when it uses it (or <see cref="Animator.ResetTrigger(string)"/> does).</summary>
    Trigger,
}

/// <summary>A named parameter an <see cref="AnimatorController"/> declares, with its kind and starting value.</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode : byte
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>A float or int is greater than the threshold.</summary>
    Greater,

    /// <summary>A float or int is less than the threshold.</summary>
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,

    /// <summary>An int differs from the threshold.</summary>
    NotEquals,
}

/// <summary>One test of a transition on one parameter.</summary>
public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}
