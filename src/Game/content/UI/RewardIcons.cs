using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.UI;

/// <summary>The flying reward icons: a gold coin and a cut gem, each a small interface object with a <see cref="Coin"/>.</summary>
public static class RewardIcons
{
    public const float CoinSize = 46f;
    public const float GemSize = 48f;

    public static readonly Template Coin = new("Flying Coin", root => Build(root, coin: true));
    public static readonly Template Gem = new("Flying Gem", root => Build(root, coin: false));

    static void Build(SceneObject root, bool coin)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(CoinSize, CoinSize));
        var icon = coin ? UiKit.Coin(root.Transform, UiKit.Centre, Vector2.Zero, CoinSize) : UiKit.GemIcon(root.Transform, UiKit.Centre, Vector2.Zero, GemSize);
        icon.Pivot = new Vector2(0.5f, 0.5f);
        root.AddComponent<Nightstep.Game.Level.Coin>();
    }
}
