using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Physics;

namespace Nightstep.Game.Combat;

/// <summary>
/// A gate across a floor. Closed, its box collider blocks the ninja, cuts the guards' floor (a navigation
/// obstacle on the same object), and stops bullets and fireballs; <see cref="GateOpen"/> opens it for good:
/// the collider goes off, the opening animation plays and the red light gives way to the green.
/// </summary>
public sealed class Gate : Behaviour
{
    public BoxCollider? boxCollider;
    /// <summary>The opening animation, authored disabled: enabling it plays it.</summary>
    public Animator? animator;
    public SceneObject? redLight;
    public SceneObject? greenLight;

    /// <summary>The gate still blocks.</summary>
    public bool IsClosed => boxCollider is { Enabled: true };

    public void GateOpen()
    {
        if (IsClosed) Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.GateOpen, Transform.Position);
        if (boxCollider is not null) boxCollider.Enabled = false;
        if (animator is not null) animator.Enabled = true;
        redLight?.SetActive(false);
        greenLight?.SetActive(true);
    }
}
