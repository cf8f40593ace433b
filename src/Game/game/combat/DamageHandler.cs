using System.Numerics;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Audio;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>
/// Whole-number health of the ninja or of a guard, shown on the character's health bar. Damage plays the
/// hit reaction; at zero health the death sequence drops the body as a ragdoll and either ends the level as
/// a loss (the ninja) or pays the kill, greys the body and counts it toward the win (a guard). The body is
/// switched off 4 s of scaled time after death.
/// </summary>
public partial class DamageHandler : Behaviour, IDamageable
{
    /// <summary>Seconds of scaled time between death and the body being switched off.</summary>
    public const float BodyLingerSeconds = 4f;

    /// <summary>Coins credited for each guard killed.</summary>
    public const int KillReward = 100;

    public int maxHealth = 100;
    public int currentHealth;
    public SceneObject? canvas;
    public Text? levelText;
    public Image? fillImg;
    /// <summary>False from the moment of death. (Hides the static liveness check of components, which is not about health.)</summary>
    public new bool IsAlive = true;
    public bool isPlayer;
    AnimationController? animator;

    /// <summary>Raised at every guard death.</summary>
    public static Action? enemyDied;

    int extraHealth;
    int level = 1;
    public ParticleEffect? flameVFX;
    public ParticleEffect? hpVFX;
    public Vector3 bloodScale = Vector3.One;
    public List<MeshRenderer> meshRenderers = [];
    public Color greyColor = new(0.45f, 0.45f, 0.45f);

    // The death sequence's delayed steps, made once so that a death schedules them without garbage.
    readonly Action bodyLanded;
    readonly Action destroySelf;

    public DamageHandler()
    {
        bodyLanded = BodyLanded;
        destroySelf = DestroySelf;
    }

    /// <summary>The level recorded by <see cref="SetExtraHp"/>.</summary>
    public int Level => level;

    protected override void OnStart()
    {
        FindParts();
        if (maxHealth <= 0)
        {
            // The bar divides by it, and a character without health would die at the first touch.
            Log.Error($"DamageHandler: maximum health must be greater than 0, not {maxHealth}; using 1.", SceneObject);
            maxHealth = 1;
        }
        WarmNumbers();
        WarmGreyCopies();
        currentHealth = maxHealth;
        RefreshBar();
        if (!isPlayer) GameManager.instance?.EnemySpawn(SceneObject);
    }

    protected override void OnEnabled()
    {
        IsAlive = true;
        SetBodyCollisionAndAgent(true);
    }

    public void TakeDamage(float amount)
    {
        if (!IsAlive || IgnoresDamageNow()) return;
        canvas?.SetActive(true);
        currentHealth -= (int)amount;
        if (currentHealth <= 0) Die();
        else if (isPlayer) GameAudio.Play(SoundCue.NinjaHurt);
        if (!isPlayer && NinjaFireShieldUp()) flameVFX?.Play();
        RefreshBar();
        PlayHitReaction();
        ShowHit((int)amount);
    }

    public void Heal(float amount)
    {
        currentHealth = (int)MathF.Min(currentHealth + amount, maxHealth);
        hpVFX?.Play();
        if (isPlayer) GameAudio.Play(SoundCue.Heal);
        RefreshBar();
    }

    public void SetMaxHealth(float maxHealth)
    {
        this.maxHealth = extraHealth + (int)maxHealth;
        currentHealth = this.maxHealth;
        RefreshBar();
    }

    public void RestoreHealth()
    {
        if (!IsAlive) return;
        currentHealth = maxHealth;
        RefreshBar();
    }

    public void SetExtraHp(int hp, int level)
    {
        extraHealth = hp;
        this.level = level;
    }

    /// <summary>A fixed hit of 50, for UI controls and animation events.</summary>
    public void ButtonDamage() => TakeDamage(50);

    /// <summary>A dust puff at the character, for animation events.</summary>
    public void DustParticle() =>
        ParticleManager.scr?.PlayParticle(ParticleManager.ParticleType.dust, Transform.Position, bloodScale * 2f);

    /// <summary>Makes the bar's texts for every health value now, so that a hit during play makes no new string.</summary>
    void WarmNumbers()
    {
        if (levelText is null) return;
        var highest = Math.Min(maxHealth, NumberText.CacheSize - 1);
        for (var value = 0; value <= highest; value++) _ = NumberText.Of(value);
    }

    void RefreshBar()
    {
        if (levelText is not null) levelText.Value = NumberText.Of(currentHealth);
        if (fillImg is not null) fillImg.FillAmount = (float)currentHealth / maxHealth;
    }
}
