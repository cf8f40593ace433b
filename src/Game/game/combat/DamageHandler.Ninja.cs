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

    /// <summary>
    /// Scaled seconds after the ninja flinches in which further hits do not make it flinch again: the flinch
    /// (0.36 s), the blend back and the slowest swing up to its cut. Every flinch cuts the swing under way, so
    /// without this two guards striking in turn kept the ninja flinching and its sword never landed.
    /// </summary>
    public const float NinjaFlinchRecoverySeconds = 0.9f;

    double flinchBlockedUntil = double.NegativeInfinity;

    void PlayHitReaction()
    {
        if (animator is null) return;
        if (!isPlayer)
        {
            animator.GetHit();
            return;
        }
        var now = Clock.Time;
        if (now < flinchBlockedUntil) return;
        if (animator.GetHit()) flinchBlockedUntil = now + NinjaFlinchRecoverySeconds;
    }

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
