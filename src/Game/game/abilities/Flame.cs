using Nightstep.Engine;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Abilities;

/// <summary>
/// A guard's burn. A flaming strike sets it burning for <see cref="BurnSeconds"/>: every half second the
/// guard's own health takes <see cref="damage"/>. Each ignition schedules its own end, and the first one due
/// ends the burn, so a strike during a burn does not make it longer. Between burns the component switches
/// itself off (a guard that is not burning has nothing to count), and an ignition switches it on again.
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

    /// <summary>Set while the component switches itself on or off: that is no activation, and keeps the count.</summary>
    bool sleeping;

    protected override void OnEnabled()
    {
        if (!sleeping) time = TickSeconds;
    }

    protected override void OnStart() => receiver = GetComponent<IDamageable>();

    protected override void OnFrame()
    {
        if (!canBurn)
        {
            Sleep(true);
            return;
        }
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
        if (x) Sleep(false);
        Invoke(disableBurn, BurnSeconds);
    }

    /// <summary>Off while not burning, on at an ignition; only undoes its own switching off.</summary>
    void Sleep(bool off)
    {
        if (off == !Enabled || (!off && !sleptItself)) return;
        sleeping = true;
        Enabled = !off;
        sleeping = false;
        sleptItself = off;
    }

    bool sleptItself;

    public void DisableBurn()
    {
        canBurn = false;
        time = TickSeconds;
    }
}
