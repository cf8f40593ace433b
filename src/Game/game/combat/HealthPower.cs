using Nightstep.Engine;

namespace Nightstep.Game.Combat;

/// <summary>
/// A one-time health pickup: the first fighter to touch it (the ninja, or an opponent) is healed by
/// <see cref="hpAmount"/>, never above its maximum, with the receiver's heal effect; the pickup is then
/// switched off. A pickup touched at full health is spent all the same.
/// </summary>
public sealed class HealthPower : Behaviour
{
    public int hpAmount = 25;

    protected override void OnTriggerEnter(Component other)
    {
        var obj = other.SceneObject;
        if (obj.Tag is not ("Player" or "Enemy")) return;
        // Only a body with health takes it.
        if (obj.GetComponent<IDamageable>() is not { } receiver) return;
        receiver.Heal(hpAmount);
        SceneObject.SetActive(false);
    }
}
