using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Abilities;

/// <summary>
/// A trigger volume that a guard cannot pass unharmed: each guard entering it takes <see cref="PassDamage"/>
/// (a kill), and the body in <see cref="rb"/> (typically the blade carrying the volume) loses half its speed.
/// </summary>
public sealed class ShurikenPass : Behaviour
{
    public const float PassDamage = 2000f;
    public const float SpeedFactor = 0.5f;

    public Rigidbody? rb;

    protected override void OnTriggerEnter(Component other)
    {
        var obj = other.SceneObject;
        if (obj.Tag != ShurikenObject.EnemyTag) return;
        if (rb is not null) rb.Velocity *= SpeedFactor;
        obj.GetComponentInParent<IDamageable>()?.TakeDamage(PassDamage);
    }
}
