using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>
/// A destructible statue that spits fireballs along its facing: the first <see cref="FirstShotDelay"/> s after
/// play starts, then every <see cref="ShotInterval"/> s (scaled time), from a pool of
/// <see cref="PoolSize"/> fireballs made before its first frame and cycled in order. It counts as an opponent:
/// the level is not won while it stands. Destroyed, it shows its broken model, stops firing, pays
/// <see cref="GemReward"/> gems and ignores further damage; it stays in the scene.
/// </summary>
public sealed class Statue : Behaviour, IDamageable
{
    public const int PoolSize = 10;
    public const float FirstShotDelay = 4f;
    public const float ShotInterval = 6f;
    public const int GemReward = 10;

    /// <summary>Gem icons that fly from a destroyed statue to the gem counter.</summary>
    public const int GemIcons = 5;

    public int maxHealth = 100;
    public int currentHealth = 100;
    /// <summary>False once destroyed. (Hides the static liveness check of components, which is not about health.)</summary>
    public new bool IsAlive = true;
    public SceneObject? enabledObject;
    public SceneObject? disabledObject;
    bool canFire = true;
    public BoxCollider? boxCollider;
    public List<SceneObject> fireballs = [];
    public Template? fireballTemplate;
    public Transform? spawnPoint;
    int usingCount;
    bool called;
    // No caller sets a bonus yet; it is kept so that SetMaxHealth adds it as the health of the fighters does.
    readonly int extraHealth = 0;

    /// <summary>
    /// Raised with the destroyed statue when its gem icons should fly to the gem counter (the statue's side of
    /// the reward display; the display itself subscribes).
    /// </summary>
    public static Action<int, SceneObject>? gemBurst;

    /// <summary>Made once: a method group would make a new delegate at every call.</summary>
    readonly Action spawnFireball;

    public Statue() => spawnFireball = SpawnFireball;

    /// <summary>Fireballs fired so far.</summary>
    public int UsingCount => usingCount;

    /// <summary>The statue still fires (false once destroyed).</summary>
    public bool CanFire => canFire;

    protected override void OnStart()
    {
        FillPool();
        GameManager.instance?.EnemySpawn(SceneObject);
    }

    void FillPool()
    {
        if (fireballTemplate is null)
        {
            Log.Warning("Statue: without a fireball template it cannot fire.", SceneObject);
            return;
        }
        var mouth = spawnPoint ?? Transform;
        for (var i = 0; i < PoolSize; i++)
        {
            var copy = fireballTemplate.Instantiate(mouth.Position, Transform.WorldRotation, Transform.Parent);
            copy.SetActive(false);
            fireballs.Add(copy);
        }
    }

    protected override void OnFrame()
    {
        if (called || !SA.IsGame) return;
        called = true;
        Spawner();
    }

    /// <summary>Starts the firing rhythm; it repeats until the level is left (after destruction each shot does nothing).</summary>
    public void Spawner() => InvokeRepeating(spawnFireball, FirstShotDelay, ShotInterval);

    /// <summary>Fires the next fireball of the pool from the mouth, along the statue's facing.</summary>
    public void SpawnFireball()
    {
        if (!canFire || fireballs.Count == 0) return;
        var fireball = fireballs[usingCount % fireballs.Count];
        usingCount++;
        // A ball still in flight (a pool cycled faster than its life) starts over from the mouth.
        if (fireball.ActiveSelf) fireball.SetActive(false);
        fireball.Transform.SetPositionAndRotation((spawnPoint ?? Transform).Position, Transform.WorldRotation);
        fireball.SetActive(true);
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.StatueFireball, fireball.Transform.Position);
    }

    public void TakeDamage(float amount)
    {
        if (!IsAlive) return;
        currentHealth -= (int)amount;
        DamageNumbers.Show(Transform.Position, (int)amount, onNinja: false);
        if (currentHealth <= 0) Destroyed();
    }

    public void Heal(float amount) => currentHealth = (int)MathF.Min(currentHealth + amount, maxHealth);

    public void RestoreHealth()
    {
        if (IsAlive) currentHealth = maxHealth;
    }

    public void SetMaxHealth(float maxHealth)
    {
        this.maxHealth = extraHealth + (int)maxHealth;
        currentHealth = this.maxHealth;
    }

    void Destroyed()
    {
        IsAlive = false;
        if (boxCollider is not null) boxCollider.Enabled = false;
        enabledObject?.SetActive(false);
        disabledObject?.SetActive(true);
        canFire = false;
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.StatueBreak, Transform.Position);
        GameManager.instance?.EnemyDied(SceneObject);
        gemBurst?.Invoke(GemIcons, SceneObject);
        GameManager.instance?.EarnGems(GemReward);
        if (GetComponent<TargetIndicator>() is { } indicator) indicator.Enabled = false;
    }
}
