using System.Numerics;
using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// Moves its object back and forth from where it rests toward <see cref="offset"/> and back, in real time, to
/// draw the eye (a pointing hand tapping, a drag hint sliding).
/// </summary>
public sealed class HintSway : Behaviour
{
    /// <summary>The farthest the object moves from its rest place, in its parent's units.</summary>
    public Vector2 offset = new(0f, 16f);

    /// <summary>Seconds of one swing there and back.</summary>
    public float period = 0.9f;

    Vector3 rest;
    bool restTaken;
    float phase;

    protected override void OnEnabled()
    {
        if (!restTaken)
        {
            rest = Transform.LocalPosition;
            restTaken = true;
        }
        phase = 0f;
    }

    protected override void OnLateFrame()
    {
        phase += Clock.UnscaledDeltaTime;
        if (period > 0f) phase %= period;
        var k = 0.5f * (1f - MathF.Cos(phase / MathF.Max(period, 1e-3f) * MathF.Tau));
        Transform.LocalPosition = rest + new Vector3(offset.X * k, offset.Y * k, 0f);
    }
}
