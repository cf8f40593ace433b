using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

using Nightstep.Game.Audio;

namespace Nightstep.Game.Abilities;

/// <summary>
/// The thrown shuriken: a physics body that lives <see cref="Lifetime"/> seconds of game time, probes for
/// ground below it every physics step, bounces off walls and floors losing speed at each bounce, and hurts a
/// guard it strikes. A spent shuriken (expired, or teleported to) is switched off and waits in its thrower's
/// pool; <see cref="Launch"/> puts it in flight again as a fresh one.
/// <para>Bounce: the velocity of the last frame before the contact, mirrored about the contact normal and
/// divided by <see cref="BounceDivisor"/>; below <see cref="SpinStopSpeed"/> the spin animation stops.</para>
/// </summary>
public sealed class ShurikenObject : Behaviour
{
    /// <summary>Seconds of game time a shuriken flies before it expires.</summary>
    public const float Lifetime = 2f;

    /// <summary>Seconds after a hit on a guard until <see cref="boxCollider"/> turns solid.</summary>
    public const float SolidDelay = 0.1f;

    public const float BounceDivisor = 1.3f;

    /// <summary>Slower than this (units per second) a bounce is too soft to be heard.</summary>
    public const float BounceSoundSpeed = 1.5f;
    public const float SpinStopSpeed = 1.8f;

    public const string EnemyTag = "Enemy";

    public Rigidbody? rb;
    public float Damage = 20f;
    public Vector3 lastVelocity;
    public Behaviour? animator;
    public float curSpeed;
    public Collider? boxCollider;
    public bool disabled;
    public float raycastDistance = 0.6f;
    public LayerMask layerMask;
    public bool groundedPlayer;

    /// <summary>
    /// The guard this flight has struck. A shuriken that drops along a guard's body after the hit loses and
    /// regains the contact several times; it hurts that guard once per throw.
    /// </summary>
    SceneObject? struck;

    readonly Action disableThis;
    readonly Action trigger;

    public ShurikenObject()
    {
        disableThis = DisableThis;
        trigger = Trigger;
    }

    /// <summary>
    /// Puts the shuriken in flight at <paramref name="position"/>, at rest, with a fresh life: it is shown, its
    /// spin and its blades' trigger are back, and any expiry or hardening left from an earlier flight is dropped.
    /// </summary>
    public void Launch(Vector3 position)
    {
        CancelInvoke(nameof(DisableThis));
        CancelInvoke(nameof(Trigger));
        Transform.SetPositionAndRotation(position, Quaternion.Identity);
        disabled = false;
        struck = null;
        groundedPlayer = false;
        lastVelocity = Vector3.Zero;
        curSpeed = 0f;
        if (animator is not null) animator.Enabled = true;
        if (boxCollider is not null) boxCollider.IsTrigger = true;
        SceneObject.SetActive(true);
        if (rb is not null) rb.Velocity = Vector3.Zero;
        Invoke(disableThis, Lifetime);
    }

    protected override void OnPhysicsStep()
    {
        groundedPlayer = Physics.Raycast(Transform.Position, -Transform.Up, raycastDistance, layerMask);
        // The game is played in the plane z = 0; contacts must not nudge the shuriken out of it.
        if (rb is not null && rb.Velocity.Z != 0f)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, v.Y, 0f);
        }
    }

    protected override void OnLateFrame()
    {
        if (rb is not null) lastVelocity = rb.Velocity;
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        var other = contact.Other.SceneObject;
        if (other.Tag == EnemyTag)
        {
            if (ReferenceEquals(struck, other)) return;
            struck = other;
            GameAudio.Play(SoundCue.NinjaSwordHit, Transform.Position);
            other.GetComponentInParent<IDamageable>()?.TakeDamage(Damage);
            Invoke(trigger, SolidDelay);
            return;
        }
        Bounce(contact.Normal);
    }

    void Bounce(Vector3 normal)
    {
        curSpeed = lastVelocity.Length();
        var d = curSpeed > 0.00001f ? lastVelocity / curSpeed : Vector3.Zero;
        var r = d - 2f * Vector3.Dot(d, normal) * normal;
        if (rb is not null) rb.Velocity = r * MathF.Max(curSpeed / BounceDivisor, 0f);
        // A blade that only settles on the floor makes no sound.
        if (curSpeed > BounceSoundSpeed) GameAudio.Play(SoundCue.ShurikenBounce, Transform.Position);
        if (curSpeed < SpinStopSpeed && animator is not null) animator.Enabled = false;
    }

    /// <summary>The blades' box turns solid, so the shuriken that struck a guard comes to rest on them.</summary>
    void Trigger()
    {
        if (boxCollider is not null) boxCollider.IsTrigger = false;
    }

    protected override void OnDisabled() => disabled = true;

    /// <summary>Expiry: the shuriken is switched off, the control returns to ready and the camera to the ninja.</summary>
    void DisableThis()
    {
        if (disabled) return;
        disabled = true;
        SceneObject.SetActive(false);
        Shuriken.instance?.DisableEnabled();
        PlayerCamera.instance?.SwitchToPlayer();
    }
}
