namespace Nightstep.Game.Combat;

/// <summary>
/// Anything that can be hurt or healed: the ninja's and the guards' health, and destructible statues.
/// Every damage source looks this up on the object that owns the collider it touched. Amounts are
/// truncated toward zero to whole health points by the receiver.
/// </summary>
public interface IDamageable
{
    void TakeDamage(float amount);
    void Heal(float amount);
    void SetMaxHealth(float maxHealth);
    void RestoreHealth();
}
