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
    public const int KillCoinIcons = CoinManager.BurstIcons;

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
        // The body's materials are about to turn grey for good: a flash showing now ends first.
        flash?.Stop();
        GameAudio.Play(isPlayer ? SoundCue.NinjaDeath : SoundCue.GuardDeath, Transform.Position);
        Invoke(bodyLanded, RagdollLandSeconds);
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
        Invoke(destroySelf, BodyLingerSeconds);
    }

    /// <summary>Raised with the killed guard when its coin icons should fly to the coin counter (the reward display listens).</summary>
    public static Action<int, SceneObject>? coinBurst;

    void SpawnCoins() => coinBurst?.Invoke(KillCoinIcons, SceneObject);

    /// <summary>
    /// Every material of the body's meshes, in order, becomes a copy in <see cref="greyColor"/>. The copies are
    /// shared by every body greyed alike (a grey copy of one material looks the same on any body); each guard
    /// makes those of its materials when it starts (<see cref="WarmGreyCopies"/>), so a death makes none.
    /// </summary>
    void GreyBody()
    {
        foreach (var renderer in meshRenderers) renderer.Material = GreyCopyOf(renderer.SharedMaterial);
    }

    void WarmGreyCopies()
    {
        if (isPlayer) return;
        foreach (var renderer in meshRenderers) GreyCopyOf(renderer.SharedMaterial);
    }

    Nightstep.Engine.Rendering.Material GreyCopyOf(Nightstep.Engine.Rendering.Material source)
    {
        var key = new GreyKey(source.Name, source.Emission, source.Unlit, greyColor);
        if (!greyCopies.TryGetValue(key, out var grey))
        {
            grey = source.Clone();
            grey.Color = greyColor;
            greyCopies[key] = grey;
        }
        return grey;
    }

    /// <summary>Seconds of scaled time from death to the ragdoll's thud on the floor.</summary>
    public const float RagdollLandSeconds = 0.45f;

    void BodyLanded() => GameAudio.Play(SoundCue.RagdollThud, Transform.Position);

    /// <summary>What a grey copy keeps of its source: everything but the colour, which the grey replaces.</summary>
    readonly record struct GreyKey(string Name, Color Emission, bool Unlit, Color Grey);

    /// <summary>Grey copies, kept for the run: the game's materials are few, so this stays small.</summary>
    static readonly Dictionary<GreyKey, Nightstep.Engine.Rendering.Material> greyCopies = [];

    /// <summary>Switches the dead body off.</summary>
    public void DestroySelf() => SceneObject.SetActive(false);
}
