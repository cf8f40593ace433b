using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Engine;
using Nightstep.Game.Player;

namespace Nightstep.Game.Combat;

/// <summary>
/// A pistol shot: a trigger body aimed once at its target's position and pushed along its facing every
/// frame, so it keeps speeding up. It hurts the other side on entry ("Player" for a guard's shot, "Enemy" for
/// the ninja's), passes a sliding ninja untouched and is spent by the ground, a hit, its target vanishing, or
/// 4 s of scaled time; a closed gate stops it like the ground. Bullets are pooled: "spent" switches the object off for its pistol to reuse.
/// </summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Seconds of scaled time after which a bullet is spent whatever happened.</summary>
    public const float Lifetime = 4f;

    bool playerBullet;
    bool move;
    float damage;
    bool hit;
    Transform? target;
    public Rigidbody? rb;
    public float bulletSpeed = 5f;

    /// <summary>Spent this frame; switched off after all per-frame steps, so later contacts of this step still count.</summary>
    bool spent;

    /// <summary>Made once: a method group would make a new delegate at every shot.</summary>
    readonly Action destroySelf;

    public Bullet() => destroySelf = DestroySelf;

    public bool IsPlayerBullet => playerBullet;
    public bool HasHit => hit;
    public Transform? Target => target;

    /// <summary>Aims and arms the bullet: the aim is taken once; it does not follow a moving target.</summary>
    public void SetBullet(float damage, Transform target)
    {
        this.damage = damage;
        this.target = target;
        move = true;
        var toward = target.Position - Transform.Position;
        if (toward.LengthSquared() > 1e-10f) Transform.WorldRotation = Rotation.LookRotation(Vector3.Normalize(toward), Vector3.UnitY);
    }

    public void PlayerBullet() => playerBullet = true;

    protected override void OnEnabled()
    {
        spent = false;
        if (rb is not null) rb.Velocity = Vector3.Zero;
        Invoke(destroySelf, Lifetime);
    }

    protected override void OnDisabled()
    {
        CancelInvoke(nameof(DestroySelf));
        move = false;
        hit = false;
        target = null;
        playerBullet = false;
    }

    protected override void OnFrame()
    {
        if (target is null || target.SceneObject.IsDestroyed)
        {
            DestroySelf();
            return;
        }
        if (!move) return;
        rb?.AddForce(Transform.Forward * bulletSpeed * Clock.DeltaTime);
        if (hit) DestroySelf();
    }

    protected override void OnLateFrame()
    {
        if (spent) DestroySelf();
    }

    protected override void OnTriggerEnter(Component other)
    {
        var obj = other.SceneObject;
        if (obj.Tag == "Ground" || IsClosedGate(other))
        {
            if (!spent) Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.BulletImpact, Transform.Position);
            spent = true;
        }
        if (obj.Tag == "Player" && !playerBullet)
        {
            if (PlayerScript.Instance is { sliding: true }) return;
            Strike(obj);
        }
        else if (obj.Tag == "Enemy" && playerBullet)
        {
            Strike(obj);
        }
    }

    /// <summary>A closed gate's body stops shots (an open gate's collider is off, so it is never touched).</summary>
    static bool IsClosedGate(Component other) => other is Collider { IsTrigger: false } && other.SceneObject.GetComponent<Gate>() is not null;

    void Strike(SceneObject victim)
    {
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.BulletImpact, victim.Transform.Position);
        victim.GetComponent<IDamageable>()?.TakeDamage((int)damage);
        hit = true;
        spent = true;
    }

    /// <summary>Spends the bullet: switched off, ready for its pistol to fire again.</summary>
    public void DestroySelf()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
