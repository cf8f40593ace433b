using Nightstep.Engine.Physics;
using Nightstep.Game.Player;

namespace Nightstep.Game.Combat;

public partial class DamageHandler
{
    CapsuleCollider? bodyCollider;
    Nightstep.Engine.Navigation.NavAgent? agent;
    AttackSystem? attackSystem;
    AIController? ai;
    RagdollEnabler? ragdoll;

    /// <summary>The ninja's whirlwind is spinning: its health takes no damage.</summary>
    bool IgnoresDamageNow() => isPlayer && PlayerScript.Instance is { OnSkill: true };

    static bool NinjaFireShieldUp() => PlayerScript.Instance is { fireShield: true };

    HitFlash? flash;

    void PlayHitReaction() => animator?.GetHit();

    /// <summary>What a hit looks like: a living body flashes, the amount floats up, and a hit on the ninja shakes the camera (harder when it kills).</summary>
    void ShowHit(int amount)
    {
        if (IsAlive) flash?.Flash();
        DamageNumbers.Show(Transform.Position, amount, isPlayer);
        if (isPlayer) CameraShake.ShakeCamera(IsAlive ? 1f : 1.6f);
    }

    void FindParts()
    {
        animator = GetComponent<AnimationController>();
        flash = GetComponent<HitFlash>();
        bodyCollider = GetComponent<CapsuleCollider>();
        agent = GetComponent<Nightstep.Engine.Navigation.NavAgent>();
        attackSystem = GetComponent<AttackSystem>();
        ai = GetComponent<AIController>();
        ragdoll = GetComponent<RagdollEnabler>();
    }

    /// <summary>The living body's capsule and navigation agent, on or off.</summary>
    void SetBodyCollisionAndAgent(bool on)
    {
        bodyCollider ??= GetComponent<CapsuleCollider>();
        agent ??= GetComponent<Nightstep.Engine.Navigation.NavAgent>();
        if (bodyCollider is not null) bodyCollider.Enabled = on;
        if (agent is not null) agent.Enabled = on;
    }
}
