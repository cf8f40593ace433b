using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>
/// Receives the events placed in a character's attack clips, on the object that carries the character's
/// animator: the pistol's fire moment, a haptic pulse at a sword hit, the pick of the ninja's next attack
/// variant, and the kick effect on and off.
/// </summary>
public sealed class HumanoidAnimEvent : Behaviour
{
    public bool isPlayer;
    public AttackSystem? WeaponController;
    public AnimationController? AnimationController;
    public ParticleEffect? kickVFX;

    public void SpawnBullet()
    {
        if (!isPlayer) WeaponController?.SpawnBullet();
    }

    public void PlayHaptic()
    {
        if (!isPlayer || WeaponController is not { isPlayer: true }) return;
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.NinjaSwing, Transform.Position);
    }

    public void Random()
    {
        if (isPlayer) AnimationController?.RandomAttack();
    }

    public void kickVfx() => kickVFX?.Play();

    public void kickVfxEnd() => kickVFX?.Stop();

    /// <summary>An event some clips carry; nothing needs to happen at that moment.</summary>
    public void StopFlame() { }
}
