using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// A press-animated button: it shrinks to 87.5 % while held and grows back when let go (in real time, so it
/// works in a paused game), fires <see cref="onClick"/> on a click (a press released over it) or, with
/// <see cref="callOnHold"/>, on the press itself, and gives a light haptic tap. A <see cref="singleClick"/>
/// button fires once in its life.
/// </summary>
public sealed class ButtonClick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Share of the rest scale while pressed.</summary>
    public const float PressedScale = 0.875f;

    /// <summary>Scale units per real second the press animation moves.</summary>
    public const float AnimationSpeed = 3f;

    public bool singleClick;
    public bool callOnHold;
    public Action? onClick;
    public bool _clickedOnce;
    public bool startAnimate;
    public bool animateUp;
    Transform? tr;
    /// <summary>The rest scale, taken at the first press after each enabling.</summary>
    public Vector3 currentScale = Vector3.One;
    public bool firstDown;

    protected override void OnStart() => tr = Transform;
    protected override void OnEnabled() => firstDown = false;

    public void OnPointerDown(PointerEventData e)
    {
        var t = tr ?? Transform;
        if (!firstDown)
        {
            currentScale = t.LocalScale;
            firstDown = true;
        }
        startAnimate = true;
        animateUp = false;
        if (callOnHold) Fire();
    }

    public void OnPointerUp(PointerEventData e) => animateUp = true;

    public void OnPointerClick(PointerEventData e)
    {
        if (!callOnHold) Fire();
    }

    /// <summary>Fires as a press would (for keys and scripted input): the actions and the haptic tap.</summary>
    public void Fire()
    {
        if (singleClick)
        {
            if (_clickedOnce) return;
            _clickedOnce = true;
        }
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.UiClick);
        onClick?.Invoke();
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
    }

    protected override void OnLateFrame()
    {
        if (!startAnimate) return;
        var t = tr ?? Transform;
        var target = animateUp ? currentScale : currentScale * PressedScale;
        t.LocalScale = VectorMath.MoveTowards(t.LocalScale, target, AnimationSpeed * Clock.UnscaledDeltaTime);
        if (animateUp && Vector3.DistanceSquared(t.LocalScale, currentScale) < 1e-10f)
        {
            startAnimate = false;
            animateUp = false;
        }
    }
}
