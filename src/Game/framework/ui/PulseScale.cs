using System.Numerics;
using Nightstep.Engine;

namespace StandardAssets;

/// <summary>A gentle breathing of its object's scale in real time, to draw the eye (a "tap to play" prompt).</summary>
public sealed class PulseScale : Behaviour
{
    /// <summary>Share of the rest scale the pulse adds at its peak.</summary>
    public float amplitude = 0.06f;

    /// <summary>Seconds of one pulse.</summary>
    public float period = 1.2f;

    Vector3 restScale = Vector3.One;
    float phase;

    protected override void OnCreated() => restScale = Transform.LocalScale;

    protected override void OnEnabled() => phase = 0f;

    protected override void OnLateFrame()
    {
        phase += Clock.UnscaledDeltaTime;
        if (period > 0f) phase %= period;
        var k = 1f + amplitude * 0.5f * (1f - MathF.Cos(phase / MathF.Max(period, 1e-3f) * MathF.Tau));
        Transform.LocalScale = restScale * k;
    }
}
