using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Audio;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Combat;

public partial class DamageHandler
{
    /// <summary>Coin icons that fly from a killed guard to the coin counter.</summary>
    public const int KillCoinIcons = 5;

    /// <summary>
    /// The death sequence: the body stops fighting and falls as a ragdoll; the ninja's death loses the level
    /// and stops every guard, a guard's pays the kill, greys the body and counts toward the win. Either body is
    /// switched off <see cref="BodyLingerSeconds"/> later.
    /// </summary>
    void Die()
    {
        IsAlive = false;
        attackSystem?.AttackAnimStop();
        currentHealth = 0;
        canvas?.SetActive(false);
        if (bodyCollider is not null) bodyCollider.Enabled = false;
        if (ai is not null) ai.isDead = true;
        if (agent is not null) agent.Enabled = false;
        ragdoll?.EnableRagdoll();
        GameAudio.Play(isPlayer ? SoundCue.NinjaDeath : SoundCue.GuardDeath, Transform.Position);
        Invoke(BodyLanded, RagdollLandSeconds);
        if (isPlayer)
        {
            SA.EndGame(false, 2, false, true);
            GameManager.instance?.PlayerDied();
            PlayerScript.Instance?.FireEnd();
        }
        else
        {
            GameManager.instance?.EarnMoney(KillReward);
            SpawnCoins();
            ParticleManager.scr?.PlayParticle(ParticleManager.ParticleType.splash, Transform.Position + Vector3.UnitY);
            if (GetComponent<TargetIndicator>() is { } indicator) indicator.Enabled = false;
            GreyBody();
            enemyDied?.Invoke();
            GameManager.instance?.EnemyDied(SceneObject);
        }
        Invoke(DestroySelf, BodyLingerSeconds);
    }

    /// <summary>Raised with the killed guard when its coin icons should fly to the counter. Nothing listens yet: the flying coin icons are still to be built.</summary>
    public static Action<int, SceneObject>? coinBurst;

    void SpawnCoins() => coinBurst?.Invoke(KillCoinIcons, SceneObject);

    /// <summary>Every material of the body's meshes, in order, becomes a per-object copy in <see cref="greyColor"/>.</summary>
    void GreyBody()
    {
        foreach (var renderer in meshRenderers)
        {
            renderer.Material.Color = greyColor;
        }
    }

    /// <summary>Seconds of scaled time from death to the ragdoll's thud on the floor.</summary>
    public const float RagdollLandSeconds = 0.45f;

    void BodyLanded() => GameAudio.Play(SoundCue.RagdollThud, Transform.Position);

    /// <summary>Switches the dead body off.</summary>
    public void DestroySelf() => SceneObject.SetActive(false);
}
