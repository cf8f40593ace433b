using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Level;

/// <summary>
/// Shows rewards as they are earned: a burst of coin or gem icons on the screen where a guard died or a
/// statue broke, flying into the coin or gem counter. The rewards themselves are credited by the
/// <see cref="GameManager"/>; this only shows them. It answers the combat side's hooks
/// (<see cref="DamageHandler.coinBurst"/> at a guard's death, <see cref="Statue.gemBurst"/> at a statue's
/// destruction), so fighters need not know the display. Icons come from a pool made from the two templates and
/// go back to it on arrival, so a burst during play makes no new objects once the pool is warm.
/// </summary>
/// <example><code>
/// // what the hooks do: five coins from where a guard stood, five gems from one unit above a statue
/// CoinManager.Instance?.SpawnCoin(5, true, guard, true);
/// CoinManager.Instance?.SpawnCoin(5, true, statue, false);
/// </code></example>
public sealed class CoinManager : Behaviour
{
    /// <summary>Icons in one burst of a guard or a statue.</summary>
    public const int BurstIcons = 5;

    /// <summary>How much higher than the opponent's position gems start, in world units.</summary>
    public const float GemRise = 1f;

    /// <summary>Icons of each kind made when the manager is created: a few bursts in flight at once.</summary>
    public const int WarmIcons = 4 * BurstIcons;

    public static CoinManager? Instance;

    /// <summary>Parent of the flying icons: moved to each burst's screen point.</summary>
    public RectTransform? CoinContainer;
    public Template? CoinTemplate;
    public Template? gemTemplate;

    /// <summary>Where coins fly to: the coin counter's icon.</summary>
    public RectTransform? CoinImage;

    /// <summary>Where gems fly to: the gem counter's icon.</summary>
    public RectTransform? GemImage;

    /// <summary>The random numbers of scatters and delays (one stream for the game scene).</summary>
    internal static readonly Random Random = new();

    readonly Stack<Coin> coins = new();
    readonly Stack<Coin> gems = new();
    readonly List<Coin> flying = new(2 * WarmIcons);

    readonly Action<int, SceneObject> coinBurst;
    readonly Action<int, SceneObject> gemBurst;

    public CoinManager()
    {
        coinBurst = (amount, guard) => SpawnCoin(amount, true, guard, true);
        gemBurst = (amount, statue) => SpawnCoin(amount, true, statue, false);
    }

    /// <summary>Icons on their way to a counter now.</summary>
    public IReadOnlyList<Coin> Flying => flying;

    protected override void OnCreated()
    {
        Instance = this;
        DamageHandler.coinBurst += coinBurst;
        Statue.gemBurst += gemBurst;
        if (CoinContainer is null || CoinTemplate is null || gemTemplate is null || CoinImage is null || GemImage is null)
        {
            Log.Error("CoinManager needs its container, both icon templates and both counters; reward icons will not show.", SceneObject);
            return;
        }
        for (var i = 0; i < WarmIcons; i++)
        {
            coins.Push(Make(CoinTemplate));
            gems.Push(Make(gemTemplate));
        }
    }

    protected override void OnDestroyed()
    {
        DamageHandler.coinBurst -= coinBurst;
        Statue.gemBurst -= gemBurst;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Bursts <paramref name="amount"/> icons: coins to the coin counter when <paramref name="isCoin"/>, else gems
    /// to the gem counter. With <paramref name="inLevel"/> they start where <paramref name="coinObject"/> shows on the
    /// screen (gems <see cref="GemRise"/> higher); otherwise at the screen's top left corner.
    /// </summary>
    public void SpawnCoin(int amount, bool inLevel, SceneObject coinObject, bool isCoin)
    {
        if (CoinContainer is null || (isCoin ? CoinImage : GemImage) is not { } whereTo) return;
        var point = Vector3.Zero;
        if (inLevel && coinObject is { IsDestroyed: false })
        {
            var world = coinObject.Transform.Position;
            if (!isCoin) world += Vector3.UnitY * GemRise;
            var screen = ObjectToUIPosition(world);
            point = new Vector3(screen.X, screen.Y, 0f);
        }
        CoinContainer.Transform.Position = point;
        for (var i = 0; i < amount; i++)
        {
            var icon = Take(isCoin);
            flying.Add(icon);
            // Under the container's parent, not the container: a later burst moves the container, and icons
            // still waiting to fly must stay where their own burst put them.
            icon.Transform.Position = point;
            icon.SceneObject.SetActive(true);
            icon.InitEndLevel(whereTo);
        }
    }

    /// <summary>The screen point (pixels from the top left) where the main camera shows <paramref name="worldPosition"/>.</summary>
    public static Vector2 ObjectToUIPosition(Vector3 worldPosition)
    {
        if (Camera.Main is not { } camera) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Takes an icon back from its flight.</summary>
    internal void Return(Coin icon)
    {
        flying.Remove(icon);
        icon.SceneObject.SetActive(false);
        (icon.IsGem ? gems : coins).Push(icon);
    }

    Coin Take(bool isCoin)
    {
        var pool = isCoin ? coins : gems;
        if (pool.Count > 0) return pool.Pop();
        // More bursts in flight than the pool was warmed for: it grows for good.
        return Make(isCoin ? CoinTemplate! : gemTemplate!);
    }

    Coin Make(Template template)
    {
        var obj = template.Instantiate(CoinContainer!.Transform.Parent ?? CoinContainer.Transform);
        var icon = obj.GetComponent<Coin>() ?? obj.AddComponent<Coin>();
        icon.Owner = this;
        icon.IsGem = ReferenceEquals(template, gemTemplate);
        obj.SetActive(false);
        return icon;
    }
}
