using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// The hurting volumes the ninja's abilities carry: the whirlwind's, which catches and grinds the guards
/// around the ninja, and the fire shield's, a flaming blade-like volume that burns the guards it touches.
/// Each is a trigger with a kinematic body of its own, on the effect object the ability switches on and off.
/// </summary>
public static class NinjaAbilityVolumes
{
    /// <summary>Reach of the whirlwind around the ninja's centre.</summary>
    public const float WhirlwindRadius = 2.4f;

    /// <summary>Damage per physics step to each guard in the whirlwind (300 a second at 60 steps).</summary>
    public const float WhirlwindDamagePerStep = 5f;

    /// <summary>Reach of the fire shield around the ninja's centre.</summary>
    public const float ShieldRadius = 1.5f;

    /// <summary>Damage of the fire shield's touch, dealt each time a guard comes into it.</summary>
    public const float ShieldTouchDamage = 40f;

    public static WhirlwindDamage ArmWhirlwind(SceneObject whirlwind)
    {
        Volume(whirlwind, WhirlwindRadius);
        return whirlwind.AddComponent<WhirlwindDamage>(w =>
        {
            w.isPlayer = true;
            w.Damage = WhirlwindDamagePerStep;
        });
    }

    public static Sword ArmFireShield(SceneObject shield)
    {
        Volume(shield, ShieldRadius);
        return shield.AddComponent<Sword>(s =>
        {
            s.isPlayer = true;
            s.isFlame = true;
            s.Damage = ShieldTouchDamage;
        });
    }

    static void Volume(SceneObject obj, float radius)
    {
        obj.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
        });
        obj.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
    }
}
