using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Player;

namespace Nightstep.Game.Combat;

/// <summary>
/// A statue's fireball: a trigger body pushed along its facing every frame. It bursts against the ground and
/// against any solid untagged object (a wall, a closed gate), burns the ninja for <see cref="damage"/> unless
/// the ninja is sliding (a sliding ninja is passed through), and goes out by itself <see cref="Lifetime"/> s
/// after it was fired. Fireballs are pooled: going out switches the object off for its statue to fire again.
/// </summary>
public sealed class Fireball : Behaviour
{
    /// <summary>Seconds of scaled time after which a fireball goes out whatever happened.</summary>
    public const float Lifetime = 10f;

    public int damage = 20;
    public float speed = 10f;
    public Rigidbody? body;

    /// <summary>Burst this step; switched off after all per-frame steps, as the other contacts of the step are delivered.</summary>
    bool spent;

    /// <summary>Made once: a method group would make a new delegate at every shot.</summary>
    readonly Action destroySelf;

    public Fireball() => destroySelf = DestroySelf;

    protected override void OnEnabled()
    {
        spent = false;
        if (body is not null)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        Invoke(destroySelf, Lifetime);
    }

    protected override void OnDisabled() => CancelInvoke(nameof(DestroySelf));

    protected override void OnFrame()
    {
        if (!spent) body?.AddForce(Transform.Forward * speed * Clock.DeltaTime);
    }

    protected override void OnLateFrame()
    {
        if (spent) DestroySelf();
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (spent) return;
        var obj = other.SceneObject;
        // Other volumes (a stair, a pickup, a button) are not in the way; solid things are.
        var solid = other is not Collider { IsTrigger: true };
        if (solid && (obj.Tag == "Ground" || obj.Tag == "Untagged")) Burst();
        if (obj.Tag == "Player" && PlayerScript.Instance is not { sliding: true })
        {
            obj.GetComponent<IDamageable>()?.TakeDamage(damage);
            Burst();
        }
    }

    void Burst()
    {
        if (spent) return;
        spent = true;
        ParticleManager.scr?.PlayParticle(ParticleManager.ParticleType.explosion, Transform.Position);
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.FireballBurst, Transform.Position);
    }

    /// <summary>Puts the fireball out: switched off, ready for its statue to fire again.</summary>
    public void DestroySelf()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
