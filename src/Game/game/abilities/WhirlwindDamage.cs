using Nightstep.Engine;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Abilities;

/// <summary>
/// A whirlwind's hurting volume, for either side. On the ninja's whirlwind (<see cref="isPlayer"/>) every guard
/// inside is caught (carried around the ninja by its own AI) and every opponent inside, statues too, takes
/// <see cref="Damage"/> on every physics step; a guard that leaves is let go, and when the whirlwind stops
/// (its object is switched off) every guard it ever caught is let go. A volume of the other side hurts the
/// ninja the same way and catches no one.
/// </summary>
public sealed class WhirlwindDamage : Behaviour
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";

    /// <summary>Damage per physics step to each victim inside.</summary>
    public float Damage = 5f;

    /// <summary>The ninja's volume: it hurts "Enemy" objects; otherwise it hurts the "Player".</summary>
    public bool isPlayer;

    /// <summary>Every guard this volume has caught since the level began, each once; entries stay.</summary>
    public List<SceneObject> enemies = [];

    protected override void OnTriggerStay(Component other)
    {
        var victim = other.SceneObject;
        if (!isPlayer)
        {
            if (victim.Tag == PlayerTag) victim.GetComponent<IDamageable>()?.TakeDamage(Damage);
            return;
        }
        if (victim.Tag != EnemyTag) return;
        // Statues are hurt but never caught.
        if (victim.GetComponent<Statue>() is null && victim.GetComponent<AIController>() is { } guard)
        {
            guard.SetCaught(true);
            if (!enemies.Contains(victim)) enemies.Add(victim);
        }
        victim.GetComponent<IDamageable>()?.TakeDamage(Damage);
    }

    protected override void OnTriggerExit(Component other)
    {
        if (!isPlayer || other.IsDestroyed) return;
        var victim = other.SceneObject;
        if (victim.Tag == EnemyTag) victim.GetComponent<AIController>()?.SetCaught(false);
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is { IsDestroyed: false } guard) guard.GetComponent<AIController>()?.SetCaught(false);
        }
    }
}
