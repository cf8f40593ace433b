namespace Nightstep.Engine.Animation;

/// <summary>How a key of an <see cref="AnimationCurve"/> shapes the curve around it.</summary>
public enum TangentMode : byte
{
    /// <summary>Smooth slopes computed from the neighbouring keys; the curve never overshoots between keys (monotone cubic).</summary>
    Auto,

    /// <summary>The key's own <see cref="Keyframe.InTangent"/> and <see cref="Keyframe.OutTangent"/>.</summary>
    Free,

    /// <summary>Straight lines to the neighbouring keys.</summary>
    Linear,

    /// <summary>The curve holds this key's value until the next key (a step).</summary>
    Constant,
}

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, and how the curve leaves and enters it.
/// Tangents are slopes (value per second); they are used only with <see cref="TangentMode.Free"/>.
/// </summary>
public readonly record struct Keyframe
{
    /// <summary>A key with smooth, automatically computed tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, TangentMode.Auto)
    {
    }

    /// <summary>A key with the given tangent mode (tangents computed unless <paramref name="mode"/> is <see cref="TangentMode.Free"/>).</summary>
    public Keyframe(float time, float value, TangentMode mode)
    {
        Time = time;
        Value = value;
        Mode = mode;
    }

    /// <summary>A key with explicit slopes on the way in and out (<see cref="TangentMode.Free"/>).</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        Mode = TangentMode.Free;
    }

    public float Time { get; init; }
    public float Value { get; init; }

    /// <summary>Slope arriving at the key, for <see cref="TangentMode.Free"/>.</summary>
    public float InTangent { get; init; }

    /// <summary>Slope leaving the key, for <see cref="TangentMode.Free"/>.</summary>
    public float OutTangent { get; init; }

    public TangentMode Mode { get; init; }
}
