using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Tweening;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Level;

/// <summary>
/// One flying reward icon (a coin or a gem). Each time it is sent off it scatters by a random whole offset
/// of up to 100 units on X and on Y from the burst point, waits a random 0 to 0.5 s and then flies to its
/// counter in 0.4 s, slow at first and fast at the end. On arrival it goes back to the
/// <see cref="CoinManager"/>'s pool, so bursts make no new objects once the pool is warm.
/// </summary>
public sealed class Coin : Behaviour
{
    /// <summary>Seconds of the flight to the counter.</summary>
    public const float FlightSeconds = 0.4f;

    /// <summary>The longest random wait before the flight starts.</summary>
    public const float MaxDelaySeconds = 0.5f;

    /// <summary>Half the side of the square the icons of one burst scatter over, in interface units.</summary>
    public const int ScatterRange = 100;

    readonly Action arrived;

    public Coin() => arrived = Arrived;

    /// <summary>Where the icon last flew to (its counter's position when it was sent off).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True from <see cref="InitEndLevel"/> until the icon reaches its counter.</summary>
    public bool InFlight { get; private set; }

    /// <summary>The pool that takes the icon back on arrival; none for an icon that is simply destroyed.</summary>
    internal CoinManager? Owner { get; set; }

    /// <summary>A gem icon (pooled apart from the coins).</summary>
    internal bool IsGem { get; set; }

    // Every showing is a fresh life of the icon: it scatters before its first frame.
    protected override void OnEnabled()
    {
        var random = CoinManager.Random;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + random.Next(-ScatterRange, ScatterRange), p.Y + random.Next(-ScatterRange, ScatterRange), 0f);
    }

    /// <summary>Starts the flight to <paramref name="whereTo"/>'s position as it is now.</summary>
    public void InitEndLevel(RectTransform whereTo)
    {
        ArgumentNullException.ThrowIfNull(whereTo);
        Destination = whereTo.Transform.Position;
        InFlight = true;
        var delay = (float)(CoinManager.Random.NextDouble() * MaxDelaySeconds);
        Tween.Sequence()
            .AppendInterval(delay)
            .Append(Tween.Move(Transform, Destination, FlightSeconds).SetEase(Ease.InCubic))
            .OnComplete(arrived)
            .SetLink(SceneObject);
    }

    void Arrived()
    {
        InFlight = false;
        Nightstep.Game.Audio.GameAudio.Play(IsGem ? Nightstep.Game.Audio.SoundCue.GemArrive : Nightstep.Game.Audio.SoundCue.CoinArrive);
        if (Owner is { IsDestroyed: false } owner) owner.Return(this);
        else SceneObject.Destroy(SceneObject);
    }
}
