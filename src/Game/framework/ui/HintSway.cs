using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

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

    Vector2 rest;
    bool restTaken;
    float phase;
    RectTransform? rect;

    protected override void OnEnabled()
    {
        // A rectangle's place is its anchored position: its transform may not have followed a resized parent yet.
        rect ??= GetComponent<RectTransform>();
        if (!restTaken)
        {
            rest = Place;
            restTaken = true;
        }
        phase = 0f;
    }

    Vector2 Place
    {
        get
        {
            if (rect is not null) return rect.AnchoredPosition;
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (rect is not null) rect.AnchoredPosition = value;
            else Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
        }
    }

    protected override void OnLateFrame()
    {
        phase += Clock.UnscaledDeltaTime;
        if (period > 0f) phase %= period;
        var k = 0.5f * (1f - MathF.Cos(phase / MathF.Max(period, 1e-3f) * MathF.Tau));
        Place = rest + offset * k;
    }
}
