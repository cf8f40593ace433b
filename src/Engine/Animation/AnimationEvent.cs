namespace Nightstep.Engine.Animation;

/// <summary>Which argument an <see cref="AnimationEvent"/> passes to its method.</summary>
public enum AnimationEventArgument : byte
{
    None,
    Int,
    Float,
    String,
}

/// <summary>
/// A call made when a clip's play head passes <see cref="Time"/>: the method named <see cref="FunctionName"/>
/// on every component of the animated object that has one. The method takes nothing, or one int, float or
/// string; the event passes its own value of that kind (0, 0 or "" when it carries none).
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName)
{
    public AnimationEventArgument Argument { get; init; }
    public int IntValue { get; init; }
    public float FloatValue { get; init; }
    public string StringValue { get; init; } = "";
}
