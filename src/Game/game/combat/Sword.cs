using Nightstep.Engine;
using Nightstep.Game.Audio;

namespace Nightstep.Game.Combat;

/// <summary>
/// A melee hit volume, on a weapon or on a body part (a fist). It deals <see cref="Damage"/> once each time it
/// enters an opponent's collider: a guard's volume hurts only the ninja, the ninja's only guards and statues.
/// A volume that stays inside a victim deals no more damage until it leaves and enters again.
/// </summary>
public class Sword : Behaviour
{
    /// <summary>Damage of one hit. The ninja's is raised while it hides and lowered again when the hide ends.</summary>
    public float Damage = 10f;

    /// <summary>This is the ninja's volume.</summary>
    public bool isPlayer;

    /// <summary>A hit also sets the victim burning.</summary>
    public bool isFlame;

    DamageHandler? owner;

    protected override void OnStart() => owner = GetComponentInParent<DamageHandler>();

    protected override void OnTriggerEnter(Component other)
    {
        // A dead fighter's limbs still swing about as a ragdoll; they hurt no one.
        if (owner is not null && !owner.IsAlive) return;
        var victim = other.SceneObject;
        if (!isPlayer && victim.Tag == "Player")
        {
            Hurt(victim);
        }
        else if (isPlayer && victim.Tag == "Enemy")
        {
            Hurt(victim);
            if (isFlame) victim.GetComponent<IBurnable>()?.CanBurn(true);
        }
    }

    void Hurt(SceneObject victim)
    {
        GameAudio.Play(HitSound(), victim.Transform.Position);
        victim.GetComponent<IDamageable>()?.TakeDamage(Damage);
    }

    SoundCue HitSound()
    {
        if (isPlayer) return SoundCue.NinjaSwordHit;
        return owner?.GetComponent<AttackSystem>() is { weaponType: WeaponTypes.unarmed } ? SoundCue.Punch : SoundCue.GuardSwordHit;
    }
}
