using System.Numerics;

namespace Nightstep.Engine.Tweening;

/// <summary>Interpolation of one value type, resolved at compile time so tweens of structs never box.</summary>
internal interface ILerp<T>
{
    static abstract T Lerp(T a, T b, float t);
}

internal struct FloatLerp : ILerp<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

internal struct Vector2Lerp : ILerp<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

internal struct Vector3Lerp : ILerp<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

internal struct ColorLerp : ILerp<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
}

/// <summary>A value driven through a setter, from a getter's value at the start (or a given start) to an end.</summary>
internal sealed class ValueTween<T, TLerp> : TweenBase
    where T : struct
    where TLerp : struct, ILerp<T>
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal T Start;
    internal T End;
    internal bool HasStart;

    protected override void Capture()
    {
        if (!HasStart) Start = Getter!();
    }

    protected override void Apply(float eased) => Setter!(TLerp.Lerp(Start, End, eased));

    protected override void ResetValues()
    {
        Getter = null;
        Setter = null;
        Start = End = default;
        HasStart = false;
    }
}

/// <summary>A whole number counting from one value to another; the setter runs only when the number changes.</summary>
internal sealed class CounterTween : TweenBase
{
    internal Action<int>? Setter;
    internal int From;
    internal int To;
    bool hasShown;
    int shown;

    protected override void Capture() => hasShown = false;

    protected override void Apply(float eased)
    {
        var value = (int)Math.Clamp(From + Math.Round(((long)To - From) * (double)eased, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
        if (hasShown && value == shown) return;
        hasShown = true;
        shown = value;
        Setter!(value);
    }

    protected override void ResetValues()
    {
        Setter = null;
        From = To = shown = 0;
        hasShown = false;
    }
}

/// <summary>A tween that writes nothing: a timer for a delayed callback.</summary>
internal sealed class IntervalTween : TweenBase
{
    protected override void Capture()
    {
    }

    protected override void Apply(float eased)
    {
    }
}
