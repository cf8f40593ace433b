using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;

namespace StandardAssets;

/// <summary>
/// Scales its object in whenever it is shown: the authored scale times a curve over time, played at four
/// times the game's speed. The default curve grows from nothing, overshoots by 10 % and settles, in 0.25 s
/// of scaled time. <see cref="StartPopup"/> plays it forward or in reverse on demand.
/// </summary>
public sealed class AnimationPopup : Behaviour
{
    /// <summary>Curve time per second of scaled time.</summary>
    public const float Speed = 4f;

    Transform? tr;
    public bool reverse;
    /// <summary>The authored scale, taken at creation.</summary>
    public Vector3 currentScale = Vector3.One;
    public bool startAnimation;
    public float t;
    /// <summary>Keep the authored <see cref="scaleCurve"/> instead of the default one.</summary>
    public bool ownCurve;
    static readonly Keyframe[] DefaultKeys = [new(0f, 0f), new(0.5f, 1.1f), new(1f, 1f)];

    // Made with the default keys, so that setting them again each time it is shown reuses the curve's room.
    public AnimationCurve scaleCurve = new(DefaultKeys);

    protected override void OnCreated()
    {
        tr = Transform;
        currentScale = tr.LocalScale;
    }

    void SetUpCurve()
    {
        if (!ownCurve) scaleCurve.SetKeys(DefaultKeys);
    }

    protected override void OnEnabled()
    {
        SetUpCurve();
        reverse = false;
        t = 0f;
        startAnimation = true;
        ApplyScale();
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.UiPopup);
    }

    /// <summary>Plays the popup forward from the first key or, with <paramref name="reverse"/>, back from the last.</summary>
    public void StartPopup(bool reverse)
    {
        SetUpCurve();
        this.reverse = reverse;
        t = reverse ? scaleCurve.EndTime : 0f;
        startAnimation = true;
        ApplyScale();
    }

    protected override void OnLateFrame()
    {
        if (!startAnimation) return;
        var step = Clock.DeltaTime * Speed;
        t += reverse ? -step : step;
        ApplyScale();
        if (!reverse && t >= scaleCurve.EndTime) startAnimation = false;
        else if (reverse && t <= 0f) startAnimation = false;
    }

    void ApplyScale() => (tr ?? Transform).LocalScale = currentScale * scaleCurve.Evaluate(t);
}
