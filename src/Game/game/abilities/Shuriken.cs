using System.Collections;
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Scheduling;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using Nightstep.Game.Player;

using Nightstep.Game.Audio;

namespace Nightstep.Game.Abilities;

/// <summary>
/// The shuriken ability of the game scene: the aim control's drag aims (in slow motion) with the arrow on the
/// ninja, its release throws a shuriken that the camera follows, and a teleport moves the ninja to the live
/// shuriken and brings the camera back. The aim control hides while a shuriken flies and its teleport face
/// shows; the teleport or the shuriken's expiry bring the aim control back.
/// <para>This file holds the ability's steps; <c>Shuriken.Control.cs</c> reads the player's input and decides
/// when they may run (never while paused, after the ninja died or after the level ended).</para>
/// </summary>
public sealed partial class Shuriken : Behaviour
{
    /// <summary>Aims of this length or less throw nothing.</summary>
    public const float ThrowDeadZone = 0.1f;

    /// <summary>Impulse of a throw at full aim.</summary>
    public const float ThrowImpulse = 15f;

    /// <summary>How far above a shuriken lying on the ground the ninja lands.</summary>
    public static readonly Vector3 GroundedTeleportOffset = new(0f, 1f, 0f);

    /// <summary>How far below a shuriken in the air the ninja appears.</summary>
    public static readonly Vector3 AirTeleportOffset = new(0f, -0.2f, 0f);

    static readonly Vector3 DustScale = new(1.5f, 1.5f, 1.5f);

    public Joystick? joystick;
    public Vector3 dir;
    public Template? shuriken;
    public SceneObject? player;
    public SceneObject? shurikenEnabled;
    public SceneObject? shurikenDisabled;
    public SceneObject? bg;
    public Image? fillShuriken;
    public SceneObject? createdShuriken;
    public float cooldown = 10f;
    public SceneObject? arrow;
    public SceneObject? arrow2;
    public Follow? follow;
    public static Shuriken? instance;

    /// <summary>Spent shurikens, reused by later throws so that throwing makes no garbage.</summary>
    readonly List<ShurikenObject> pool = [];

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        UnsubscribeFromGame();
    }

    protected override void OnStart()
    {
        if (fillShuriken is not null) fillShuriken.FillAmount = 0f;
        follow = arrow?.GetComponent<Follow>();
        FindPlayer();
        if (joystick is null) Log.Warning("Shuriken: no aim joystick is set; the shuriken cannot be aimed.", SceneObject);
        if (shuriken is null) Log.Warning("Shuriken: no shuriken template is set; nothing can be thrown.", SceneObject);
        SubscribeToGame();
    }

    void FindPlayer()
    {
        if (player is { IsDestroyed: false }) return;
        player = PlayerScript.Instance is { IsDestroyed: false } ninja ? ninja.SceneObject : null;
    }

    // ---- aiming ----

    /// <summary>One frame of aiming: the aim follows the aim control, and the arrow points along it and grows with it.</summary>
    void Aim()
    {
        var d = joystick?.Direction ?? Vector2.Zero;
        dir = new Vector3(d.X, d.Y, 0f);
        if (arrow is not null && dir.LengthSquared() > 1e-8f) arrow.Transform.LookAt(arrow.Transform.Position + dir, Vector3.UnitY);
        if (follow is not null) follow.offset = dir;
    }

    /// <summary>The aim control let go: a long enough aim throws; the aim visuals hide either way.</summary>
    void Release()
    {
        if (dir.Length() > ThrowDeadZone) Throw();
        HideAimVisuals();
    }

    void HideAimVisuals()
    {
        bg?.SetActive(false);
        arrow2?.SetActive(false);
    }

    void Throw()
    {
        PlayerScript.Instance?.Shuriken();
        TutorialManager.Instance?.ShurikenEnd();
        SlowMotion.instance?.FinishSlowMotion();
        SpawnShuriken();
        if (fillShuriken is not null) fillShuriken.FillAmount = 0f;
        shurikenEnabled?.SetActive(true);
        ShowTeleportFace();
    }

    /// <summary>A shuriken leaves the ninja along the aim; the camera follows it.</summary>
    public void SpawnShuriken()
    {
        FindPlayer();
        if (shuriken is null || player is null) return;
        var thrown = TakeFromPool(player.Transform.Position);
        if (thrown is null) return;
        createdShuriken = thrown.SceneObject;
        thrown.rb?.AddImpulse(dir * ThrowImpulse);
        GameAudio.Play(SoundCue.ShurikenThrow, player.Transform.Position);
        PlayerCamera.instance?.SwitchToShuriken(thrown.Transform);
    }

    ShurikenObject? TakeFromPool(Vector3 position)
    {
        ShurikenObject? thrown = null;
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i] is { IsDestroyed: false } p && !p.SceneObject.ActiveSelf)
            {
                thrown = p;
                break;
            }
        }
        if (thrown is null)
        {
            var made = shuriken!.Instantiate(position, Quaternion.Identity, Transform.Parent);
            thrown = made.GetComponent<ShurikenObject>();
            if (thrown is null)
            {
                Log.Error($"Shuriken: the template '{shuriken.Name}' has no ShurikenObject; nothing is thrown.", SceneObject);
                SceneObject.Destroy(made);
                return null;
            }
            pool.Add(thrown);
        }
        thrown.Launch(position);
        return thrown;
    }

    // ---- back to ready ----

    /// <summary>The live shuriken expired: the control is ready again (unless it already is).</summary>
    public void DisableEnabled()
    {
        if (joystick is not null && joystick.SceneObject.ActiveInHierarchy) return;
        PlayerCamera.instance?.SwitchToPlayer();
        createdShuriken = null;
        shurikenEnabled?.SetActive(true);
        shurikenDisabled?.SetActive(false);
        joystick?.SceneObject.SetActive(true);
    }

    /// <summary>The ninja moves to the live shuriken: above it if it lies on the ground, just below it in the air.</summary>
    public void Teleport()
    {
        if (!CanAct()) return;
        if (createdShuriken is not { IsDestroyed: false } live || !live.ActiveInHierarchy) return;
        if (PlayerScript.Instance is not { IsDestroyed: false } ninja) return;
        var thrown = live.GetComponent<ShurikenObject>();

        ninja.Teleported();
        TutorialManager.Instance?.ShurikenEnd2();
        PlayerCamera.instance?.SwitchToPlayer();
        ninja.dustVFX?.SetActive(false);
        ninja.Enabled = false;
        ninja.gravityValue = 0f;
        var grounded = thrown is not null && thrown.groundedPlayer;
        var target = live.Transform.Position + (grounded ? GroundedTeleportOffset : AirTeleportOffset);
        ninja.Transform.Position = target;
        ninja.Enabled = true;
        GameAudio.Play(SoundCue.ShurikenTeleport, target);
        ParticleManager.scr?.PlayParticle(ParticleManager.ParticleType.dust, ninja.Transform.Position, DustScale);
        live.SetActive(false);
        createdShuriken = null;
        shurikenEnabled?.SetActive(true);
        shurikenDisabled?.SetActive(false);
        joystick?.SceneObject.SetActive(true);
    }

    /// <summary>Normal time again.</summary>
    public void StopSlow() => SlowMotion.instance?.FinishSlowMotion();

    // ---- cooldown ----

    /// <summary>Fills <see cref="fillShuriken"/> over <see cref="cooldown"/> seconds of game time, then returns the control to ready with both faces hidden.</summary>
    public IEnumerator StartCooldown()
    {
        var elapsed = 0f;
        while (fillShuriken is not null && fillShuriken.FillAmount < 1f)
        {
            fillShuriken.FillAmount = Math.Clamp(cooldown > 0f ? elapsed / cooldown : 1f, 0f, 1f);
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        createdShuriken = null;
        joystick?.SceneObject.SetActive(true);
        shurikenEnabled?.SetActive(false);
        shurikenDisabled?.SetActive(false);
    }

    /// <summary>A short wait of 0.2 s of game time, with no other effect.</summary>
    public IEnumerator StartCooldown2()
    {
        yield return Wait.Seconds(0.2f);
    }
}
