using Nightstep.Engine;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Abilities;

/// <summary>
/// A guard's burn. A flaming strike sets it burning for <see cref="BurnSeconds"/>: every half second the
/// guard's own health takes <see cref="damage"/>. Each ignition schedules its own end, and the first one due
/// ends the burn, so a strike during a burn does not make it longer.
/// </summary>
public sealed class Flame : Behaviour, IBurnable
{
    /// <summary>How long one ignition burns, in scaled seconds.</summary>
    public const float BurnSeconds = 2f;

    /// <summary>Seconds between burn ticks.</summary>
    public const float TickSeconds = 0.5f;

    const float TickMargin = 1e-5f;

    /// <summary>Damage of one burn tick.</summary>
    public int damage;

    /// <summary>Time left to the next tick.</summary>
    public float time = TickSeconds;

    /// <summary>Whether the object is burning.</summary>
    public bool canBurn;

    /// <summary>Flames shown at each tick (the guard's flare).</summary>
    public Nightstep.Engine.Rendering.ParticleEffect? burnEffect;

    IDamageable? receiver;
    readonly Action disableBurn;

    public Flame() => disableBurn = DisableBurn;

    protected override void OnEnabled() => time = TickSeconds;

    protected override void OnStart() => receiver = GetComponent<IDamageable>();

    protected override void OnFrame()
    {
        if (!canBurn) return;
        time -= Clock.DeltaTime;
        // A tick falls due once the time is spent; the margin keeps the rounding of frame times from bringing a
        // tick a frame early (at 60 frames a second that would put a fourth tick into the burn's last frame).
        if (time >= -TickMargin) return;
        // The overshoot is dropped: ticks are at least half a second apart.
        receiver?.TakeDamage(damage);
        burnEffect?.Play();
        time = TickSeconds;
    }

    public void CanBurn(bool x)
    {
        canBurn = x;
        Invoke(disableBurn, BurnSeconds);
    }

    public void DisableBurn()
    {
        canBurn = false;
        time = TickSeconds;
    }
}
